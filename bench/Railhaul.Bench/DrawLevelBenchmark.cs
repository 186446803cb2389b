using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Railhaul.Desktop.Platform;
using Railhaul.Desktop.Rendering;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Input;
using Railhaul.Engine.Rendering;
using ECamera = Railhaul.Engine.Rendering.Camera;
using EColor = Railhaul.Engine.Rendering.Color;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Railhaul.Bench;

/// <summary>
/// Drawing the heaviest level in play (the level and train of <see cref="LevelRun"/>) in a 540×960 window, against a
/// bare raylib floor that draws the same mesh renderers of the same world: same meshes, same transforms, same camera,
/// one instanced call per mesh and colour with a minimal lit shader (one directional light, no texture, no fog, no
/// culling, no sorting, no UI). Each sample advances the world one frame (not timed), then times a whole game frame
/// (BeginDrawing, the game's FrameRenderer, EndDrawing with the buffer swap) and a whole floor frame, in turn, the
/// order swapped every sample. Run it under a display, with the same GL as the player's (LIBGL_ALWAYS_SOFTWARE=1
/// on a virtual display for software GL). `draw-level --shots DIR` also saves the first measured frame of each;
/// `--ui` adds a fifth contender, the floor of what the game draws with the game's UI over it, to show what the UI
/// costs of a frame (over a cleared window software GL would also pay for the screen tiles the UI alone touches).
/// </summary>
public sealed unsafe class DrawLevelBenchmark : IBenchmark
{
    public const int Width = 540, Height = 960;
    private const int Samples = 600;
    // A warm-up world is renewed after this many frames, well before the vehicle reaches the end of the level; the
    // measured world plays as many before its first sample.
    private const int WarmupFrames = 240;

    public string Name => "draw-level";

    public string Description => "drawing the heaviest level in play at 540x960 against a bare raylib floor (needs a display)";

    public string Run() => Run([]);

    public string Run(IReadOnlyList<string> args)
    {
        string? shots = null;
        bool ui = false;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--ui") ui = true;
            else if (args[i] == "--shots" && i + 1 < args.Count) shots = args[++i];
            else throw new ArgumentException("draw-level takes [--shots DIR] [--ui]");
        }
        if (DisplayCheck.WhyNoWindow() is string why) throw new InvalidOperationException($"draw-level needs a window: {why}");

        var library = LevelRun.ShippedContent();
        string content = LevelRun.FindContent();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        if (!RaylibWindow.Open(Width, Height, "draw-level")) throw new InvalidOperationException("Could not open a window");
        try
        {
            Raylib.SetTargetFPS(0);
            using var bench = new Contenders(content, ui);
            var run = Start(library);
            Measure.Warmup warm;
            try
            {
                warm = Measure.Settle(() =>
                {
                    bench.Advance(run);
                    for (int k = 0; k < bench.Count; k++) bench.Frame(k, run.World);
                }, () =>
                {
                    run.Dispose();
                    run = Start(library);
                }, WarmupFrames);
            }
            finally
            {
                run.Dispose();
            }
            using var level = Start(library);
            level.Host.RunFrames(WarmupFrames, LevelRun.Frame);
            return Sample(level, bench, warm, shots);
        }
        finally
        {
            RaylibWindow.Close();
        }
    }

    private static LevelRun Start(Railhaul.Engine.Data.ContentLibrary library)
    {
        var run = LevelRun.Start(library, LevelRun.Carts);
        // The UI lays itself out for the window's size, as in the game's window.
        InputSystem.Install(run.World, new ScriptedInputSource(Width, Height));
        run.Host.RunFrame(LevelRun.Frame);
        return run;
    }

    private static void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    /// <summary>The game's renderer and the two floors, each drawing whole frames of the same world.</summary>
    private sealed class Contenders : IDisposable
    {
        public const int Game = 0, Same = 1, All = 2, Empty = 3, UIOnly = 4;
        public static readonly string[] Names = ["game", "floor, what the game draws", "floor, every mesh renderer", "window alone: clear, swap", "floor with the game's UI"];

        public readonly FrameRenderer Renderer;
        public readonly FloorRenderer SameFloor = new(), AllFloor = new();
        public long Bytes;
        // The UI alone draws with its own font and textures, as the game's renderer does with its.
        private readonly FontSet? _uiFonts;
        private readonly GpuTextures? _uiTextures;
        private readonly UIRenderer? _ui;
        private readonly FrameStats _uiStats = new();

        // The floor's instances come from a second 3D pass of the same kind, not from the game's own: the game's
        // pass keeps what did not move from frame to frame, and collecting for the floor first would leave the
        // game's timed frame only what is left over.
        private readonly WorldRenderer _copyPass;

        public Contenders(string content, bool ui)
        {
            Renderer = new FrameRenderer(content);
            _copyPass = Renderer.NewWorldPass(content);
            if (!ui) return;
            _uiFonts = new FontSet(content);
            _uiTextures = new GpuTextures(content);
            _ui = new UIRenderer(_uiFonts, _uiTextures);
        }

        public int Count => _ui is null ? 4 : 5;

        /// <summary>Of the last frame with the UI, the UI's own CPU: laying out, measuring and submitting (the batches it flushed included).</summary>
        public double UISubmitMs { get; private set; }

        /// <summary>Plays one frame of the world and hands both floors their instances (none of it timed).</summary>
        public void Advance(LevelRun run)
        {
            run.Host.RunFrame(LevelRun.Frame);
            AllFloor.CollectAll(run.World);
            SameFloor.CopyDrawn(run.World, _copyPass);
        }

        /// <summary>One whole frame of contender <paramref name="k"/>, swap included; milliseconds.</summary>
        public double Frame(int k, World world, string? shot = null)
        {
            if (k == Empty) return EmptyFrame();
            if (k == UIOnly) return UIFrame(world, shot);
            if (k != Game) return (k == Same ? SameFloor : AllFloor).Frame(shot);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Renderer.Render(world);
            Rlgl.DrawRenderBatchActive();
            if (shot is not null) Save(shot);
            Raylib.EndDrawing();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            return ms;
        }

        private double EmptyFrame()
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        private double UIFrame(World world, string? shot)
        {
            _uiStats.Reset();
            double ms = SameFloor.Frame(shot, _ui, world, _uiStats);
            UISubmitMs = SameFloor.UISubmitMs;
            return ms;
        }

        public (int Calls, int Instances, int Triangles) Submitted(int k)
        {
            if (k == Empty) return (0, 0, 0);
            if (k == UIOnly) return (SameFloor.Calls + _uiStats.BatchCalls, SameFloor.Instances, SameFloor.Triangles);
            var s = Renderer.Stats;
            if (k == Game) return (s.DrawCalls, s.MeshInstances, s.Triangles);
            var f = k == Same ? SameFloor : AllFloor;
            return (f.Calls, f.Instances, f.Triangles);
        }

        public void Dispose()
        {
            _uiTextures?.Dispose();
            _uiFonts?.Dispose();
            AllFloor.Dispose();
            SameFloor.Dispose();
            _copyPass.Dispose();
            Renderer.Dispose();
        }
    }

    private static string Sample(LevelRun level, Contenders bench, Measure.Warmup warm, string? shots)
    {
        int count = bench.Count;
        var ms = new double[count][];
        var submitted = new (long Calls, long Instances, long Triangles)[count];
        for (int k = 0; k < count; k++) ms[k] = new double[Samples];
        bench.Bytes = 0;
        var sorting = new double[Samples];
        var uiSubmit = new double[Samples];
        for (int i = 0; i < Samples; i++)
        {
            bench.Advance(level);
            sorting[i] = bench.SameFloor.SortingMs;
            // Each contender goes first, second and third in turn, so none always follows the same one.
            for (int j = 0; j < count; j++)
            {
                int k = (i + j) % count;
                string? shot = i == 0 && shots is not null ? Path.Combine(shots, $"draw-level-{k}.png") : null;
                ms[k][i] = bench.Frame(k, level.World, shot);
                if (k == Contenders.UIOnly) uiSubmit[i] = bench.UISubmitMs;
                var (c, n, t) = bench.Submitted(k);
                submitted[k].Calls += c;
                submitted[k].Instances += n;
                submitted[k].Triangles += t;
            }
        }
        Console.WriteLine($"{level.Level}, {LevelRun.Carts} carts, {Width}x{Height}, {Samples} frames each: {warm}");
        // What the UI adds, sample by sample: the floor with and without it are drawn one after the other, so their
        // difference shakes less with the machine's load than the difference of their medians.
        var uiAdds = new double[count > Contenders.UIOnly ? Samples : 0];
        for (int i = 0; i < uiAdds.Length; i++) uiAdds[i] = ms[Contenders.UIOnly][i] - ms[Contenders.Same][i];
        var median = new double[count];
        var p95 = new double[count];
        for (int k = 0; k < count; k++)
        {
            Array.Sort(ms[k]);
            median[k] = Measure.Percentile(ms[k], 0.5);
            p95[k] = Measure.Percentile(ms[k], 0.95);
            Console.WriteLine($"  {Contenders.Names[k] + ":",-28} median {median[k]:F2} ms, p95 {p95[k]:F2} ms, {1000 / median[k]:F0} fps; " +
                              $"{submitted[k].Calls / (double)Samples:F0} draw calls, {submitted[k].Instances / (double)Samples:F0} instances, " +
                              $"{submitted[k].Triangles / (double)Samples / 1000:F0}k triangles a frame");
        }
        var stats = bench.Renderer.Stats;
        Array.Sort(sorting);
        Console.WriteLine($"  of the game's frame, sorting the renderers into batches (CPU): median {Measure.Percentile(sorting, 0.5):F2} ms");
        Console.WriteLine($"  game's last frame: {stats.MeshCalls} mesh calls, {stats.BatchCalls} 2D batches; {bench.Bytes / (double)Samples:F1} B allocated a frame");
        double ratio = median[Contenders.Game] / median[Contenders.Same];
        Console.WriteLine($"  game / floor of what it draws: median {ratio:F2}x, p95 {p95[Contenders.Game] / p95[Contenders.Same]:F2}x; " +
                          $"game / floor of every mesh renderer: median {median[Contenders.Game] / median[Contenders.All]:F2}x");
        if (count > Contenders.UIOnly)
            Console.WriteLine($"  the UI over the floor (median of each sample's difference): {Median(uiAdds):F2} ms, " +
                              $"{Median(uiAdds) / median[Contenders.Same]:F2}x of the floor; " +
                              $"of it, laying out and submitting (CPU): median {Median(uiSubmit):F2} ms");
        return $"draw-level: game median {median[0]:F2} ms (p95 {p95[0]:F2}, {1000 / median[0]:F0} fps), floor of what it draws {median[1]:F2} ms, " +
               $"ratio {ratio:F2}x; floor of every mesh renderer {median[2]:F2} ms; window alone {median[3]:F2} ms";
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return Measure.Percentile(values, 0.5);
    }

    /// <summary>
    /// The floor: raylib's instanced draw of the world's mesh renderers, grouped by mesh and colour, with a lit shader
    /// that does no more than a directional light per vertex.
    /// </summary>
    private sealed class FloorRenderer : IDisposable
    {
        private const string VertexShader = """
            #version 330
            in vec3 vertexPosition;
            in vec3 vertexNormal;
            layout(location = 8) in mat4 instanceTransform; // the game's slot: both draw the same meshes

            uniform mat4 mvp;
            uniform vec4 colDiffuse;
            uniform vec3 lightDirection;
            out vec3 shade;
            void main()
            {
                vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
                shade = colDiffuse.rgb * (0.35 + 0.65 * abs(dot(n, lightDirection)));
                gl_Position = mvp * (instanceTransform * vec4(vertexPosition, 1.0));
            }
            """;

        private const string FragmentShader = """
            #version 330
            in vec3 shade;
            out vec4 finalColor;
            void main() { finalColor = vec4(shade, 1.0); }
            """;

        private sealed class Group
        {
            public RlMesh Mesh;
            public EColor Color;
            public Matrix4x4[] Transforms = new Matrix4x4[16];
            public int Count;
        }

        private readonly GpuMeshes _meshes = new(LevelRun.FindContent());
        private readonly Dictionary<(uint Vao, EColor Color), Group> _byKey = new();
        private readonly List<Group> _groups = new();
        private readonly Shader _shader;
        private RlMaterial _material;
        private readonly int _locLight;
        private ECamera? _camera;
        private Vector3 _light;
        private Raylib_cs.Color _background;

        public int Calls { get; private set; }
        public int Instances { get; private set; }
        public int Triangles { get; private set; }
        /// <summary>How long the game's renderer took to sort the world into batches for the last copy (CPU only).</summary>
        public double SortingMs { get; private set; }

        public FloorRenderer()
        {
            _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
            if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException("The floor's shader did not compile");
            int instanceLoc = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
            _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanceLoc;
            _shader.Locs[29] = instanceLoc;
            _locLight = Raylib.GetShaderLocation(_shader, "lightDirection");
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
        }

        /// <summary>Takes the camera, light and background the game's frame draws with.</summary>
        private RenderRegistry Begin(World world)
        {
            foreach (var g in _groups) g.Count = 0;
            var registry = RenderRegistry.Of(world);
            _camera = null;
            foreach (var c in registry.Cameras)
                if (c && c.IsActiveAndEnabled && (_camera == null || c.depth < _camera.depth)) _camera = c;
            if (_camera == null) throw new InvalidOperationException("The level has no camera to draw with");
            _background = RlConvert.ToRl(_camera.backgroundColor.WithAlpha(1f));
            _light = RlConvert.ToRl(Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f)));
            foreach (var l in registry.Lights)
                if (l && l.IsActiveAndEnabled) { _light = RlConvert.ToRl(l.Transform.Forward); break; }
            return registry;
        }

        /// <summary>What the game's renderer would draw now, in its batches (sorting them out is not timed).</summary>
        public void CopyDrawn(World world, WorldRenderer pass)
        {
            Begin(world);
            long t0 = Stopwatch.GetTimestamp();
            pass.Collect(world, _camera!);
            SortingMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            for (int i = 0; i < pass.BatchCount; i++)
            {
                var transforms = pass.BatchAt(i, out var mesh, out var color);
                foreach (var t in transforms) Add(mesh, color, t);
            }
        }

        /// <summary>Every mesh renderer the camera's layers show, as it is now (not timed: a bare program would know them already).</summary>
        public void CollectAll(World world)
        {
            var registry = Begin(world);
            foreach (var r in registry.Renderers)
            {
                if (r is not MeshRenderer mr || !mr || !mr.IsActiveAndEnabled) continue;
                if ((_camera!.cullingMask & (1 << mr.GameObject.Layer)) == 0) continue;
                var color = mr.sharedMaterial ? mr.sharedMaterial!.color : EColor.White;
                var world4 = mr.Transform.LocalToWorldMatrix;
                var mesh = mr.SharedMesh;
                if (mesh != null) Add(_meshes.Get(mesh).Mesh, color, RlConvert.WorldToRl(world4));
                else if (mr.IsModelFile && _meshes.GetModel(mr.mesh) is GpuModel model)
                {
                    var m = RlConvert.WorldToRl(RlConvert.Mirror * world4);
                    for (int k = 0; k < model.Model.MeshCount; k++) Add(model.Model.Meshes[k], color, m);
                }
            }
        }

        private void Add(RlMesh mesh, EColor color, in Matrix4x4 transform)
        {
            if (!_byKey.TryGetValue((mesh.VaoId, color), out var g))
            {
                g = new Group { Mesh = mesh, Color = color };
                _byKey[(mesh.VaoId, color)] = g;
                _groups.Add(g);
            }
            if (g.Count == g.Transforms.Length) Array.Resize(ref g.Transforms, g.Count * 2);
            g.Transforms[g.Count++] = transform;
        }

        /// <summary>Of the last frame drawn with a UI over it, the UI's own CPU time.</summary>
        public double UISubmitMs { get; private set; }

        /// <summary>One whole frame of the floor, swap included, with <paramref name="ui"/> drawn over it when given; milliseconds.</summary>
        public double Frame(string? shot = null, UIRenderer? ui = null, World? world = null, FrameStats? stats = null)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_background);
            var light = _light;
            Raylib.SetShaderValue(_shader, _locLight, &light, ShaderUniformDataType.Vec3);
            WorldRenderer.BeginView(_camera!);
            int calls = 0, instances = 0, triangles = 0;
            foreach (var g in _groups)
            {
                if (g.Count == 0) continue;
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = RlConvert.ToRl(g.Color);
                fixed (Matrix4x4* p = g.Transforms) Raylib.DrawMeshInstanced(g.Mesh, _material, p, g.Count);
                calls++;
                instances += g.Count;
                triangles += g.Count * g.Mesh.TriangleCount;
            }
            Raylib.EndMode3D();
            if (ui is not null)
            {
                long c0 = Stopwatch.GetTimestamp();
                ui.Render(world!, stats!);
                UISubmitMs = Stopwatch.GetElapsedTime(c0).TotalMilliseconds;
            }
            Rlgl.DrawRenderBatchActive();
            if (shot is not null) Save(shot);
            Raylib.EndDrawing();
            Calls = calls;
            Instances = instances;
            Triangles = triangles;
            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        public void Dispose()
        {
            Raylib.UnloadShader(_shader);
            _meshes.Dispose();
        }
    }
}
