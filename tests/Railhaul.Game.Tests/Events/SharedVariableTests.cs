/*
 * Checks the small parts that hold a value or show it: text and slider setters, a segment
 * observer, float variables and references, a runtime set and an enable event. Most tests build a
 * component on a new object, set its fields, call it directly and read the result. The slider is
 * different, as it copies its variable only when a frame runs. Components that act on being
 * enabled are built on an inactive object, so that their fields or handlers are in place first.
 */
using Railhaul.Engine.Objects;
using Railhaul.Engine.UI;

namespace Railhaul.Game.Tests.Events;

/// <summary>Shared variables, references, text and slider display helpers, segments and runtime sets.</summary>
[Collection(LogSinkCollection.Name)]
public class SharedVariableTests : IDisposable
{
    private readonly TestWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Text_setter_offsets_and_formats_numbers_into_every_set_text_and_shows_texts_unchanged()
    {
        var go = new GameObject("label");
        var setter = go.AddComponent<TextSetter>();
        setter.text = go.AddComponent<Text>();
        setter.tmpText = go.AddComponent<RichText>();
        setter.stringFormat = "{0} m";
        // The offset is added before formatting, so 4 shows as "5 m" and 2.5 as "3.5 m". A string
        // takes neither the offset nor the format.
        setter.offset = 1f;
        setter.SetValue(4);
        Assert.Equal(("5 m", "5 m"), (setter.text.text, setter.tmpText.text));
        setter.SetValue(2.5f);
        Assert.Equal("3.5 m", setter.text.text);
        setter.SetValue("Go!");
        Assert.Equal(("Go!", "Go!"), (setter.text.text, setter.tmpText.text));
    }

    [Fact]
    public void Text_setter_with_one_text_only_and_a_broken_format_leaves_the_text_alone()
    {
        var go = new GameObject("label");
        var setter = go.AddComponent<TextSetter>();
        setter.tmpText = go.AddComponent<RichText>();
        setter.tmpText.text = "before";
        // The format asks for a second argument where only one value is given, so formatting
        // fails. The setter must keep the old text and let no exception out, with its other text
        // field left unset.
        setter.stringFormat = "{1}";
        Railhaul.Engine.Diagnostics.Log.SetSink((_, _) => { });
        try { setter.SetValue(3f); }
        finally { Railhaul.Engine.Diagnostics.Log.SetSink(null); }
        Assert.Equal("before", setter.tmpText.text);
    }

    [Theory]
    [InlineData(5f, 0)]
    [InlineData(10f, 0)]
    [InlineData(15f, 1)]
    [InlineData(30f, 2)]
    [InlineData(31f, 0)]
    public void Value_observer_raises_the_segment_index(float value, int segment)
    {
        var o = new GameObject("obs").AddComponent<FloatValueObserver>();
        o.segments = new[] { 10f, 20f, 30f };
        // Starts at -1, which is no segment, so that an event that never fired cannot pass for
        // segment 0.
        int raised = -1;
        o.onSegmentId.AddListener(i => raised = i);
        o.SetValue(value);
        // Each segment includes its upper bound: 10 is still in segment 0, 15 is in 1 and 30 in 2.
        // A value past the last bound, such as 31, reports 0.
        Assert.Equal(segment, raised);
    }

    [Fact]
    public void Float_reference_reads_its_constant_or_its_variable()
    {
        var variable = new FloatVariable { Value = 9f };
        // The constructor that takes a number turns UseConstant on, so the 3 wins although a
        // variable holding 9 is also linked.
        var constant = new FloatReference(3f) { Variable = variable };
        Assert.True(constant.UseConstant);
        Assert.Equal(3f, (float)constant);
        var linked = new FloatReference { UseConstant = false, Variable = variable };
        Assert.Equal(9f, linked.Value);
        Assert.Throws<InvalidOperationException>(() => new FloatReference { UseConstant = false }.Value);
    }

    [Fact]
    public void Float_variable_sets_and_changes_by_numbers_or_other_variables()
    {
        var v = new FloatVariable();
        var other = new FloatVariable { Value = 2f };
        v.SetValue(5f);
        v.ApplyChange(1f);
        v.ApplyChange(other);
        // 5 is set, then 1 and the other variable's 2 are added, making 8.
        Assert.Equal(8f, v.Value);
        v.SetValue(other);
        Assert.Equal(2f, v.Value);
    }

    [Fact]
    public void Slider_setter_mirrors_the_variable_every_frame()
    {
        var go = new GameObject("bar");
        var setter = go.AddComponent<SliderSetter>();
        setter.Slider = go.AddComponent<Slider>();
        setter.Variable = new FloatVariable { Value = 0.25f };
        _w.Frames(1);
        Assert.Equal(0.25f, setter.Slider.Value);
        setter.Variable.Value = 0.75f;
        _w.Frames(1);
        Assert.Equal(0.75f, setter.Slider.Value);
    }

    [Fact]
    public void Runtime_set_holds_the_enabled_things_in_enabling_order()
    {
        var set = new ThingRuntimeSet();
        Thing Make(string name)
        {
            var go = new GameObject(name);
            // The set must be assigned before the thing enables, since enabling is what adds it.
            go.SetActive(false);
            var t = go.AddComponent<Thing>();
            t.RuntimeSet = set;
            go.SetActive(true);
            return t;
        }
        var first = Make("first");
        var second = Make("second");
        Assert.Equal(new[] { first, second }, set.Items);
        first.Enabled = false;
        Assert.Equal(new[] { second }, set.Items);
        first.Enabled = true;
        // Disabling removed the first thing, and enabling again adds it at the end; it does not
        // get its old place back.
        Assert.Equal(new[] { second, first }, set.Items);
        // The thing is already in the set, so the count must stay at 2.
        set.Add(second);
        Assert.Equal(2, set.Items.Count);
    }

    [Fact]
    public void Enable_event_raiser_fires_on_every_enabling()
    {
        var go = new GameObject("raiser");
        go.SetActive(false);
        var r = go.AddComponent<EnableEventRaiser>();
        int fired = 0;
        r.OnEnableEvent.AddListener(() => fired++);
        go.SetActive(true);
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(2, fired);
    }
}
