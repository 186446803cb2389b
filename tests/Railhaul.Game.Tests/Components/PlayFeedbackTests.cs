using System.Numerics;
using Railhaul.Engine.Cameras;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.UI;

namespace Railhaul.Game.Tests.Components;

/// <summary>
/// The bump, the pop and the flash go back exactly to rest, also when triggered again half way (a second trigger
/// must restart from rest, never stack on the first); and a spawner with every pop busy reuses the oldest.
/// </summary>
[Collection(AllocationCountCollection.Name)]
public sealed class PlayFeedbackTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static ValuePop MakePop(Transform? parent = null)
    {
        var go = new GameObject("pop");
        if (parent != null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var text = go.AddComponent<WorldText>();
        text.characterSize = 0.8f;
        var pop = go.AddComponent<ValuePop>();
        pop.duration = 1f;
        pop.nearDistance = 10f;
        return pop;
    }

    public enum Feedback { Bump, Pop, Flash }

    /// <summary>What the feedback shows now, in one figure that is exactly 0 at rest.</summary>
    private sealed record Subject(Action Trigger, Func<float> Off, Func<bool> Busy);

    private static Subject Make(Feedback kind)
    {
        switch (kind)
        {
            case Feedback.Bump:
            {
                var model = new GameObject("model");
                model.Transform.LocalScale = new Vector3(1.1f, 0.5f, 1.6f);
                var rest = model.Transform.LocalScale;
                var punch = model.AddComponent<ScalePunch>();
                return new(punch.Punch, () => Vector3.Distance(model.Transform.LocalScale, rest), () => punch.IsPunching);
            }
            case Feedback.Pop:
            {
                var pop = MakePop();
                var text = pop.GetComponent<WorldText>()!;
                return new(() => pop.Show(30),
                    () => (pop.IsShowing ? 1f : 0f) + Vector3.Distance(pop.Transform.LocalPosition, new Vector3(0f, 2f, 0f)) + MathF.Abs(text.characterSize - 0.8f),
                    () => pop.IsShowing);
            }
            default:
            {
                var go = new GameObject("flash");
                var image = go.AddComponent<Image>();
                var flash = go.AddComponent<ScreenFlash>();
                flash.color = new Color(1f, 0.4f, 0.2f, 0.5f);
                return new(flash.Flash, () => image.Enabled ? 1f + image.color.a : image.color.a, () => flash.IsFlashing);
            }
        }
    }

    [Theory]
    [InlineData(Feedback.Bump, 18)]    // 0.3 s
    [InlineData(Feedback.Pop, 60)]     // 1 s
    [InlineData(Feedback.Flash, 21)]   // 0.35 s
    public void Feedback_triggered_twice_returns_exactly_to_rest(Feedback kind, int frames)
    {
        var s = Make(kind);
        _w.Frames(2);
        Assert.Equal(0f, s.Off());

        s.Trigger();
        _w.Frames(frames / 3);
        float first = s.Off();
        Assert.True(first > 0f && s.Busy(), $"{kind} shows nothing a third of the way in");
        // Again, before the first is over: it starts afresh from rest, so one third in it shows what the first did.
        s.Trigger();
        _w.Frames(frames / 3);
        Assert.Equal(first, s.Off(), 3);

        _w.Frames(frames);
        Assert.False(s.Busy());
        Assert.Equal(0f, s.Off());
    }

    /// <summary>A pop near the camera keeps the screen size it would have at the near distance; further away it is untouched.</summary>
    [Theory]
    [InlineData(30f, 1f)]
    [InlineData(10f, 1f)]
    [InlineData(5f, 0.5f)]
    [InlineData(2.5f, 0.25f)]
    public void A_pop_close_to_the_main_camera_shrinks_with_the_distance(float distance, float scale)
    {
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 2f, -distance);
        var pop = MakePop();
        var text = pop.GetComponent<WorldText>()!;
        pop.riseHeight = 0f;   // the distance stays the one given
        pop.Show(10);
        _w.Frames(30);   // past the punch: full size
        Assert.True(pop.IsShowing);
        Assert.Equal(0.8f * scale, text.characterSize, 4);
    }

    [Fact]
    public void A_spawner_makes_pops_only_up_to_its_pool_and_with_all_busy_restarts_the_oldest()
    {
        var cart = new GameObject("cart");
        var template = Carts.TrainScene.Template("pop template", t =>
        {
            t.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            t.AddComponent<WorldText>();
            t.AddComponent<ValuePop>();
        });
        var spawner = cart.AddComponent<ValuePopSpawner>();
        spawner.popPrefab = template;
        spawner.poolSize = 3;

        spawner.Pop(0);   // no text for nothing: no pop
        Assert.Equal(0, spawner.PoolCount);
        foreach (int value in new[] { 10, 20, -30 })
        {
            spawner.Pop(value);
            _w.Frames(5);
        }
        Assert.Equal(["+10", "+20", "-30"], spawner.Pops.Select(p => p.Text));
        Assert.All(spawner.Pops, p => Assert.True(p.IsShowing && p.Transform.Parent == cart.Transform));

        spawner.Pop(40);
        _w.Frames(1);
        Assert.Equal(3, spawner.PoolCount);
        Assert.Equal(["+40", "+20", "-30"], spawner.Pops.Select(p => p.Text));

        // Once they are over, the next pops reuse them.
        _w.Frames(90);
        Assert.All(spawner.Pops, p => Assert.False(p.IsShowing));
        spawner.zeroText = "+1 CART";
        spawner.Pop(0);
        Assert.Equal(3, spawner.PoolCount);
        Assert.Contains(spawner.Pops, p => p.IsShowing && p.Text == "+1 CART");
    }

    [Fact]
    public void Playing_a_pop_a_bump_a_flash_and_a_shake_allocates_nothing_per_frame()
    {
        new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        new GameObject("view").AddComponent<VirtualCamera>();
        var shake = new GameObject("shake").AddComponent<CameraShake>();
        var subjects = new[] { Make(Feedback.Bump), Make(Feedback.Pop), Make(Feedback.Flash) };
        void TriggerAll()
        {
            foreach (var s in subjects) s.Trigger();
            shake.Shake();
        }
        // Once round, so that pools and first-use caches are filled.
        TriggerAll();
        _w.Frames(70);

        TriggerAll();
        long before = GC.GetAllocatedBytesForCurrentThread();
        _w.Frames(15);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(subjects, s => Assert.True(s.Busy(), "over before the frames were counted"));
        Assert.True(shake.IsShaking);
    }
}
