/*
 * Tests small presentation helpers: colours and materials, parenting, camera locks, fog, the
 * direction arrow, logging, sounds, layers and UI markers. Each test builds its objects in a fresh
 * world, calls the helper or runs a few frames, and reads the result from the engine object the
 * helper acts on. Fog and the log sink are static state outside the world, so tests that redirect
 * the log put it back in a finally block.
 */
using System.Numerics;
using Core;
using Railhaul.Engine.Audio;
using Railhaul.Engine.Cameras;
using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.UI;
using Vantor_Template;
using Color = Railhaul.Engine.Rendering.Color;

namespace Railhaul.Game.Tests.Components;

[Collection(LogSinkCollection.Name)]
public sealed class FeedbackHelperTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Index 2 is blue, the colour expected where an index is valid.
    /// </summary>
    private static readonly Color[] Three = { Color.Red, Color.Green, Color.Blue };

    /// <summary>
    /// With three colours the valid indices are 0 to 2, so 3 and -1 are the nearest values outside
    /// on each side.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(-1, false)]
    public void Colour_by_index_sets_only_indices_inside_the_list(int id, bool changes)
    {
        var img = new GameObject("img").AddComponent<Image>();
        var set = img.GameObject.AddComponent<SetColor>();
        set.colors = Three;
        set.target = img;
        set.SetById(id);
        Assert.Equal(changes ? Color.Blue : Color.White, img.color);

        var mr = new GameObject("mesh").AddComponent<MeshRenderer>();
        var shared = new Material { color = Color.White };
        mr.sharedMaterial = shared;
        var mat = mr.GameObject.AddComponent<SetMaterialColor>();
        mat.colors = Three;
        mat.SetById(id);
        // After a change the renderer's sharedMaterial is its own copy, so it can be blue while
        // the material assigned above stays white.
        Assert.Equal(changes ? Color.Blue : Color.White, mr.sharedMaterial!.color);
        Assert.Equal(Color.White, shared.color); // the shared material is never touched
    }

    [Fact]
    public void A_random_material_colour_from_a_single_colour_is_that_colour()
    {
        var mr = new GameObject("mesh").AddComponent<MeshRenderer>();
        var mat = mr.GameObject.AddComponent<SetMaterialColor>();
        mat.colors = new[] { Color.Yellow };
        // With one entry a random pick has a single valid index; repeating it makes an occasional
        // bad index more likely to show.
        for (int i = 0; i < 5; i++) { mat.SetRandom(); Assert.Equal(Color.Yellow, mr.Material.color); }
    }

    [Fact]
    public void Changing_to_no_parent_detaches_to_the_root_keeping_the_world_pose()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform, false);
        // The parent's quarter turn carries +Z onto +X, so the child stands at (7, 0, 0) in the
        // world. Detaching must keep that, not the local (0, 0, 2).
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        var before = child.Transform.Position;
        var change = child.AddComponent<ChangeParent>();
        change.Change();
        Assert.Null(child.Transform.Parent);
        Assert.True(Vector3.Distance(before, child.Transform.Position) < 1e-4f);
        // The target was left unset, and the component filled in its own transform.
        Assert.Same(child.Transform, change.target);
    }

    [Fact]
    public void Tile_to_scale_repeats_the_texture_once_per_unit_from_the_start()
    {
        var go = new GameObject("wall");
        go.Transform.LocalScale = new Vector3(4, 2, 1);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material();
        go.AddComponent<SetMaterialTileToScale>();
        _w.Frames(1);
        // X and Y of the scale become the texture repeats; the Z scale of 1 plays no part.
        Assert.Equal(new Vector2(4, 2), go.GetComponent<MeshRenderer>()!.Material.mainTextureScale);
    }

    [Fact]
    public void A_camera_height_lock_keeps_a_following_camera_at_its_height()
    {
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var target = new GameObject("target");
        var v = new GameObject("vcam").AddComponent<VirtualCamera>();
        v.follow = target.Transform;
        // Without damping the camera arrives in the same frame, so X can be compared exactly with
        // the target plus the offset.
        v.positionDamping = 0f;
        v.GameObject.AddComponent<LockCameraY>().m_YPosition = 10f;
        for (int i = 0; i < 5; i++)
        {
            // The target climbs 7 units a frame, up to 28, so a camera without the lock would
            // leave height 10.
            target.Transform.Position = new Vector3(i, i * 7, i * 3);
            _w.Frames(1);
            Assert.Equal(10f, cam.Transform.Position.Y);
            Assert.Equal(i + v.followOffset.X, cam.Transform.Position.X, 3);
        }
    }

    [Fact]
    public void A_rotation_lock_replaces_the_yaw_after_positioning()
    {
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var v = new GameObject("vcam").AddComponent<VirtualCamera>();
        // The pitch of 30 must come through unchanged while the yaw of 120 gives way to 45.
        v.Transform.EulerAngles = new Vector3(30, 120, 0);
        v.GameObject.AddComponent<LockCameraRotationY>().m_Yrotation = 45f;
        _w.Frames(1);
        var e = cam.Transform.EulerAngles;
        Assert.Equal(30f, e.X, 2);
        Assert.Equal(45f, e.Y, 2);
    }

    [Fact]
    public void Fog_is_off_only_while_its_camera_draws()
    {
        RenderSettings.Fog = true;
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.GameObject.AddComponent<NoFog>();
        // Gives NoFog a frame to start before rendering is announced.
        _w.Frames(1);
        bool during = true;
        // Added after that frame, so it runs after any handler NoFog has attached by then and sees
        // its effect. The flag starts as true, so a false result also proves that the handler ran.
        cam.BeforeRender += _ => during = RenderSettings.Fog;
        // The two notifications are raised by hand, standing for the start and end of the camera's
        // drawing.
        cam.NotifyBeforeRender();
        cam.NotifyAfterRender();
        Assert.False(during);
        Assert.True(RenderSettings.Fog);
    }

    /// <summary>
    /// The heading is measured from +Z, positive to the right: a target at (5, 0, 0) gives 90 and
    /// one at (-5, 0, 0) gives -90.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 0f, 90f)]     // straight to the right of a viewer facing +z
    [InlineData(-5f, 0f, 0f, -90f)]
    [InlineData(0f, 0f, 5f, 0f)]
    public void The_arrow_turns_from_the_viewer_heading_to_the_target(float x, float y, float z, float expectedY)
    {
        var channel = new Vector3GameEvent();
        var heard = new List<Vector3>();
        // Registered directly with the channel, so each vector the arrow raises lands in the list
        // without a listener component.
        var entry = new Vector3GameEventData();
        entry.Response.AddListener(heard.Add);
        channel.RegisterListener(entry);
        var viewer = new GameObject("viewer");
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(x, y, z);
        var arrow = new GameObject("arrow").AddComponent<ArrowHelper>();
        arrow.viewer = viewer.Transform;
        arrow.target = target.Transform;
        arrow.onTargetMove = channel;
        arrow.minDistance = 1f;
        _w.Frames(1);
        Assert.Single(heard);
        Assert.Equal(expectedY, heard[0].Y, 3);
        Assert.Equal(0f, heard[0].X);

        heard.Clear();
        // The target is 5 units away, beyond the earlier minimum of 1 but inside this one.
        arrow.minDistance = 10f;  // closer than that: nothing
        _w.Frames(1);
        Assert.Empty(heard);
    }

    [Fact]
    public void The_debug_log_writes_only_while_active()
    {
        var lines = new List<string>();
        // The sink is static, so the finally block must clear it even when an assertion fails.
        Log.SetSink((_, m) => lines.Add(m));
        try
        {
            var log = new GameObject("log").AddComponent<DebugLog>();
            log.Output(5);
            log.IsActive = false;
            log.Output(6);
            Assert.Equal(new[] { "5" }, lines);
        }
        finally { Log.SetSink(null); }
    }

    /// <summary>
    /// Stands in for real audio output by noting the path of each clip it is asked to play.
    /// </summary>
    private sealed class RecordingPlayer : IAudioPlayer
    {
        public readonly List<string> Played = new();
        public void Play(AudioSource source, AudioClip clip, float volume, bool loop) => Played.Add(clip.Path);
        public void Stop(AudioSource source) { }
        public bool IsPlaying(AudioSource source) => false;
        public void SetVolume(AudioSource source, float volume) { }
    }

    [Fact]
    public void A_random_sound_plays_once_before_the_first_frame_when_asked_and_silently_without_a_player()
    {
        var player = new RecordingPlayer();
        // Registered before the speaker exists, so the player is there when the sound starts.
        _w.World.SetService<IAudioPlayer>(player);
        var go = new GameObject("speaker");
        go.AddComponent<AudioSource>();
        // Clips and flag are set through the configure callback, in time for the start-up play.
        go.AddConfigured<PlayRandomSound>(p => { p.clips = new[] { new AudioClip("sounds/a.wav"), new AudioClip("sounds/b.wav") }; p.useOnStart = true; });
        // Three frames, so that a sound repeated on each frame would give more than one entry.
        _w.Frames(3);
        Assert.Single(player.Played);
        Assert.Contains(player.Played[0], new[] { "sounds/a.wav", "sounds/b.wav" });

        // A second world with no audio player registered, where Play must do nothing rather than
        // throw.
        using var silent = new TestWorld();
        var quiet = new GameObject("quiet").AddComponent<AudioSource>();
        quiet.clip = new AudioClip("sounds/a.wav");
        quiet.Play();
        Assert.False(quiet.IsPlaying);
    }

    [Fact]
    public void Layers_by_name_reach_every_descendant_and_an_unknown_name_changes_nothing()
    {
        var root = new GameObject("root");
        var child = new GameObject("child"); child.Transform.SetParent(root.Transform);
        var grandchild = new GameObject("grandchild"); grandchild.Transform.SetParent(child.Transform);
        var set = root.AddComponent<SetChildrenLayer>();
        set.SetLayer("PlayerCarParts");
        // The name resolves to layer 8, and the grandchild shows that the change goes deeper than
        // direct children.
        Assert.Equal(new[] { 8, 8, 8 }, new[] { root.Layer, child.Layer, grandchild.Layer });
        // Swallows whatever is logged about the unknown name.
        Log.SetSink((_, _) => { });
        try { set.SetLayer("No Such Layer"); }
        finally { Log.SetSink(null); }
        Assert.Equal(8, grandchild.Layer);
    }

    [Fact]
    public void A_ui_marker_is_placed_over_its_world_object_and_again_on_request()
    {
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var marker = new GameObject("marker");
        marker.Transform.SetParent(canvas.Transform, false);
        var rt = marker.AddComponent<RectTransform>();
        var place = marker.AddComponent<SetUIObjectAtWorldObject>();
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(2, 1, 10);

        place.Set(target);
        // The marker has to sit where the camera projects the target, so the expected centre comes
        // from the same camera.
        var expected = cam.WorldToScreenPoint(target.Transform.Position);
        var at = rt.GetScreenRect().Center;
        Assert.Equal(expected.X, at.X, 2);
        Assert.Equal(expected.Y, at.Y, 2);

        target.Transform.Position = new Vector3(-3, 0, 10);
        // No target is passed, so the component must have remembered the last one. It has moved
        // left, from X 2 to -3, and the marker must follow.
        place.SetPreviousTargetAgain();
        Assert.True(rt.GetScreenRect().Center.X < at.X);
    }
}
