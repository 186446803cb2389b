/*
 * Tests how LevelProgress turns the player's position into a fraction of the level and publishes
 * it through its update event. The constructor builds a player, a start at the origin and a finish
 * 100 units along z, and a listener collects the published values in a list. Most tests call
 * Initialize, which looks the objects up by tag, then run frames and check the list. The win flag
 * is static, so it is cleared both before and after a test.
 */
using Railhaul.Engine.Objects;
using System.Numerics;
using Vantor_Template;

namespace Railhaul.Game.Tests.Flow;

public sealed class LevelProgressTests : IDisposable
{
    private readonly TestWorld _w = new();
    private readonly LevelProgress _progress;
    private readonly GameObject _player, _start, _finish;
    private readonly List<float> _values = new();

    public LevelProgressTests()
    {
        GameStates.HasWon = false;
        _player = Tagged("player", "Player", Vector3.Zero);
        _start = Tagged("start", "Respawn", Vector3.Zero);
        _finish = Tagged("finish", "Finish", new Vector3(0f, 0f, 100f));
        _progress = new GameObject("progress").AddComponent<LevelProgress>();
        _progress.playerTag = GameTag.Player;
        _progress.startTag = GameTag.Respawn;
        _progress.finishTag = GameTag.Finish;
        _progress.onUpdateLevelProgress.AddListener(_values.Add);
    }

    public void Dispose()
    {
        GameStates.HasWon = false;
        _w.Dispose();
    }

    private static GameObject Tagged(string name, string tag, Vector3 at)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = at;
        return go;
    }

    /// <summary>
    /// Drops earlier values and runs a single frame, so Assert.Single also proves that one frame
    /// publishes exactly one value. Needs Initialize first, or a won level.
    /// </summary>
    private float StepAt(Vector3 playerPosition)
    {
        _player.Transform.Position = playerPosition;
        _values.Clear();
        _w.Frames(1, 0.02f);
        return Assert.Single(_values);
    }

    [Theory]
    [InlineData(60f, 0.6f)]    // 40 from the finish
    [InlineData(98f, 1f)]      // 2 from the finish: 0.02 < 0.03
    [InlineData(96.9f, 0.969f)] // 3.1 from the finish: just outside the threshold
    [InlineData(0f, 0f)]
    [InlineData(-50f, -0.5f)]  // behind the start: not clamped below
    [InlineData(130f, 0.7f)]   // past the finish: straight-line distance
    public void Progress_is_one_minus_the_remaining_fraction(float z, float expected)
    {
        _progress.Initialize();
        Assert.Equal(100f, _progress.LevelDistance);
        Assert.Equal(expected, StepAt(new Vector3(0f, 0f, z)), 4);
    }

    [Fact]
    public void Distance_is_a_straight_line_not_along_the_track()
    {
        // The offset to the finish is 30 across and 40 along, so 50 in a straight line: 1 - 50/100
        // = 0.5.
        _progress.Initialize();
        Assert.Equal(0.5f, StepAt(new Vector3(30f, 0f, 60f)), 4); // 50 from the finish
    }

    [Fact]
    public void A_won_level_shows_full_progress_wherever_the_player_is()
    {
        // Initialize is not called here: a won level publishes 1 without having looked up any
        // object, and goes on doing so once the player is destroyed.
        GameStates.HasWon = true;
        Assert.Equal(1f, StepAt(new Vector3(0f, 0f, -500f)));
        EngineObject.Destroy(_player);
        _w.Frames(1, 0.02f);
        _values.Clear();
        _w.Frames(3, 0.02f);
        Assert.Equal(new[] { 1f, 1f, 1f }, _values);
    }

    [Fact]
    public void Nothing_is_published_before_initialising_or_when_an_object_is_missing()
    {
        _w.Frames(5, 0.02f);
        Assert.Empty(_values);

        // With the finish untagged the lookup comes back incomplete, so Initialize leaves the
        // component silent until a later call finds all three.
        _finish.Tag = "Untagged";
        _progress.Initialize();
        _w.Frames(5, 0.02f);
        Assert.Empty(_values);

        _finish.Tag = "Finish";
        _progress.Initialize();
        _w.Frames(1, 0.02f);
        Assert.Single(_values);

        EngineObject.Destroy(_finish);
        _w.Frames(1, 0.02f);
        _values.Clear();
        _w.Frames(5, 0.02f);
        Assert.Empty(_values);
    }

    [Fact]
    public void Start_and_finish_at_one_place_publish_nothing()
    {
        // The level length becomes 0, which cannot serve as a divisor, so no value is expected.
        _finish.Transform.Position = Vector3.Zero;
        _progress.Initialize();
        _w.Frames(5, 0.02f);
        Assert.Empty(_values);
    }

    [Fact]
    public void Tags_match_the_whole_text_exactly()
    {
        _player.Tag = "player";
        _progress.Initialize();
        Assert.Null(_progress.player);
        _player.Tag = "Player";
        _progress.Initialize();
        Assert.Same(_player.Transform, _progress.player);
    }
}
