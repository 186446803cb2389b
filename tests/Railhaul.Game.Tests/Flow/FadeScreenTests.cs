/*
 * Checks how FadeScreen drives the alpha of the CanvasGroup beside it. Cover builds the pair, a
 * test starts one or more fades, and stepping the TestWorld by Dt moves them on. Alpha 1 is fully
 * covered and 0 is transparent.
 */
using Railhaul.Engine.Objects;
using Railhaul.Engine.UI;
using Vantor_Template;

namespace Railhaul.Game.Tests.Flow;

public class FadeScreenTests : IDisposable
{
    private const float Dt = 0.1f;
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    private (FadeScreen Fade, CanvasGroup Group) Cover(bool overrideDefault = false, float atStart = 0f)
    {
        var go = new GameObject("cover");
        var group = go.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // The object stays inactive until both fields are set, so activation already finds the
        // configured values.
        go.SetActive(false);
        var fade = go.AddComponent<FadeScreen>();
        fade.overrideDefaultState = overrideDefault;
        fade.assignAtStart = atStart;
        go.SetActive(true);
        return (fade, group);
    }

    [Fact]
    public void Fade_out_then_in_leaves_the_cover_transparent_after_both()
    {
        var (fade, group) = Cover();
        fade.FadeOut(0.3f);
        _w.Frames(3, Dt);
        Assert.Equal(1f, group.Alpha);
        fade.FadeIn(0.5f);
        _w.Frames(2, Dt);
        Assert.InRange(group.Alpha, 0.01f, 0.99f);
        _w.Frames(3, Dt);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Fade_uses_the_default_ease_from_the_current_alpha()
    {
        var (fade, group) = Cover();
        group.Alpha = 0.2f;
        fade.FadeOut(1f);
        _w.Frames(5, Dt);
        // Half the time gives 0.75 of the way, so alpha goes from 0.2 to 0.2 + 0.6 = 0.8.
        Assert.Equal(0.2f + 0.8f * 0.75f, group.Alpha, 3); // OutQuad(0.5)
    }

    [Fact]
    public void Starting_a_fade_does_not_stop_the_running_one_and_the_newest_decides()
    {
        var (fade, group) = Cover();
        fade.FadeOut(1f);
        _w.Frames(2, Dt);
        fade.FadeIn(0.3f);
        _w.Frames(3, Dt);
        Assert.Equal(0f, group.Alpha);
        _w.Frames(3, Dt);
        // The fade-in ended at 0.5 s; the fade-out is now 0.8 s into its 1 s.
        Assert.InRange(group.Alpha, 0.5f, 1f); // the fade-out, still running, takes over again
        _w.Frames(5, Dt);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Override_starts_fully_covered()
    {
        var (_, group) = Cover(overrideDefault: true, atStart: 1f);
        // Activation alone leaves alpha untouched; assignAtStart is applied during the first
        // frame.
        Assert.Equal(0f, group.Alpha);
        _w.Frames(1, Dt);
        Assert.Equal(1f, group.Alpha);
    }
}
