using System.Globalization;
using Railhaul.Engine.Audio;
using Railhaul.Engine.UI;

/// <summary>
/// The win panel as it opens: a title that fits what was earned (a train that brought nothing is not praised), the
/// earned amount counted up from 0, the win sound, and the play-time HUD that must not stay under it put away.
/// </summary>
public sealed class WinPanelShow : Component
{
    public Text? title;
    public Text? caption;
    public Text? amount;
    public string earnedTitle = "LEVEL COMPLETE!";
    public string earnedCaption = "YOU EARNED";
    public string emptyTitle = "EMPTY TRAIN";
    public string emptyCaption = "FILL CARTS TO EARN MONEY";
    /// <summary>The amount's text, with the shown number as its only argument.</summary>
    public string amountFormat = "+{0}";
    /// <summary>Seconds the amount takes to count up.</summary>
    public float countTime = 1.2f;
    public AudioSource? audioSource;
    public AudioClip? winSound;
    /// <summary>Hidden as the panel opens (the steering hint, the finish's count).</summary>
    public List<GameObject> hideOnOpen = new();

    private int _earned;
    private float _elapsed;
    private bool _counting;
    private int _shown = -1;

    /// <summary>The amount on the panel.</summary>
    public int Shown => Math.Max(0, _shown);

    /// <summary>The amount the next opening shows (the train's counted value; 0 for a new level).</summary>
    public void SetEarned(int value) => _earned = Math.Max(0, value);

    protected override void OnEnable()
    {
        foreach (var go in hideOnOpen)
            if (go) go.SetActive(false);
        bool earned = _earned > 0;
        if (title.IsAlive()) title.text = earned ? earnedTitle : emptyTitle;
        if (caption.IsAlive()) caption.text = earned ? earnedCaption : emptyCaption;
        _elapsed = 0f;
        _shown = -1;
        _counting = true;
        Show(0);
        if (winSound && audioSource.IsAlive()) audioSource.PlayOneShot(winSound!);
    }

    protected override void Update()
    {
        if (!_counting) return;
        _elapsed += Time.DeltaTime;
        float p = countTime > 0f ? Math.Clamp(_elapsed / countTime, 0f, 1f) : 1f;
        // Quick at first, settling on the amount.
        float e = 1f - (1f - p) * (1f - p);
        Show((int)Math.Round(_earned * (double)e));
        if (p >= 1f) _counting = false;
    }

    private void Show(int value)
    {
        if (value == _shown) return;
        _shown = value;
        if (!amount.IsAlive()) return;
        try
        {
            amount.text = string.Format(CultureInfo.CurrentCulture, amountFormat, value);
        }
        catch (FormatException)
        {
            Log.Error($"WinPanelShow on '{GameObject.Name}': amountFormat \"{amountFormat}\" is not a valid format");
            amount.text = value.ToString(CultureInfo.CurrentCulture);
        }
    }
}
