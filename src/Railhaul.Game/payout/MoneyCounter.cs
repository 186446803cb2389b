using System.Globalization;
using Railhaul.Engine.UI;

/// <summary>
/// The HUD's money. It follows the stored money (<see cref="SetMoney"/>, from the money holder's change event), but
/// counts up to a higher amount instead of jumping to it; spending shows at once. While the coins of a payout land
/// it runs ahead of the store by what they bring (<see cref="Lead"/>): the store catches up as the level is passed,
/// so the amount never jumps then either.
/// </summary>
public sealed class MoneyCounter : Component
{
    public Text? text;
    /// <summary>Seconds a count-up takes to close the gap (a payout's lead keeps it this far behind the coins).</summary>
    public float countTime = 0.25f;

    private int _stored;
    private bool _known;
    private double _shown;
    private double _speed;
    private int _written = int.MinValue;
    private bool _leading;
    private int _leadBase, _leadAmount;
    private float _clock, _leadStart, _leadEnd;

    /// <summary>The amount on screen.</summary>
    public int Shown => (int)Math.Floor(_shown);

    /// <summary>Whether coins are bringing money ahead of the store.</summary>
    public bool IsLeading => _leading;

    /// <summary>The stored money changed. The first amount and any fall show at once; a rise is counted up.</summary>
    public void SetMoney(int money)
    {
        _stored = money;
        if (_leading && money >= MoneyHelper.Add(_leadBase, _leadAmount)) _leading = false;
        if (!_known || (money < _shown && !_leading))
        {
            _known = true;
            _shown = money;
            _speed = 0;
            Write();
        }
    }

    /// <summary>
    /// Counts <paramref name="amount"/> in ahead of the store, evenly from <paramref name="delay"/> to
    /// <paramref name="delay"/> + <paramref name="duration"/> seconds from now (as the coins land).
    /// </summary>
    public void Lead(int amount, float delay, float duration)
    {
        if (amount <= 0) return;
        _leadBase = Math.Max(_stored, Shown);
        _leadAmount = amount;
        _leadStart = _clock + Math.Max(0f, delay);
        _leadEnd = _leadStart + Math.Max(0.01f, duration);
        _leading = true;
    }

    /// <summary>Drops a lead the store never caught up with (a new level was loaded): the stored amount shows again.</summary>
    public void EndLead()
    {
        if (!_leading) return;
        _leading = false;
        SetMoney(_stored);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        _clock += dt;
        double target = _stored;
        if (_leading)
        {
            float p = Math.Clamp((_clock - _leadStart) / (_leadEnd - _leadStart), 0f, 1f);
            target = Math.Max(target, Math.Min((double)_leadBase + (double)_leadAmount * p, int.MaxValue));
        }
        double gap = target - _shown;
        if (gap <= 0)
        {
            _speed = 0;
            return;
        }
        // Fast enough to close the gap in countTime, never slower than it was: a growing gap speeds the count up.
        _speed = Math.Max(_speed, gap / Math.Max(0.01f, countTime));
        _shown = Math.Min(target, _shown + Math.Max(1.0, _speed * dt));
        Write();
    }

    private void Write()
    {
        int shown = Shown;
        if (shown == _written || !text.IsAlive()) return;
        _written = shown;
        text.text = shown.ToString(CultureInfo.CurrentCulture);
    }
}
