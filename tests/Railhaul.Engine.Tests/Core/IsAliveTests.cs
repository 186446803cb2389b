using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Tests.Core;

/// <summary>obj.IsAlive() must answer exactly as the bool conversion does, in every state an object goes through.</summary>
public sealed class IsAliveTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    private sealed class Probe : Component { public int Hits; }

    public enum State { Unset, Live, DestroyAsked, Destroyed, DestroyedImmediately, ParentDestroyed, InactiveObject, DisabledComponent }

    private Probe? Make(State state)
    {
        if (state == State.Unset) return null;
        var parent = new GameObject("parent");
        var go = new GameObject("probe");
        go.Transform.SetParent(parent.Transform, false);
        var probe = go.AddComponent<Probe>();
        switch (state)
        {
            case State.DestroyAsked: EngineObject.Destroy(probe); break; // still alive until the end of the frame
            case State.Destroyed: EngineObject.Destroy(probe); _w.Frames(1); break;
            case State.DestroyedImmediately: EngineObject.DestroyImmediate(go); break;
            case State.ParentDestroyed: EngineObject.Destroy(parent); _w.Frames(1); break;
            case State.InactiveObject: go.SetActive(false); break;
            case State.DisabledComponent: probe.Enabled = false; break;
        }
        return probe;
    }

    [Theory]
    [InlineData(State.Unset, false)]
    [InlineData(State.Live, true)]
    [InlineData(State.DestroyAsked, true)]
    [InlineData(State.Destroyed, false)]
    [InlineData(State.DestroyedImmediately, false)]
    [InlineData(State.ParentDestroyed, false)]
    [InlineData(State.InactiveObject, true)]
    [InlineData(State.DisabledComponent, true)]
    public void Answers_as_the_bool_conversion_does(State state, bool alive)
    {
        var probe = Make(state);
        bool converted = probe;
        Assert.Equal(alive, converted);
        Assert.Equal(converted, probe.IsAlive());
        Assert.Equal(probe != null, probe.IsAlive());
        // The same on the object the component sits on, through a base-typed reference.
        EngineObject? owner = (object?)probe is null ? null : probe!.GameObject;
        Assert.Equal((bool)owner, owner.IsAlive());
    }

    [Fact]
    public void A_true_answer_lets_the_reference_be_used_without_a_bang()
    {
        // Compiles without 'probe!' only because IsAlive tells the nullable analysis (warnings fail the build).
        var probe = Make(State.Live);
        if (probe.IsAlive()) probe.Hits++;
        Assert.Equal(1, probe!.Hits);
    }
}
