/*
 * Builds a small level from JSON and checks that references, renamed fields and event wiring work
 * once it is loaded. The constructor writes a content folder to disk, installs it in the test
 * world and loads the scene, so a test starts with its objects in place. One test follows the
 * walker along its route, the other runs the countdown until it reaches the arbiter. The numbers
 * in Scene and the frame counts in the tests depend on each other and have to be changed together.
 */
using Railhaul.Engine.Data;
using Railhaul.Engine.Objects;
using System.Numerics;
using Vantor_Template;

namespace Railhaul.Game.Tests.Characters;

/// <summary>A walker, its route, a countdown and an arbiter written as scene data, the way levels are built.</summary>
public sealed class LoadedFromSceneDataTests : IDisposable
{
    /// <summary>
    /// The route refers to waypoints listed after it, so references must resolve whatever the
    /// order. WP0 is 1.5 from the walker's start, inside its reach of 2.5, while WP1 is far
    /// outside. The event names its method as text, so renaming OnWin would break the wiring
    /// without a compile error.
    /// </summary>
    private const string Scene = """
        {
          "objects": [
            { "id": "route", "name": "Route", "components": [ { "type": "WayPath", "fields": {
                "path": [ { "ref": "wp0", "component": "Waypoint" }, { "ref": "wp1", "component": "Waypoint" } ],
                "lineColor": "#FF0000" } } ] },
            { "id": "wp0", "name": "WP0", "position": [0, 0, 1.5], "components": [ { "type": "Waypoint", "fields": {
                "nextWayPoint": { "ref": "wp1", "component": "Waypoint" } } } ] },
            { "id": "wp1", "name": "WP1", "position": [10, 0, 0], "components": [ { "type": "Waypoint" } ] },
            { "name": "Walker", "components": [
                { "type": "CustomCharacterController", "fields": { "useAutoRun": false, "speedModifier": 2, "_characterWalkerType": "XZ", "rotateSpeed": 50 } },
                { "type": "CharacterWaypointWalker", "fields": { "waypath": { "ref": "route", "component": "WayPath" }, "minimalDistanceToNextWaypoint": 2.5 } } ] },
            { "name": "Countdown", "components": [ { "type": "Vantor_Template.StartGameCounter", "fields": {
                "steps": [ { "ref": "three" }, { "ref": "go" } ], "intervals": [1, 0.5],
                "onEndEvent": [ { "target": { "ref": "arbiter", "component": "Vantor_Template.WinChecker" }, "method": "OnWin" } ] } } ] },
            { "id": "three", "name": "3" },
            { "id": "go", "name": "GO", "active": false },
            { "id": "arbiter", "name": "Arbiter", "components": [ { "type": "Vantor_Template.WinChecker" } ] }
          ]
        }
        """;

    private readonly TempFolder _temp = new("railhaul-content-");
    private string _root => _temp.Path;
    private readonly TestWorld _w = new();

    public LoadedFromSceneDataTests()
    {
        // The name Slice has to agree in the build list, the file name and the load call.
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        File.WriteAllText(Path.Combine(_root, "build.json"), """{ "scenes": ["Slice"] }""");
        File.WriteAllText(Path.Combine(_root, "scenes", "Slice.scene.json"), Scene);
        ContentLibrary.Open(_root).Install(_w.World);
        var op = _w.World.Scenes.LoadSceneAsync("Slice");
        // Loading completes during a frame, so one has to run before IsDone and Error are checked.
        _w.Frames(1, 0.02f);
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
    }

    public void Dispose()
    {
        // The world goes before the folder its content was loaded from.
        _w.Dispose();
        _temp.Dispose();
    }

    [Fact]
    public void Walker_route_and_saved_fields_come_from_the_data()
    {
        var walker = EngineObject.FindFirstObjectOfType<CharacterWaypointWalker>()!;
        var controller = walker.GetComponent<CustomCharacterController>()!;
        var path = EngineObject.FindFirstObjectOfType<WayPath>()!;
        Assert.Equal(2, path.PathNodeCount);
        Assert.Equal(1f, path.LineColor.r);
        Assert.Equal(2f, controller.verticalSpeedModifier); // written under the old name
        Assert.Equal(2.5f, walker.MinimalDistanceToNextWaypoint);

        Assert.Equal("WP0", walker.CurrentWayPoint!.Name);
        // The first step finds it within 2.5 of WP0, so it aims at WP1, to the right.
        _w.Frames(1, 0.02f);
        Assert.Equal("WP1", walker.CurrentWayPoint!.Name);
        // With the step above this makes 11 steps of 5.4 × 2 × 0.02 = 0.216, about 2.376 in all.
        // Length measures the straight line from the origin, so the tolerance also has to cover
        // the slight bend of the path.
        _w.Frames(10, 0.02f);
        Assert.True(walker.Transform.Forward.X > 0f);
        Assert.True(walker.Transform.Position.Z > 0f);
        // The forward step is doubled by the loaded modifier: 5.4 × 2 × 0.02 per step, 11 steps.
        Assert.InRange(walker.Transform.Position.Length(), 11 * 0.216f - 0.01f, 11 * 0.216f + 0.01f);
    }

    [Fact]
    public void Countdown_wired_to_the_arbiter_wins_once_when_it_ends()
    {
        var counter = EngineObject.FindFirstObjectOfType<StartGameCounter>()!;
        var arbiter = EngineObject.FindFirstObjectOfType<WinChecker>()!;
        int wins = 0;
        arbiter.onActualWin.AddListener(() => wins++);
        counter.StartCounter();
        // 60 frames are 1.2 s: past the first interval of 1 s, but short of the end at 1 + 0.5 =
        // 1.5 s.
        _w.Frames(60, 0.02f);
        Assert.Equal(0, wins);
        // Find sees active objects only: GO is shown, 3 is hidden.
        Assert.NotNull(GameObject.Find("GO"));
        Assert.Null(GameObject.Find("3"));
        // Brings the total to 1.6 s, just past the end of the countdown.
        _w.Frames(20, 0.02f);
        Assert.Equal(1, wins);
        counter.StartCounter();
        // Two seconds, enough for the whole 1.5 s countdown to run a second time.
        _w.Frames(100, 0.02f);
        Assert.Equal(1, wins); // the second end claims again, the arbiter ignores it
        Assert.True(arbiter.AlreadyWin);
    }
}
