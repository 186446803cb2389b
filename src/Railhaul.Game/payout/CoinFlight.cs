using Railhaul.Engine.Audio;
using Railhaul.Engine.Input;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.UI;

/// <summary>
/// The payout's coins: HUD images that fly one after another from a point in the world (the step the score arrow
/// reached) to the HUD's money, with a sound as each lands, while the <see cref="MoneyCounter"/> counts the earned
/// amount in with them. Presentation only: the money is paid by the finish.
/// </summary>
public sealed class CoinFlight : Component
{
    /// <summary>The coin images, hidden while they do not fly; as many fly as there are.</summary>
    public List<RectTransform> coins = new();
    /// <summary>Where they land (the HUD coin).</summary>
    public RectTransform? target;
    public MoneyCounter? counter;
    public AudioSource? audioSource;
    public AudioClip? coinSound;
    /// <summary>Seconds one coin is in the air.</summary>
    public float flightTime = 0.55f;
    /// <summary>Seconds between two coins leaving.</summary>
    public float interval = 0.1f;
    /// <summary>How far the path bows sideways, as a share of its length.</summary>
    public float bow = 0.25f;

    private int _earned;
    private bool _flying;
    private float _elapsed;
    private int _landed;
    private Vector2 _from, _to;

    public bool IsFlying => _flying;

    /// <summary>How many coins have landed in the current or last flight.</summary>
    public int Landed => _landed;

    /// <summary>The amount the coins of the next flight bring (the train's counted value).</summary>
    public void SetEarned(int amount) => _earned = Math.Max(0, amount);

    /// <summary>Sends the coins from where <paramref name="from"/> is on screen; nothing flies for a payout of 0.</summary>
    public void Launch(GameObject from)
    {
        if (_earned <= 0 || coins.Count == 0) return;
        _from = ScreenPointOf(from);
        _to = target.IsAlive() ? target.GetScreenRect().Center : new Vector2(Screen.Width, Screen.Height);
        _elapsed = 0f;
        _landed = 0;
        _flying = true;
        // The count runs from the first landing to the last.
        if (counter.IsAlive()) counter.Lead(_earned, flightTime, interval * (coins.Count - 1));
        Place();
    }

    /// <summary>Hides every coin and stops the flight (a new level was loaded).</summary>
    public void ResetFlight()
    {
        _flying = false;
        foreach (var c in coins)
            if (c) c.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!_flying) return;
        _elapsed += Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        int landedNow = 0;
        var path = _to - _from;
        var side = new Vector2(-path.Y, path.X) * bow;
        for (int i = 0; i < coins.Count; i++)
        {
            var coin = coins[i];
            if (!coin) continue;
            float t = (_elapsed - i * interval) / flightTime;
            if (t >= 1f) { landedNow++; coin.GameObject.SetActive(false); continue; }
            if (t < 0f) { coin.GameObject.SetActive(false); continue; }
            // Slow out of the world, fast into the counter, on a bowed path.
            float e = t * t;
            var at = _from + path * e + side * (4f * t * (1f - t));
            if (!coin.GameObject.ActiveSelf) coin.GameObject.SetActive(true);
            coin.SetScreenPosition(at);
        }
        if (landedNow > _landed)
        {
            _landed = landedNow;
            if (coinSound && audioSource.IsAlive()) audioSource.PlayOneShot(coinSound!);
        }
        if (_landed >= coins.Count) _flying = false;
    }

    private static Vector2 ScreenPointOf(GameObject from)
    {
        var cam = Camera.Main;
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        if (cam == null || !from) return centre;
        var p = cam.WorldToScreenPoint(from.Transform.Position);
        return p.Z > 0f ? new Vector2(p.X, p.Y) : centre;
    }
}
