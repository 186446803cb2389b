using Railhaul.Engine.Diagnostics;
using Railhaul.Engine.Events;
using Railhaul.Engine.Objects;
using Railhaul.Engine.UI;

namespace Railhaul.Engine.Adverts;

/// <summary>
/// Plays the game's own rewarded advert: a full-screen card with a countdown, no network involved. One lives in the
/// persistent scene; each rewarded flow asks it through its <see cref="RewardedAdvertPlacement"/>. When the countdown
/// runs out the overlay goes away and the placement's <c>onRewarded</c> fires; the card's close button
/// (<see cref="Close"/>) ends it at once and fires the placement's <c>onClosedEarly</c> instead.
/// The countdown runs on unscaled engine time, so an advert shown over a paused game still ends.
/// </summary>
public sealed class RewardedAdvertService : Component
{
    public const float DefaultDuration = 5f;

    // Rendered as this plus the whole seconds left.
    private const string CountdownLabel = "Reward in ";

    /// <summary>The full-screen card root, inactive until shown; a raycast-target image on it keeps taps off the game below.</summary>
    public GameObject? overlay;

    /// <summary>The advert cards under the overlay; each advert shows the next one, round-robin.</summary>
    public GameObject[] cards = Array.Empty<GameObject>();

    /// <summary>Shows the whole seconds left, rounded up.</summary>
    public Text? countdownText;

    /// <summary>Optional: an object whose <see cref="Slider"/> (else filled <see cref="Image"/>) runs down from full to empty.</summary>
    public GameObject? progress;

    /// <summary>Seconds an advert runs before it rewards. Read when an advert starts.</summary>
    public float duration = DefaultDuration;

    /// <summary>Raised after the overlay appears.</summary>
    public InspectorEvent onShown = new();

    /// <summary>Raised after the overlay goes away, whether the advert ran out or was closed; before the placement hears the outcome.</summary>
    public InspectorEvent onFinished = new();

    private RewardedAdvertPlacement? _placement;
    private bool _showing;
    private double _startedAt;
    private float _length;
    private int _nextCard;
    private int _shownSeconds = -1;
    private string?[] _labels = Array.Empty<string?>();
    private Slider? _slider;
    private Image? _fill;

    public bool IsShowing => _showing;

    /// <summary>Unscaled seconds until the reward; 0 when nothing shows.</summary>
    public float SecondsLeft => _showing ? MathF.Max(0f, _length - (float)(World.Clock.UnscaledTime - _startedAt)) : 0f;

    /// <summary>Starts an advert for <paramref name="placement"/>. False, and nothing changes, while one is already showing
    /// or when the service cannot run one.</summary>
    public bool Show(RewardedAdvertPlacement placement)
    {
        if (_showing) return false;
        if (placement == null)
        {
            Log.Warning($"{Name}: an advert was asked for without a placement");
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            // An inactive service never counts down, so the player would be stuck behind the card.
            Log.Warning($"{Name}: cannot show an advert while the service is inactive");
            return false;
        }
        if (overlay == null)
        {
            Log.Error($"{Name}: has no overlay to show the advert on");
            return false;
        }

        _placement = placement;
        _showing = true;
        _startedAt = World.Clock.UnscaledTime;
        _length = duration > 0f ? duration : 0f; // NaN counts as no wait rather than an advert that never ends
        _shownSeconds = -1;
        ShowNextCard();
        FindProgress();
        overlay.SetActive(true);
        Display(_length);
        onShown.Invoke();
        return true;
    }

    /// <summary>The card's close button: hides the advert at once and grants nothing.</summary>
    public void Close()
    {
        if (!_showing) return;
        var placement = End();
        onFinished.Invoke();
        if (placement.IsAlive()) placement.onClosedEarly.Invoke();
    }

    protected internal override void Update()
    {
        if (!_showing) return;
        float left = SecondsLeft;
        if (left > 0f)
        {
            Display(left);
            return;
        }
        var placement = End();
        onFinished.Invoke();
        // A placement whose scene went away while its advert ran has no one left to reward.
        if (placement.IsAlive()) placement.onRewarded.Invoke();
    }

    // Deactivated or destroyed mid-advert: the advert did not run out and the player did not close it, so nothing is told.
    protected internal override void OnDisable()
    {
        if (_showing) End();
    }

    private RewardedAdvertPlacement? End()
    {
        _showing = false;
        if (overlay.IsAlive()) overlay.SetActive(false);
        var placement = _placement;
        _placement = null;
        return placement;
    }

    private void ShowNextCard()
    {
        if (cards.Length == 0) return;
        int pick = _nextCard % cards.Length;
        _nextCard = (pick + 1) % cards.Length;
        for (int i = 0; i < cards.Length; i++)
            if (cards[i]) cards[i].SetActive(i == pick);
    }

    private void FindProgress()
    {
        _slider = null;
        _fill = null;
        if (!progress.IsAlive()) return;
        _slider = progress.GetComponent<Slider>();
        if (!_slider.IsAlive()) _fill = progress.GetComponent<Image>();
    }

    private void Display(float left)
    {
        float share = _length > 0f ? left / _length : 0f;
        if (_slider.IsAlive()) _slider.NormalizedValue = share;
        else if (_fill.IsAlive()) _fill.FillAmount = share;

        int seconds = (int)MathF.Ceiling(left);
        if (seconds == _shownSeconds || !countdownText.IsAlive()) return;
        _shownSeconds = seconds;
        countdownText.text = Label(seconds);
    }

    // One text per whole second, made the first time that second is shown and kept for every later advert.
    private string Label(int seconds)
    {
        if (seconds >= _labels.Length) Array.Resize(ref _labels, seconds + 1);
        return _labels[seconds] ??= CountdownLabel + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
