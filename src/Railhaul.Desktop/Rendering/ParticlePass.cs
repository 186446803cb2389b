using System.Numerics;
using Raylib_cs;
using Railhaul.Engine.Rendering;
using ECamera = Railhaul.Engine.Rendering.Camera;

namespace Railhaul.Desktop.Rendering;

/// <summary>
/// Every particle of a view as camera-facing quads in one buffer, drawn with one small program: each system's
/// colour rides on its vertices instead of a uniform, so the systems no longer need a draw call each. Systems are
/// written in the registry's order, so where two overlap the later one still lies on top; the buffer only splits
/// where the texture changes. Unlit, with the view's fog worked out per vertex as the lit program does it.
/// </summary>
internal sealed unsafe class ParticlePass : IDisposable
{
    // The same mix as the lit program's unlit variants: colour × fog factor × texel, plus the fog's share.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform int fogMode;
        uniform float fogStart;
        uniform float fogEnd;
        uniform float fogDensity;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragFogAdd;
        void main()
        {
            float dist = length(vertexPosition - viewPosition);
            float f = 1.0;
            if (fogMode == 1) f = clamp((fogEnd - dist) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0);
            else if (fogMode == 2) f = exp(-dist * fogDensity);
            else if (fogMode == 3) f = exp(-(dist * fogDensity) * (dist * fogDensity));
            fragColor = vec4(vertexColor.rgb * f, vertexColor.a);
            fragFogAdd = fogColor * (1.0 - f);
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragFogAdd;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            finalColor = vec4(fragColor.rgb * texel.rgb + fragFogAdd, fragColor.a * texel.a);
        }
        """;

    private readonly GpuTextures _textures;
    private readonly Texture2D _white;
    private Shader _shader;
    private bool _compiled;
    private int _locView, _locFogColor, _locFogMode, _locFogStart, _locFogEnd, _locFogDensity;

    /// <param name="white">What a system without a sprite is drawn with.</param>
    public ParticlePass(GpuTextures textures, Texture2D white)
    {
        _textures = textures;
        _white = white;
    }

    /// <summary>
    /// Draws the particles <paramref name="cam"/> sees; call inside its 3D view with depth writes and back-face
    /// culling off. Leaves raylib's default program current and its batch empty.
    /// </summary>
    public void Draw(RenderRegistry registry, ECamera cam, Quaternion camRot, in ViewLighting lighting, FrameStats stats)
    {
        var systems = registry.ParticleSystems;
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        uint texture = 0;
        bool any = false;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (!ps || !ps.IsActiveAndEnabled || ps.ParticleCount == 0 || (cam.cullingMask & (1 << ps.GameObject.Layer)) == 0) continue;
            var tex = ps.sprite ? _textures.Get(ps.sprite!.TexturePath) : null;
            uint id = (tex ?? _white).Id;
            if (!any)
            {
                Begin(lighting);
                any = true;
            }
            if (id != texture)
            {
                // raylib's batch starts a draw of its own where the texture changes, in the order the quads came.
                if (texture != 0) Rlgl.End();
                Rlgl.SetTexture(id);
                Rlgl.Begin(DrawMode.Quads);
                texture = id;
                stats.MeshCalls++;
            }
            var c = RlConvert.ToRl(ps.startColor);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            var parts = ps.Particles;
            for (int i = 0; i < parts.Length; i++)
            {
                Rlgl.CheckRenderBatchLimit(4);
                Quad(parts[i], right, up);
            }
            stats.MeshInstances += parts.Length;
            stats.Triangles += 2 * parts.Length;
        }
        if (!any) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    /// <summary>One particle as the built-in quad would draw it: shrinking with age, texture upright towards the camera's up.</summary>
    private static void Quad(in Particle p, Vector3 right, Vector3 up)
    {
        float life = 1f - p.Age / p.Lifetime;
        float half = 0.5f * p.Size * (0.4f + 0.6f * life);
        var r = right * half;
        var u = up * half;
        Vertex(p.Position - r + u, 0f, 0f);
        Vertex(p.Position - r - u, 0f, 1f);
        Vertex(p.Position + r - u, 1f, 1f);
        Vertex(p.Position + r + u, 1f, 0f);
    }

    private static void Vertex(Vector3 engine, float u, float v)
    {
        var p = RlConvert.ToRl(engine);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void Begin(in ViewLighting l)
    {
        if (!_compiled)
        {
            _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
            if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The particle program did not compile (see the log above)");
            _compiled = true;
            _locView = Raylib.GetShaderLocation(_shader, "viewPosition");
            _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
            _locFogMode = Raylib.GetShaderLocation(_shader, "fogMode");
            _locFogStart = Raylib.GetShaderLocation(_shader, "fogStart");
            _locFogEnd = Raylib.GetShaderLocation(_shader, "fogEnd");
            _locFogDensity = Raylib.GetShaderLocation(_shader, "fogDensity");
        }
        // Whatever the view queued before goes out with its own program.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_shader);
        var eye = l.ViewPosition; var fog = l.FogColor;
        int mode = l.FogMode;
        float start = l.FogStart, end = l.FogEnd, density = l.FogDensity;
        Raylib.SetShaderValue(_shader, _locView, &eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogColor, &fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogMode, &mode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _locFogStart, &start, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locFogEnd, &end, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locFogDensity, &density, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (_compiled) Raylib.UnloadShader(_shader);
        _compiled = false;
    }
}
