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

    public readonly Shader Shader;
    public readonly bool Textured, Lit, TwoSided;
    public readonly int FogMode;
    private readonly int _locLightDir, _locLightColor, _locAmbient, _locViewPos,
        _locFogColor, _locFogStart, _locFogEnd, _locFogDensity, _locTiling, _locOffset;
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
        // The instance-transform attribute: raylib 5.5 reads it from its own slot (29, not in the binding's enum),
        // older raylib from the model-matrix slot; fill both.
        int instanceLoc = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanceLoc;
        Shader.Locs[29] = instanceLoc;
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

    /// <summary>Gives the program the lighting of view number <paramref name="view"/>, unless it has it already.</summary>
    public void Use(int view, in ViewLighting l)
    {
        if (_view == view) return;
        _view = view;
        var dir = l.LightDirection; var color = l.LightColor; var ambient = l.Ambient; var eye = l.ViewPosition; var fog = l.FogColor;
        float start = l.FogStart, end = l.FogEnd, density = l.FogDensity;
        Raylib.SetShaderValue(Shader, _locLightDir, &dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locLightColor, &color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locAmbient, &ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locViewPos, &eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locFogColor, &fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locFogStart, &start, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _locFogEnd, &end, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _locFogDensity, &density, ShaderUniformDataType.Float);
    }

    public void SetTiling(Vector2 tiling, Vector2 offset)
    {
        Raylib.SetShaderValue(Shader, _locTiling, &tiling, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _locOffset, &offset, ShaderUniformDataType.Vec2);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
