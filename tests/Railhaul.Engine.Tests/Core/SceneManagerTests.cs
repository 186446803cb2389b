/*
 * Checks loading, unloading and activating scenes through the world's SceneManager, with a source
 * that builds scenes in code instead of reading files. Requests return a SceneOperation and take
 * effect while a frame runs, so tests ask, advance frames, then examine the operation and the
 * objects. Marker components write their callbacks to a shared log, which shows when objects wake,
 * start and are destroyed. A bad name or build index throws at the call, while a failure during
 * the work is reported in the operation's Error.
 */
using Railhaul.Engine.Objects;
using Railhaul.Engine.Scenes;

namespace Railhaul.Engine.Tests.Core;

/// <summary>
/// A message logged by these tests would reach the sink through which PreferenceStoreTests counts
/// warnings. Sharing its collection keeps the two from running at the same time.
/// </summary>
[Collection(LogSinkCollection.Name)]
public sealed class SceneManagerTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly DelegateSceneSource _source;
    private readonly List<string> _log = new();
    private SceneManager Scenes => _w.World.Scenes;

    public SceneManagerTests()
    {
        _source = new DelegateSceneSource(scene =>
        {
            if (scene.Name == "Broken")
            {
                // The object is made before the throw, so there is something half-built for the
                // failed load to clear away.
                new GameObject("half", scene).AddComponent<Marker>().log = _log;
                throw new InvalidOperationException("Broken: object 'x' has a bad field");
            }
            var root = new GameObject(scene.Name + "/root", scene);
            var marker = root.AddComponent<Marker>();
            // Setting the log after AddComponent works only because Awake is held back during a
            // build; if it ran inside AddComponent, log would still be null.
            marker.log = _log;
            var child = new GameObject(scene.Name + "/child", scene);
            child.Transform.SetParent(root.Transform, false);
        });
        Scenes.Source = _source;
        // The position in this list is the build index: Boot 0, A 1, B 2, Broken 3.
        Scenes.SetBuildList(new[] { "Boot", "A", "B", "Broken" });
    }

    public void Dispose() => _w.Dispose();

    private sealed class Marker : Component
    {
        public List<string>? log;
        /// <summary>
        /// Records whether the scene already counts as loaded at the moment its objects wake.
        /// </summary>
        protected internal override void Awake() => log!.Add($"awake:{GameObject.Scene.Name}:{GameObject.Scene.IsLoaded}");
        protected internal override void Start() => log!.Add("start:" + GameObject.Scene.Name);
        protected internal override void OnDestroy() => log!.Add("destroy:" + GameObject.Scene.Name);
    }

    private sealed class LoadOnUpdate : Component
    {
        public Func<SceneOperation>? request;
        public SceneOperation? op;
        public bool doneInsideCall;
        protected internal override void Update()
        {
            if (request is null) return;
            op = request();
            // Read before Update returns, to catch an operation that completes inside the very
            // call that asked for it.
            doneInsideCall = op.IsDone;
            // Cleared so that later frames do not ask again.
            request = null;
        }
    }

    [Fact]
    public void Additive_load_is_done_only_from_the_next_frame_on()
    {
        var driver = new GameObject("driver").AddComponent<LoadOnUpdate>();
        driver.request = () => Scenes.LoadSceneAsync("A");
        _w.Frames(1);
        Assert.False(driver.doneInsideCall);
        Assert.True(driver.op!.IsDone); // done at the end of the frame that asked
        Assert.True(Scenes.IsLoaded("A"));
        // Waking belongs to the frame that loads the scene; "start:A" follows only in the next
        // one.
        Assert.Equal(new[] { "awake:A:True" }, _log);
        _w.Frames(1);
        Assert.Equal(new[] { "awake:A:True", "start:A" }, _log);
    }

    [Fact]
    public void Request_between_frames_is_not_done_before_a_frame_runs()
    {
        var op = Scenes.LoadSceneAsync("A");
        Assert.False(op.IsDone);
        Assert.False(Scenes.IsLoaded("A"));
        _w.Frames(1);
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal(1f, op.Progress);
    }

    [Fact]
    public void Scenes_load_beside_each_other_and_unload_alone()
    {
        Scenes.LoadSceneAsync("A");
        Scenes.LoadSceneAsync("B");
        _w.Frames(1);
        Assert.True(Scenes.IsLoaded("A"));
        Assert.True(Scenes.IsLoaded("B"));
        var root = GameObject.Find("A/root")!;
        var child = GameObject.Find("A/child")!;

        var op = Scenes.UnloadSceneAsync("A");
        Assert.False(op.IsDone);
        // The request alone destroys nothing: the objects live until the frame carries it out.
        Assert.True(root);
        _w.Frames(1);
        Assert.True(op.IsDone);
        Assert.False(Scenes.IsLoaded("A"));
        // A destroyed object tests as false although the variable still refers to it, so this
        // differs from a null check.
        Assert.False(root);
        Assert.False(child);
        Assert.True(GameObject.Find("B/root"));
        Assert.Contains("destroy:A", _log);
    }

    [Fact]
    public void First_loaded_scene_becomes_active_and_new_objects_go_into_the_active_scene()
    {
        Scenes.LoadSceneAsync("A");
        Scenes.LoadSceneAsync("B");
        _w.Frames(1);
        Assert.Equal("A", Scenes.ActiveScene.Name);
        Assert.Null(Scenes.GetSceneByName("Untitled")); // the empty start scene made way
        Assert.Equal("A", new GameObject("made").Scene.Name);

        // A is still loaded, so activating B must change only where new objects go.
        Assert.True(Scenes.SetActiveScene(Scenes.GetSceneByName("B")!));
        var made = new GameObject("made in B");
        Assert.Equal("B", made.Scene.Name);
        Scenes.UnloadSceneAsync("B");
        _w.Frames(1);
        Assert.False(made); // went with its scene
        // Unloading the active scene hands the role to the one still loaded.
        Assert.Equal("A", Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Single_load_by_build_index_replaces_every_loaded_scene_but_keeps_kept_objects()
    {
        Scenes.LoadSceneAsync("A");
        Scenes.LoadSceneAsync("B");
        _w.Frames(1);
        var kept = new GameObject("kept");
        var keptChild = new GameObject("kept child");
        keptChild.Transform.SetParent(kept.Transform);
        // Given a child, the call has to move its root and everything under it, as the checks on
        // both objects show.
        EngineObject.DontDestroyOnLoad(keptChild); // asks for the root
        var a = GameObject.Find("A/root")!;

        Scenes.LoadScene(2); // "B"
        _w.Frames(1);

        // The scene that holds the kept objects is not included in the count.
        Assert.Equal(1, Scenes.SceneCount);
        Assert.Equal("B", Scenes.ActiveScene.Name);
        Assert.Equal(2, Scenes.ActiveScene.BuildIndex);
        Assert.False(a);
        Assert.True(kept);
        Assert.True(keptChild);
        Assert.Same(Scenes.KeepAliveScene, keptChild.Scene);
        Assert.Same(kept, GameObject.Find("kept")); // still found by searches
    }

    [Fact]
    public void A_single_load_without_a_scene_source_fails_and_leaves_the_loaded_scenes_in_place()
    {
        Scenes.LoadSceneAsync("A");
        _w.Frames(1);
        var a = GameObject.Find("A/root")!;
        // Removed only after A is in, so the failure can come only from the second load.
        Scenes.Source = null;

        var op = Scenes.LoadScene(2);
        _w.Frames(1);

        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        // A single load must not clear the old scenes before it knows that it can build the new
        // one.
        Assert.True(a);
        Assert.True(Scenes.IsLoaded("A"));
    }

    [Fact]
    public void Reloading_the_same_scene_by_index_builds_it_again()
    {
        Scenes.LoadScene(1);
        _w.Frames(1);
        var first = GameObject.Find("A/root")!;
        Scenes.LoadScene(Scenes.ActiveScene.BuildIndex);
        _w.Frames(1);
        Assert.False(first);
        Assert.True(GameObject.Find("A/root"));
        // Builds counts the runs of the source, so 2 means that the scene was built anew and not
        // reused.
        Assert.Equal(2, _source.Builds);
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("content/scenes/A.scene.json")]
    [InlineData("../A")]
    [InlineData("a")] // names are exact
    public void Names_outside_the_build_list_are_refused_with_a_clear_error(string name)
    {
        // The name is checked in the call itself, so the error needs no frame to appear. The
        // message repeats the list to show what would have been accepted.
        var e = Assert.Throws<SceneNotInBuildListException>(() => Scenes.LoadSceneAsync(name));
        Assert.Contains($"'{name}'", e.Message);
        Assert.Contains("Boot, A, B, Broken", e.Message);
        Assert.Throws<SceneNotInBuildListException>(() => Scenes.UnloadSceneAsync(name));
        Assert.Equal(0, _source.Builds);
    }

    [Fact]
    public void Bad_build_index_is_refused()
    {
        // Four names give the indexes 0 to 3, so 4 is the first one past the end.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Scenes.LoadScene(4));
        Assert.Contains("build index 4", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Scenes.LoadScene(-1));
    }

    [Fact]
    public void A_scene_whose_data_fails_leaves_nothing_behind_and_reports_why()
    {
        // The log sink is process-wide and other test classes run in parallel: the error is checked on the operation.
        var op = Scenes.LoadSceneAsync("Broken");
        // The second frame would give a leftover object the chance to wake or start and so show up
        // in the log.
        _w.Frames(2);
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.Contains("object 'x'", op.Error!.Message);
        Assert.False(Scenes.IsLoaded("Broken"));
        Assert.Null(GameObject.Find("half"));
        Assert.Empty(_log); // nothing of it ever woke
    }

    [Fact]
    public void Unloading_a_scene_that_is_not_loaded_reports_it_on_the_operation()
    {
        var op = Scenes.UnloadSceneAsync("A");
        _w.Frames(1);
        Assert.True(op.IsDone);
        Assert.NotNull(op.Error);
        Assert.Contains("not loaded", op.Error!.Message);
    }

    [Fact]
    public void Objects_of_a_loading_scene_wake_only_when_the_whole_scene_is_in()
    {
        // Awake sees the scene loaded and its siblings built, in hierarchy order.
        Scenes.LoadSceneAsync("A");
        _w.Frames(1);
        Assert.Equal(new[] { "awake:A:True" }, _log);
    }

    private sealed class Flags : Component
    {
        public bool awake, enabled;
        protected internal override void Awake() => awake = true;
        protected internal override void OnEnable() => enabled = true;
    }

    [Fact]
    public void A_scene_source_outside_the_engine_builds_without_callbacks_until_activation()
    {
        // Assigned inside the source's callback, so they are null until the load has run.
        Flags? onInactive = null, switchedOff = null, plain = null;
        bool anyCallbackDuringBuild = false;
        Scenes.Source = new DelegateSceneSource(scene =>
        {
            var root = new GameObject("root", scene);
            plain = root.AddComponent<Flags>();
            switchedOff = root.AddComponent<Flags>();
            switchedOff.Enabled = false;
            var off = new GameObject("off", scene);
            off.Transform.SetParent(root.Transform, false);
            off.SetActive(false);
            onInactive = off.AddComponent<Flags>();
            // Sampled as the last step of the build, when a callback fired by any of the calls
            // above would already have set its flag.
            anyCallbackDuringBuild = plain.awake || switchedOff.awake || onInactive.awake;
        });
        Scenes.LoadSceneAsync("A");
        _w.Frames(1);
        Assert.False(anyCallbackDuringBuild);
        Assert.True(plain!.awake && plain.enabled);
        // Switching off a component prevents OnEnable but not Awake. An inactive object holds back
        // both until it is activated.
        Assert.True(switchedOff!.awake);
        Assert.False(switchedOff.enabled);
        Assert.False(onInactive!.awake);
        onInactive.GameObject.SetActive(true);
        Assert.True(onInactive.awake && onInactive.enabled);
    }

    private sealed class SpawnOnDestroy : Component
    {
        public List<GameObject> spawned = new();
        /// <summary>
        /// The new object goes into the active scene, which in the test below is the one being
        /// unloaded.
        /// </summary>
        protected internal override void OnDestroy() => spawned.Add(new GameObject("debris"));
    }

    [Fact]
    public void Objects_made_while_a_scene_unloads_go_with_it()
    {
        SpawnOnDestroy? spawner = null;
        Scenes.Source = new DelegateSceneSource(scene => spawner = new GameObject("crate", scene).AddComponent<SpawnOnDestroy>());
        Scenes.LoadSceneAsync("A");
        _w.Frames(1);
        // The test means something only while A is active, since otherwise the debris would land
        // in another scene.
        Assert.Equal("A", Scenes.ActiveScene.Name);
        Scenes.UnloadSceneAsync("A");
        _w.Frames(1);
        var debris = Assert.Single(spawner!.spawned);
        // Made in the scene that was going away: it must not linger outside every loaded scene.
        Assert.False(debris);
        Assert.Null(GameObject.Find("debris"));
    }

    [Fact]
    public void A_load_asked_while_loading_waits_for_the_next_frame()
    {
        var chained = new List<SceneOperation>();
        // The handler asks for B while the frame is still handling A's load. Only A triggers it,
        // so B's own load does not ask again.
        Scenes.SceneLoaded += s => { if (s.Name == "A") chained.Add(Scenes.LoadSceneAsync("B")); };
        Scenes.LoadSceneAsync("A");
        _w.Frames(1);
        Assert.Single(chained);
        // The new request must not be served in the same pass; it completes in the following
        // frame.
        Assert.False(chained[0].IsDone);
        _w.Frames(1);
        Assert.True(chained[0].IsDone);
    }
}
