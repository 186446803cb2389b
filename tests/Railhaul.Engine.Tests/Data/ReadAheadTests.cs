/*
 * Tests reading a scene's files in the background before the scene is loaded. ReadAhead parses the
 * scene and the prefabs it reaches, BuildAhead turns parsed prefabs into templates in small steps,
 * and the later scene load uses whatever is ready. ReadAheadCount tells how many parsed files
 * still wait, and IsAheadDone whether work is left. Tests wait for the read-ahead with Finish
 * before they go on, and faults found on the way must stay silent until the load reports them.
 */
using Railhaul.Engine.Data;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Scenes;

namespace Railhaul.Engine.Tests.Data;

public sealed class ReadAheadTests : IDisposable
{
    /// <summary>
    /// The scene uses Box and Box uses Lid, three files in all; the counts in the tests follow from
    /// that.
    /// </summary>
    private readonly ContentFolder _content = new(
        ("build.json", """{ "scenes": ["Main"] }"""),
        ("scenes/Main.scene.json", """{ "objects": [ { "name": "Yard", "children": [ { "prefab": "prefabs/Box" } ] } ] }"""),
        ("prefabs/Box.prefab.json", """{ "name": "Box", "components": [ { "type": "Probe", "fields": { "count": 3 } } ], "children": [ { "prefab": "prefabs/Lid" } ] }"""),
        ("prefabs/Lid.prefab.json", """{ "name": "Lid", "components": [ { "type": "Counter" } ] }"""));

    private readonly TestWorld _w = new();
    private readonly ContentLibrary _library;

    public ReadAheadTests()
    {
        _library = ContentLibrary.Open(_content.Root);
        _library.Install(_w.World);
    }

    public void Dispose()
    {
        _w.Dispose();
        _content.Dispose();
    }

    // The load must not start before the worker is done, or it would read the files itself.
    private static void Finish(Task readAhead) =>
        Assert.True(((IAsyncResult)readAhead).AsyncWaitHandle.WaitOne(TimeSpan.FromMinutes(1)), "the read-ahead never finished");

    /// <summary>
    /// Leaves op.Error to the caller, because some tests expect the load to fail.
    /// </summary>
    private SceneOperation Load()
    {
        var op = _w.World.Scenes.LoadSceneAsync("Main");
        _w.Frames(1);
        Assert.True(op.IsDone);
        return op;
    }

    [Fact]
    public void The_scene_and_its_unread_prefabs_are_parsed_ahead_and_the_load_takes_them()
    {
        Finish(_library.ReadAhead("Main"));
        // The scene, Box and Lid. Lid is named only inside Box, so prefabs have to be followed
        // through other prefabs.
        Assert.Equal(3, _library.ReadAheadCount);

        Assert.Null(Load().Error);
        // The load takes each parsed file out as it uses it, so nothing is kept in memory for a
        // second time.
        Assert.Equal(0, _library.ReadAheadCount);
        var box = GameObject.Find("Yard")!.Transform.Find("Box")!;
        Assert.Equal(3, box.GameObject.GetComponent<Probe>()!.count);
        Assert.NotNull(box.Find("Lid")!.GameObject.GetComponent<Counter>());

        // The prefabs are templates now: a second read-ahead parses the scene alone.
        Finish(_library.ReadAhead("Main"));
        Assert.Equal(1, _library.ReadAheadCount);
    }

    /// <summary>
    /// One row edits the scene and one a prefab. The parsed copy is out of date in both, and the
    /// load must notice this and read the file again.
    /// </summary>
    [Theory]
    [InlineData("scenes/Main.scene.json", """{ "objects": [ { "name": "Yard", "children": [ { "prefab": "prefabs/Box", "name": "Edited" } ] } ] }""", "Yard/Edited")]
    [InlineData("prefabs/Box.prefab.json", """{ "name": "Box", "children": [ { "name": "Edited" } ] }""", "Yard/Box/Edited")]
    public void A_file_saved_after_its_read_ahead_loads_as_it_is_now(string file, string text, string editedPath)
    {
        Finish(_library.ReadAhead("Main"));
        _content.Write(file, text);
        // The new text may be written within the same clock tick as the old one, so the time stamp
        // is moved a minute ahead to make the change visible.
        File.SetLastWriteTimeUtc(Path.Combine(_content.Root, file), DateTime.UtcNow.AddMinutes(1));

        Assert.Null(Load().Error);
        // Splits at the first slash, as the root is found by name and the rest as a path below it:
        // "Yard/Box/Edited" becomes "Yard" and "Box/Edited".
        var (root, rest) = (editedPath[..editedPath.IndexOf('/')], editedPath[(editedPath.IndexOf('/') + 1)..]);
        Assert.NotNull(GameObject.Find(root)!.Transform.Find(rest));
    }

    [Fact]
    public void A_file_that_does_not_parse_is_left_for_the_load_to_report()
    {
        // The text breaks off after a comma, so the object is never closed.
        _content.Write("prefabs/Lid.prefab.json", """{ "name": "Lid", """);
        var ahead = _library.ReadAhead("Main");
        Finish(ahead);
        // A parse error must not fault the task; the caller of a read-ahead has no use for it.
        Assert.True(ahead.IsCompletedSuccessfully);
        // The scene and Box. The broken Lid is not counted.
        Assert.Equal(2, _library.ReadAheadCount);

        var error = Assert.IsType<DataLoadException>(Load().Error);
        Assert.Contains("Lid.prefab.json", error.Message);
        Assert.Contains("not valid JSON", error.Message);
    }

    [Fact]
    public void Templates_read_ahead_are_built_one_a_call_and_the_load_clones_them()
    {
        Finish(_library.ReadAhead("Main"));
        // The box brings its lid along; the lid's own turn finds it built and only drops its parsed file.
        Assert.Equal(new[] { 1, 0, 0 }, new[] { _library.BuildAhead(1), _library.BuildAhead(1), _library.BuildAhead(1) });
        // Only the parsed scene is left, as it is not a template and waits for the load itself.
        Assert.Equal(1, _library.ReadAheadCount);

        // Built, not read again: the file on disk no longer matters to the load.
        File.Delete(Path.Combine(_content.Root, "prefabs/Box.prefab.json"));
        Assert.Null(Load().Error);
        var box = GameObject.Find("Yard")!.Transform.Find("Box")!;
        Assert.Equal(3, box.GameObject.GetComponent<Probe>()!.count);
        Assert.NotNull(box.Find("Lid")!.GameObject.GetComponent<Counter>());
        Assert.Equal(0, _library.ReadAheadCount);
    }

    [Fact]
    public void Ahead_is_done_only_once_the_read_ahead_ended_and_every_template_it_queued_is_built()
    {
        // With nothing requested yet there is nothing to wait for.
        Assert.True(_library.IsAheadDone);
        Finish(_library.ReadAhead("Main"));
        var done = new List<bool> { _library.IsAheadDone };
        // The box's turn builds the lid with it; the lid's own turn is still queued until the next call takes it.
        for (int i = 0; i < 2; i++)
        {
            _library.BuildAhead(1);
            done.Add(_library.IsAheadDone);
        }
        // False after reading, false after the box's turn, true after the lid's.
        Assert.Equal(new[] { false, false, true }, done);
    }

    [Fact]
    public void A_template_that_does_not_build_ahead_is_left_for_the_load_to_report()
    {
        _content.Write("prefabs/Lid.prefab.json", """{ "name": "Lid", "components": [ { "type": "NoSuchComponent" } ] }""");
        Finish(_library.ReadAhead("Main"));
        // Stops at the first call that builds nothing. BuildAhead must swallow the failure, or the
        // test would end here and not at the load.
        while (_library.BuildAhead(1) > 0) { }

        var error = Assert.IsType<DataLoadException>(Load().Error);
        Assert.Contains("Lid.prefab.json", error.Message);
    }

    [Fact]
    public void A_scene_outside_the_build_list_reads_nothing()
    {
        // The task is already complete when it is returned, so there is no need for Finish.
        Assert.True(_library.ReadAhead("Nowhere").IsCompletedSuccessfully);
        Assert.Equal(0, _library.ReadAheadCount);
    }
}
