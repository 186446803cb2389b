using Railhaul.Engine.Events;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.Tests.Events;

/// <summary>
/// Operations that return a value (a count of parts struck, a flag) bound to events: the value is dropped, the
/// operation runs with the event's or the fixed argument, and an invocation allocates nothing (a falling rock's crash
/// reaching its destruction sphere every time it lands).
/// </summary>
public sealed class EventCallTests : IDisposable
{
    private readonly TestWorld _w = new();
    public void Dispose() => _w.Dispose();

    private sealed class Counter : Component
    {
        public float Total;
        public int Calls;
        public int Strike(float damage) { Total += damage; return ++Calls; }
        public bool Knock() { Calls++; return Calls > 1; }
        public string Name2(int n) { Calls += n; return "n"; }
    }

    public enum Binding { FloatFromTheEvent, FixedFloat, NoArgument, FixedIntReturningAReference }

    [Theory]
    [InlineData(Binding.FloatFromTheEvent, 2.5f, 1)]
    [InlineData(Binding.FixedFloat, 4f, 1)]
    [InlineData(Binding.NoArgument, 0f, 1)]
    [InlineData(Binding.FixedIntReturningAReference, 0f, 3)]
    public void An_operation_returning_a_value_runs_from_an_event_and_allocates_nothing(Binding binding, float total, int calls)
    {
        var target = new GameObject("Rock").AddComponent<Counter>();
        var onCrash = new InspectorEvent<float>();
        var call = binding switch
        {
            Binding.FloatFromTheEvent => new EventCall(target, nameof(Counter.Strike)),
            Binding.FixedFloat => new EventCall(target, nameof(Counter.Strike), CallArgument.Float) { floatValue = 4f },
            Binding.NoArgument => new EventCall(target, nameof(Counter.Knock), CallArgument.None),
            _ => new EventCall(target, nameof(Counter.Name2), CallArgument.Int) { intValue = 3 },
        };
        onCrash.calls.Add(call);
        onCrash.Bind();

        onCrash.Invoke(2.5f);
        Assert.Equal(total, target.Total);
        Assert.Equal(calls, target.Calls);

        long before = GC.GetAllocatedBytesForCurrentThread();
        onCrash.Invoke(2.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2 * calls, target.Calls);
    }
}
