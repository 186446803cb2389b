using System.Numerics;
using Raylib_cs;

namespace Railhaul.Desktop.Rendering;

/// <summary>The light, ambient and fog of one view, the same for every shader variant drawn in it.</summary>
internal struct ViewLighting
{
    public Vector3 LightDirection, LightColor, Ambient, ViewPosition, FogColor;
    public float FogStart, FogEnd, FogDensity;
    public int FogMode;
}

/// <summary>
/// One variant of the lighting shader (content/shaders/lit.*), compiled with or without the texture look-up, the
/// light, one fog mode and the back face's colour (only what is drawn without back-face culling shows back faces). Software GL runs both sides of a branch for every pixel, so what a draw does not need is
/// left out of the program instead of skipped at run time.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    public const int FogModes = 4;
    /// <summary>The first of the four attribute slots of the instance transform (<c>layout(location = 8)</c> in lit.vs).</summary>
    public const uint InstanceSlot = 8;

    public readonly Shader Shader;
    public readonly bool Textured, Lit, TwoSided;
    public readonly int FogMode;
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos,
        _locFogColor, _locFogStart, _locFogEnd, _locFogDensity, _locTiling, _locOffset, _locMvp, _locColor, _locTexture;
    // What the program was last given: a batch that looks like the one before sends nothing again.
    private Vector4 _color = new(float.NaN);
    private Vector2 _tiling = new(float.NaN), _offset = new(float.NaN);
    /// <summary>The view whose lighting the program holds (<see cref="Use"/> sets it once per view).</summary>
    private int _view = -1;

    public LitShader(string vertexSource, string fragmentSource, bool textured, bool lit, int fogMode, bool twoSided)
    {
        Textured = textured;
        Lit = lit;
        FogMode = fogMode;
        TwoSided = twoSided;
        string defines = $"#define TEXTURED {(textured ? 1 : 0)}\n#define LIT {(lit ? 1 : 0)}\n#define FOG_MODE {fogMode}\n#define TWO_SIDED {(twoSided ? 1 : 0)}\n";
        Shader = Raylib.LoadShaderFromMemory(WithDefines(vertexSource, defines), WithDefines(fragmentSource, defines));
        if (!Raylib.IsShaderValid(Shader)) throw new InvalidOperationException($"The lighting shader ({Describe()}) did not compile (see the log above)");
        // The instance transforms are bound to this slot by the renderer itself (see the vertex shader).
        int instanceLoc = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        if (instanceLoc != InstanceSlot)
        {
            Raylib.UnloadShader(Shader);
            throw new InvalidOperationException($"The lighting shader ({Describe()}) reads its instance transforms from slot {instanceLoc}, not {InstanceSlot}");
        }
        _locMvp = Shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        _locColor = Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        _locTexture = Shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        _locLightDir = Raylib.GetShaderLocation(Shader, "lightDirection");
        _locLightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(Shader, "ambientColor");
        _locViewPos = Raylib.GetShaderLocation(Shader, "viewPosition");
        _locFogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _locFogStart = Raylib.GetShaderLocation(Shader, "fogStart");
        _locFogEnd = Raylib.GetShaderLocation(Shader, "fogEnd");
        _locFogDensity = Raylib.GetShaderLocation(Shader, "fogDensity");
        _locTiling = Raylib.GetShaderLocation(Shader, "tiling");
        _locOffset = Raylib.GetShaderLocation(Shader, "tilingOffset");
    }

    private string Describe() => $"{(Textured ? "textured" : "plain")}, {(Lit ? "lit" : "unlit")}, fog mode {FogMode}{(TwoSided ? ", two-sided" : "")}";

    /// <summary>The source with the defines put right after its #version line.</summary>
    internal static string WithDefines(string source, string defines)
    {
        int end = source.IndexOf('\n');
        return end < 0 || !source.StartsWith("#version", StringComparison.Ordinal)
            ? defines + source
            : source[..(end + 1)] + defines + source[(end + 1)..];
    }

    /// <summary>
    /// Makes the program current and gives it the lighting and view-projection of view number <paramref name="view"/>,
    /// unless it has them already.
    /// </summary>
    public void Use(int view, in ViewLighting l, in Matrix4x4 mvp)
    {
        Rlgl.EnableShader(Shader.Id);
        if (_view == view) return;
        _view = view;
        Rlgl.SetUniformMatrix(_locMvp, mvp);
        var dir = l.LightDirection; var color = l.LightColor; var ambient = l.Ambient; var eye = l.ViewPosition; var fog = l.FogColor;
        float start = l.FogStart, end = l.FogEnd, density = l.FogDensity;
        Set(_locLightDir, &dir, ShaderUniformDataType.Vec3);
        Set(_locLightColor, &color, ShaderUniformDataType.Vec3);
        Set(_locAmbient, &ambient, ShaderUniformDataType.Vec3);
        Set(_locViewPos, &eye, ShaderUniformDataType.Vec3);
        Set(_locFogColor, &fog, ShaderUniformDataType.Vec3);
        Set(_locFogStart, &start, ShaderUniformDataType.Float);
        Set(_locFogEnd, &end, ShaderUniformDataType.Float);
        Set(_locFogDensity, &density, ShaderUniformDataType.Float);
        int unit = 0;
        Set(_locTexture, &unit, ShaderUniformDataType.Int);
    }

    /// <summary>The colour (0 to 1) and texture placement of the next draw; the program must be current (<see cref="Use"/>).</summary>
    public void SetLook(Vector4 color, Vector2 tiling, Vector2 offset)
    {
        if (color != _color)
        {
            _color = color;
            Set(_locColor, &color, ShaderUniformDataType.Vec4);
        }
        if (tiling != _tiling || offset != _offset)
        {
            _tiling = tiling;
            _offset = offset;
            Set(_locTiling, &tiling, ShaderUniformDataType.Vec2);
            Set(_locOffset, &offset, ShaderUniformDataType.Vec2);
        }
    }

    private static void Set(int location, void* value, ShaderUniformDataType type)
    {
        if (location >= 0) Rlgl.SetUniform(location, value, (int)type, 1);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
