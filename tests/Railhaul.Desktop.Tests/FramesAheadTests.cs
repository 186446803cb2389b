namespace Railhaul.Desktop.Tests;

/// <summary>
/// The first frames a player's start runs on a worker before the window draws: they must reach the first level's tap
/// screen and stop there (a frame more would play on with nobody seeing it), or stop at once when the window will not run.
/// </summary>
[Collection(GameInProcessCollection.Name)]
public sealed class FramesAheadTests : IDisposable
{
    private readonly TempFolder _data = new("railhaul-frames-ahead-");
    private readonly GameSession _session;

    public FramesAheadTests()
    {
        _session = GameSession.Start(CommandLine.Parse(["--headless", "--data-dir", _data.Path]), TextWriter.Null);
        _session.World.MakeCurrent();
    }

    public void Dispose()
    {
        _session.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void They_run_until_the_first_level_is_in_and_no_further()
    {
        var ahead = new FramesAhead();
        var levelInAfter = new List<bool>();
        ahead.Run(_session, () => levelInAfter.Add(_session.LastLoadedLevel is not null));

        Assert.Null(_session.LoadError);
        Assert.Equal(ahead.FramesRun, levelInAfter.Count);
        Assert.True(ahead.FramesRun is > 1 and < FramesAhead.MaxFrames, $"{ahead.FramesRun} frames");
        // Only the last frame has the level: the run stopped in the frame that brought it in.
        Assert.Equal([.. Enumerable.Repeat(false, ahead.FramesRun - 1), true], levelInAfter);
        Assert.Same(_session.Content, ahead.Library);
    }

    [Fact]
    public void Stopped_they_end_with_the_frame_under_way()
    {
        var ahead = new FramesAhead();
        ahead.Run(_session, ahead.Stop);

        Assert.Equal(1, ahead.FramesRun);
        Assert.Null(_session.LastLoadedLevel);
    }
}
