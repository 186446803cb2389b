using System.Numerics;
using Raylib_cs;
using Railhaul.Bench;
using Railhaul.Desktop.Platform;
using Railhaul.Desktop.Rendering;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Testing;
using ECamera = Railhaul.Engine.Rendering.Camera;
using EColor = Railhaul.Engine.Rendering.Color;
using EMaterial = Railhaul.Engine.Rendering.Material;
using Transform = Railhaul.Engine.Objects.Transform;

namespace Railhaul.Desktop.Tests;

/// <summary>
/// The 3D pass keeps each mesh renderer's placement, look and batch from one frame to the next: whatever changes
/// about a renderer between frames (where it stands, through its parent too, its colour, its material, its mesh,
/// whether it is on) must show in the next frame's batches, and what stood still must go on being drawn.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WorldPassTests
{
    private static readonly Vector3 InView = new(0f, 0f, 10f), Behind = new(0f, 0f, -10f);

    /// <summary>
    /// A window, a world with a camera and the pass. Made inside each test, not in the class's constructor: the GL
    /// context belongs to the thread that opened the window, and the test may run on another thread than its constructor.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly WorldRenderer Pass;
        public readonly ECamera Camera;
        private readonly GpuMeshes _meshes;
        private readonly GpuTextures _textures;

        public Scene()
        {
            Assert.True(RaylibWindow.Open(96, 96, "world pass"));
            string content = LevelRun.FindContent();
            _meshes = new GpuMeshes(content);
            _textures = new GpuTextures(content);
            Pass = new WorldRenderer(content, _meshes, _textures);
            // At the origin looking along +Z: what stands at +Z is in view, what stands at -Z behind the eye.
            Camera = new GameObject("camera").AddComponent<ECamera>();
        }

        public void Collect() => Pass.Collect(World.World, Camera);

        /// <summary>Plays and collects a frame and lists its opaque instances: colour, triangles of the mesh and where each stands (engine space).</summary>
        public List<(EColor Color, int Triangles, Vector3 Position)> Frame()
        {
            World.Frames(1);
            Collect();
            var drawn = new List<(EColor, int, Vector3)>();
            for (int i = 0; i < Pass.BatchCount; i++)
            {
                var transforms = Pass.BatchAt(i, out var mesh, out var color);
                // raylib's transforms are transposed and mirrored in X.
                foreach (var t in transforms) drawn.Add((color, mesh.TriangleCount, new Vector3(-t.M14, t.M24, t.M34)));
            }
            return drawn;
        }

        /// <summary>Plays <paramref name="count"/> frames and lists the last one's instances.</summary>
        public List<(EColor Color, int Triangles, Vector3 Position)> Frames(int count)
        {
            for (int i = 1; i < count; i++) Frame();
            return Frame();
        }

        public void Dispose()
        {
            Pass.Dispose();
            _textures.Dispose();
            _meshes.Dispose();
            World.Dispose();
            RaylibWindow.Close();
        }
    }

    private static MeshRenderer Cube(string name, Vector3 position, EColor color)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.mesh = "Cube";
        r.sharedMaterial = new EMaterial { color = color };
        r.Transform.Position = position;
        return r;
    }

    public enum Change { MovedAway, MovedIn, ParentMovedAway, Recoloured, MaterialSwapped, MeshSwapped, SwitchedOff, ObjectHidden, MadeSeeThrough }

    // What changes, how many instances the next frame draws and of what colour.
    private static readonly (Change Change, int Expected, string Colour)[] s_changes =
    [
        (Change.MovedAway, 0, ""), (Change.MovedIn, 1, "red"), (Change.ParentMovedAway, 0, ""), (Change.Recoloured, 1, "blue"),
        (Change.MaterialSwapped, 1, "green"), (Change.MeshSwapped, 1, "red"), (Change.SwitchedOff, 0, ""),
        (Change.ObjectHidden, 0, ""), (Change.MadeSeeThrough, 0, ""),
    ];

    // Each change right after the first frame, and after the cube stood still long enough to be drawn with its cell.
    public static TheoryData<Change, int, string, bool> Changes()
    {
        var data = new TheoryData<Change, int, string, bool>();
        foreach (bool settled in new[] { false, true })
            foreach (var (change, expected, colour) in s_changes) data.Add(change, expected, colour, settled);
        return data;
    }

    [DisplayTheory]
    [MemberData(nameof(Changes))]
    public void A_change_between_frames_shows_in_the_next_frame(Change change, int expected, string colour, bool settled)
    {
        using var scene = new Scene();
        var parent = new GameObject("parent").Transform;
        var cube = Cube("cube", change == Change.MovedIn ? Behind : InView, EColor.Red);
        cube.Transform.SetParent(parent, true);
        var first = scene.Frame();
        if (settled) first = scene.Frames(WorldRenderer.StillFramesToJoin + 1);
        Assert.Equal(change == Change.MovedIn ? 0 : 1, first.Count);
        int cubeTriangles = first.Count > 0 ? first[0].Triangles : 0;

        switch (change)
        {
            case Change.MovedAway: cube.Transform.Position = Behind; break;
            case Change.MovedIn: cube.Transform.Position = InView; break;
            case Change.ParentMovedAway: parent.Position = new Vector3(0f, 0f, -20f); break;
            case Change.Recoloured: cube.Material.color = EColor.Blue; break;
            case Change.MaterialSwapped: cube.sharedMaterial = new EMaterial { color = EColor.Green }; break;
            case Change.MeshSwapped: cube.mesh = "Sphere"; break;
            case Change.SwitchedOff: cube.Enabled = false; break;
            case Change.ObjectHidden: parent.GameObject.SetActive(false); break;
            case Change.MadeSeeThrough: cube.Material.color = new EColor(1f, 0f, 0f, 0.5f); break;
        }
        var drawn = scene.Frame();

        Assert.Equal(expected, drawn.Count);
        if (expected == 0) return;
        var (color, triangles, position) = drawn[0];
        var want = colour switch { "red" => EColor.Red, "blue" => EColor.Blue, _ => EColor.Green };
        Assert.Equal(want, color);
        Assert.True(Vector3.Distance(InView, position) < 1e-4f, $"drawn at {position}");
        if (change == Change.MeshSwapped) Assert.NotEqual(cubeTriangles, triangles);
    }

    [DisplayFact]
    public void A_renderer_that_takes_another_ones_place_in_the_list_is_drawn_as_itself()
    {
        using var scene = new Scene();
        // Switching off the first leaves its place to the last: the pass must not draw the last with the first's look.
        var first = Cube("first", InView, EColor.Red);
        Cube("second", new Vector3(1f, 0f, 12f), EColor.Green);
        Cube("third", new Vector3(-1f, 0f, 14f), EColor.Blue);
        Assert.Equal(3, scene.Frame().Count);

        first.Enabled = false;
        var drawn = scene.Frame();

        Assert.Equal(2, drawn.Count);
        Assert.Contains(drawn, d => d.Color == EColor.Green && Vector3.Distance(d.Position, new Vector3(1f, 0f, 12f)) < 1e-4f);
        Assert.Contains(drawn, d => d.Color == EColor.Blue && Vector3.Distance(d.Position, new Vector3(-1f, 0f, 14f)) < 1e-4f);
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Scenery_is_drawn_after_longer_than_unused_batches_are_kept(bool switchedOffMeanwhile)
    {
        using var scene = new Scene();
        // Batches nobody draws are let go after a while; a renderer that kept one must not draw into a batch let go.
        var still = Cube("still", InView, EColor.Red);
        scene.Frame();
        if (switchedOffMeanwhile) still.Enabled = false;
        for (int i = 0; i < 700; i++) scene.Collect();
        still.Enabled = true;

        var drawn = scene.Frame();

        Assert.Equal(EColor.Red, drawn.Single().Color);
    }

    [DisplayTheory]
    // length of the cube at first, after a frame; whether it is then drawn cut finer than its own mesh
    [InlineData(1f, 1f, false)]
    [InlineData(1f, 200f, true)]
    [InlineData(200f, 1f, false)]
    [InlineData(200f, 400f, true)]
    public void What_is_stretched_long_is_drawn_cut_finer_and_named_by_its_own_mesh(float first, float then, bool cut)
    {
        using var scene = new Scene();
        // The fog is worked out per vertex: a long face is drawn as pieces no longer than the fog can span.
        var cube = Cube("verge", new Vector3(0f, -2f, 10f), EColor.Red);
        cube.Transform.LocalScale = new Vector3(1f, 1f, first);
        scene.Frame();
        cube.Transform.LocalScale = new Vector3(1f, 1f, then);
        var drawn = scene.Frame();

        var (color, triangles, position) = drawn.Single();
        Assert.Equal(EColor.Red, color);
        Assert.True(Vector3.Distance(new Vector3(0f, -2f, 10f), position) < 1e-4f, $"drawn at {position}");
        Assert.Equal(12, triangles);
        int batch = Enumerable.Range(0, scene.Pass.BatchCount).Single(i => scene.Pass.BatchAt(i, out _, out _).Length > 0);
        int drawnTriangles = scene.Pass.DrawnTrianglesAt(batch);
        if (cut) Assert.True(drawnTriangles >= 12 * (int)MathF.Ceiling(then / Slabs.LongestReach), $"drawn with {drawnTriangles} triangles");
        else Assert.Equal(12, drawnTriangles);
    }

    [DisplayFact]
    public void Collecting_still_and_moving_scenery_allocates_nothing_once_it_was_met()
    {
        using var scene = new Scene();
        var moving = new List<Transform>();
        for (int i = 0; i < 40; i++)
        {
            var r = Cube($"cube {i}", new Vector3(i % 8 - 4f, i / 8 - 2f, 10f + i), i % 2 == 0 ? EColor.Red : EColor.Green);
            if (i % 4 == 0) moving.Add(r.Transform);
        }
        scene.Frame();
        scene.Frame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 30; f++)
        {
            foreach (var t in moving) t.Position += new Vector3(0f, 0f, 0.1f);
            scene.Collect();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [DisplayFact]
    public void Each_frame_draws_its_own_instances_though_their_buffers_are_kept_and_grown()
    {
        using var scene = new Scene();
        // Twelve red cubes of one batch on a 4 x 3 grid in view; each frame switches on some of them. The batch's buffer
        // is refilled every frame and grown past its first room in the second: a stale or short upload shows as a cube
        // drawn where none is on, or one missing.
        var cubes = new List<MeshRenderer>();
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 4; x++) cubes.Add(Cube($"cube {x},{y}", new Vector3(2f * x - 3f, 2f - 2f * y, 10f), EColor.Red));
        int[][] frames = [[0, 1], [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11], [10, 11], [5]];
        var stats = new FrameStats();
        foreach (var on in frames)
        {
            for (int k = 0; k < cubes.Count; k++) cubes[k].Enabled = on.Contains(k);
            scene.World.Frames(1);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            scene.Pass.Render(scene.World.World, scene.Camera, stats);
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            try
            {
                for (int k = 0; k < cubes.Count; k++)
                {
                    // Engine +X is screen right; 60 degrees of view over 96 pixels put a unit at 10 away at about 8 pixels.
                    var p = cubes[k].Transform.Position;
                    float perUnit = 48f / (10f * MathF.Tan(MathF.PI / 6f));
                    var c = Raylib.GetImageColor(image, (int)(48f + p.X * perUnit), (int)(48f - p.Y * perUnit));
                    bool red = c.R > 60 && c.G < c.R / 2 && c.B < c.R / 2;
                    Assert.True(red == on.Contains(k), $"frame of cubes {string.Join(",", on)}: cube {k} is {(red ? "drawn" : "not drawn")} ({c.R},{c.G},{c.B})");
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    [DisplayTheory]
    [InlineData(0f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(30f, 20f)]
    [InlineData(200f, -35f)]
    public void Still_scenery_drawn_by_its_cells_is_what_each_renderer_tested_alone_draws(float yaw, float pitch)
    {
        using var scene = new Scene();
        // Cubes all round the eye, many in cells that the view's sides cut through: once they stood still long enough
        // to be drawn by their cells, the frame must draw the same cubes as when each was tested alone.
        for (int x = -20; x <= 20; x += 4)
            for (int y = -12; y <= 12; y += 4)
                for (int z = -20; z <= 20; z += 4)
                    Cube($"cube {x},{y},{z}", new Vector3(x, y, z), EColor.Red);
        scene.Camera.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, pitch * MathF.PI / 180f, 0f);
        scene.Camera.farClipPlane = 25f;

        var alone = scene.Frame().Select(d => d.Position).OrderBy(p => (p.X, p.Y, p.Z)).ToList();
        var byCells = scene.Frames(WorldRenderer.StillFramesToJoin + 1).Select(d => d.Position).OrderBy(p => (p.X, p.Y, p.Z)).ToList();

        Assert.InRange(alone.Count, 20, 1500);
        Assert.Equal(alone, byCells);
    }
}
