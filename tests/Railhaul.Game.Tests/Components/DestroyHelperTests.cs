/*
 * Tests the components that destroy, watch or preserve objects. Most tests make an object, run a
 * counted number of frames and check on both sides of the due time whether it is still alive.
 * Engine objects convert to bool, true while alive, which is what the bare Assert.True(go) and
 * Assert.False(go) rely on. The last test uses the level flow fixture to change scenes for real.
 */
using Railhaul.Engine.Objects;
using Railhaul.Engine.Scenes;
using Vantor_Template;

namespace Railhaul.Game.Tests.Components;

[Collection(LogSinkCollection.Name)]
public sealed class DestroyHelperTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    [Fact]
    public void Destroy_game_object_with_zero_delay_goes_at_the_end_of_its_first_frame()
    {
        var go = new GameObject("g");
        go.AddComponent<DestroyGameObject>();
        bool aliveInFrame = false;
        // The probe reads the object's state during the frame, which separates destruction at the
        // end of the frame from destruction at its start.
        new GameObject("probe").AddComponent<Probe>().onUpdate = () => aliveInFrame = go;
        _w.Frames(1);
        Assert.True(aliveInFrame);
        Assert.False(go);
    }

    [Fact]
    public void Destroy_game_object_waits_its_delay_in_game_time()
    {
        _w.World.Clock.FixedDeltaTime = 0.02f;
        var go = new GameObject("g");
        go.AddConfigured<DestroyGameObject>(d => SceneData.Set(d, "afterTime", 2.5f));
        _w.Frames(124, 0.02f); // 2.48 s
        Assert.True(go);
        _w.Frames(1, 0.02f);   // 2.50 s
        Assert.False(go);
    }

    [Fact]
    public void Destroy_game_object_delay_follows_the_time_scale()
    {
        // At half speed a frame of 0.02 s adds 0.01 s of game time: 99 frames make 0.99 s and 101
        // make 1.01 s, either side of the delay.
        _w.World.Clock.TimeScale = 0.5f;
        var go = new GameObject("g");
        go.AddConfigured<DestroyGameObject>(d => SceneData.Set(d, "afterTime", 1f));
        _w.Frames(99, 0.02f);
        Assert.True(go);
        _w.Frames(2, 0.02f);
        Assert.False(go);
    }

    [Fact]
    public void Destroy_object_destroys_its_target_and_ignores_an_empty_or_gone_one()
    {
        var holder = new GameObject("holder");
        var cmd = holder.AddComponent<Core.DestroyObject>();
        var errors = Flow.LevelManagerTests.CaptureErrors(() =>
        {
            cmd.Destroy(1f);
            // Ninety frames are 1.5 s, past the 1 s delay, so an error at the due time would be
            // caught as well.
            _w.Frames(90);
        });
        Assert.Empty(errors);
        Assert.True(holder);

        var victim = new GameObject("victim");
        var part = victim.AddComponent<Probe>();
        cmd.target = part;
        cmd.Destroy(0f);
        _w.Frames(1);
        Assert.False(part);
        Assert.True(victim); // a component target takes only the component
        cmd.Destroy(0f);     // already gone: nothing
        cmd.target = victim;
        cmd.Destroy(0.5f);
        // Twenty frames are 0.33 s, short of the 0.5 s delay; twelve more make 0.53 s.
        _w.Frames(20);
        Assert.True(victim);
        _w.Frames(12);
        Assert.False(victim);
    }

    [Fact]
    public void Destroy_this_game_object_destroys_the_own_object_after_the_delay()
    {
        var go = new GameObject("g");
        var cmd = go.AddComponent<Core.DestroyThisGameObject>();
        // Both requests stay pending. After 29 frames, 0.48 s, neither is due; after 31, 0.52 s,
        // the second one is.
        cmd.Destroy(1f);
        cmd.Destroy(0.5f); // no guard: the earlier due call wins
        _w.Frames(29);
        Assert.True(go);
        _w.Frames(2);
        Assert.False(go);
    }

    [Fact]
    public void Destroy_subscribers_are_called_in_order_with_the_object()
    {
        var go = new GameObject("watched");
        var sub = go.AddComponent<OnDestroySubscribe>();
        var calls = new List<string>();
        OnDestroySubscribe.OnDestroyDelegate first = o => calls.Add("first:" + o.Name);
        OnDestroySubscribe.OnDestroyDelegate second = o => calls.Add("second:" + o.Name);
        OnDestroySubscribe.OnDestroyDelegate never = o => calls.Add("never");
        sub.OnDestroyEvnt += first;
        sub.OnDestroyEvnt += second;
        // Removing an unknown handler must leave the list as it was, and adding then removing it
        // must not disturb the two already there.
        sub.OnDestroyEvnt -= never; // not in the list: nothing changes
        sub.OnDestroyEvnt += never;
        sub.OnDestroyEvnt -= never;
        _w.Frames(1);
        Assert.Empty(calls);
        EngineObject.Destroy(go);
        _w.Frames(2);
        Assert.Equal(new[] { "first:watched", "second:watched" }, calls);
    }

    [Fact]
    public void Destroy_subscription_without_subscribers_does_nothing()
    {
        var go = new GameObject("g");
        go.AddComponent<OnDestroySubscribe>();
        EngineObject.Destroy(go);
        _w.Frames(1);
        Assert.False(go);
    }

    [Fact]
    public void Kept_object_survives_a_level_switch_and_the_level_content_does_not()
    {
        using var f = new Flow.LevelFlowFixture();
        f.Manager.OnFirstLoadingLevel();
        f.RunUntilIdle();
        // Made in the level scene (the active one), then kept.
        Assert.Equal("Level1", SceneManager.Current.ActiveScene.Name);
        // The child is not marked itself; it has to survive through its parent. The plain object
        // shares their scene and shows that the level really was unloaded.
        var kept = new GameObject("kept");
        var child = new GameObject("child");
        child.Transform.SetParent(kept.Transform);
        kept.AddComponent<DontDestroyOnLoadThisGameObject>();
        var plain = new GameObject("plain");

        // Passing the level moves progress on to Level2; LoadLevel then replaces Level1 with it.
        f.Manager.PassLevel();
        f.Manager.LoadLevel();
        f.RunUntilIdle();

        Assert.Equal(new[] { "Level2" }, f.LoadedLevels);
        Assert.True(kept);
        Assert.True(child);
        Assert.False(plain);
        Assert.Same(kept, GameObject.Find("kept"));
        // Survival comes from the object now belonging to the keep-alive scene, which the level
        // switch does not unload.
        Assert.Equal(SceneManager.Current.KeepAliveScene, kept.Scene);
    }

    /// <summary>
    /// Runs a test's callback inside the frame update, and doubles as a plain component to destroy.
    /// Without a callback it does nothing.
    /// </summary>
    public sealed class Probe : Component
    {
        public Action? onUpdate;
        protected override void Update() => onUpdate?.Invoke();
    }
}
