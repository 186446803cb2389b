using System.Globalization;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.Tweening;

/// <summary>
/// A "+N" that pops up over a cart, rises and fades: it starts a little larger than its size, settles, climbs
/// <see cref="riseHeight"/> above where it sits and fades out over the second half of <see cref="duration"/>,
/// then hides. Losses show as "-N" in <see cref="lossColor"/>. One tween drives it, so showing it again restarts it
/// where it sits; a <see cref="ValuePopSpawner"/> keeps a few of them and hands them out in turn.
/// </summary>
public sealed class ValuePop : Component
{
    /// <summary>The text that shows the value; the one on this object when empty.</summary>
    public WorldText? label;
    /// <summary>
    /// Optional dark copy of the text, a little behind and below it, so the figure reads on sand and snow alike; it
    /// shows the same text at the same size and fades with it, in its own colour.
    /// </summary>
    public WorldText? shadow;
    public Color gainColor = new(1f, 0.87f, 0.25f);
    public Color lossColor = new(1f, 0.36f, 0.3f);
    /// <summary>World units the text climbs over its life.</summary>
    public float riseHeight = 1.6f;
    /// <summary>Seconds from appearing to gone.</summary>
    public float duration = 1f;
    /// <summary>How much larger than its size the text is at the peak of its pop (0.4 = 40 %).</summary>
    public float punch = 0.4f;
    /// <summary>
    /// Nearer to the main camera than this (world units), the text shrinks with the distance, so a pop on a cart
    /// right under the camera looks no larger than one this far away instead of filling the foot of the screen.
    /// 0 keeps the size whatever the distance.
    /// </summary>
    public float nearDistance;

    private Vector3 _restPosition;
    private float _restSize;
    private Color _color;
    private Color _shadowColor;
    private Vector3 _shadowOffset;
    private float _progress;
    private Tween _tween;
    private Action? _hide;

    /// <summary>Whether the text is on screen.</summary>
    public bool IsShowing => label.IsAlive() && label.Enabled;

    /// <summary>How far through its show the pop is, 0 to 1.</summary>
    public float Progress => _progress;

    /// <summary>The text shown last.</summary>
    public string Text => label.IsAlive() ? label.text : "";

    protected override void Awake()
    {
        if (!label.IsAlive()) label = GetComponent<WorldText>();
        if (!label.IsAlive()) { Log.Error($"ValuePop on '{Name}' has no WorldText to show its value"); return; }
        _restPosition = Transform.LocalPosition;
        _restSize = label.characterSize;
        _hide = Hide;
        label.Enabled = false;
        if (shadow.IsAlive())
        {
            _shadowColor = shadow.color;
            _shadowOffset = shadow.Transform.LocalPosition;
            shadow.Enabled = false;
        }
    }

    /// <summary>Shows the change <paramref name="value"/>: "+N" for a gain (and for 0), "-N" for a loss.</summary>
    public void Show(int value)
    {
        string text = value < 0
            ? "-" + (-(long)value).ToString(CultureInfo.InvariantCulture)
            : "+" + value.ToString(CultureInfo.InvariantCulture);
        ShowText(text, value < 0 ? lossColor : gainColor);
    }

    /// <summary>Shows <paramref name="text"/> in <paramref name="color"/> with the same rise and fade.</summary>
    public void ShowText(string text, Color color)
    {
        if (!label.IsAlive()) return;
        _tween.Kill();
        label.Text = text;
        _color = color;
        _progress = 0f;
        Apply(0f);
        // The shadow first: texts draw in the order they were switched on.
        if (shadow.IsAlive())
        {
            shadow.Text = text;
            shadow.Enabled = true;
        }
        label.Enabled = true;
        _tween = Tweens.To(new ShowProgress(this), 1f, MathF.Max(duration, 0.01f))
            .SetEase(Ease.Linear)
            .OnComplete(_hide!);
    }

    /// <summary>The pop's progress, tweened with no delegate call a frame.</summary>
    private readonly struct ShowProgress(ValuePop owner) : IFloatAccess
    {
        public object Target => owner;
        public float Value { get => owner._progress; set => owner.Apply(value); }
    }

    private void Apply(float t)
    {
        _progress = t;
        // Grow in quickly past full size, settle back, then only climb and fade.
        float size = t < 0.12f ? 0.6f + (0.4f + punch) * (t / 0.12f)
            : t < 0.3f ? 1f + punch * (1f - (t - 0.12f) / 0.18f)
            : 1f;
        float climb = 1f - (1f - t) * (1f - t) * (1f - t);
        float alpha = t < 0.5f ? 1f : 1f - (t - 0.5f) / 0.5f;
        Transform.LocalPosition = _restPosition + new Vector3(0f, riseHeight * climb, 0f);
        var l = label!;
        l.characterSize = _restSize * size * NearScale();
        l.color = new Color(_color.r, _color.g, _color.b, _color.a * alpha);
        if (shadow.IsAlive())
        {
            var d = shadow!;
            d.characterSize = l.characterSize;
            d.color = new Color(_shadowColor.r, _shadowColor.g, _shadowColor.b, _shadowColor.a * alpha);
            d.Transform.LocalPosition = _shadowOffset * size;
        }
    }

    private float NearScale()
    {
        if (nearDistance <= 0f) return 1f;
        var cam = Camera.Main;
        if (!cam) return 1f;
        float d = Vector3.Distance(cam!.Transform.Position, Transform.Position);
        return d >= nearDistance ? 1f : MathF.Max(d, 0.05f) / nearDistance;
    }

    private void Hide()
    {
        if (!label.IsAlive()) return;
        label.Enabled = false;
        Transform.LocalPosition = _restPosition;
        label.characterSize = _restSize;
        if (shadow.IsAlive()) shadow.Enabled = false;
    }
}
