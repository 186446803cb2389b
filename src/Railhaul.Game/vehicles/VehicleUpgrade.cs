using Event_System;
using Railhaul.Engine.Data;

/// <summary>
/// Puts the bought level of one upgrade of "Upgrade Datas" on a vehicle: raises <see cref="onValue"/> with the
/// upgraded quantity (the upgrade's start value plus its value per level for each level bought) and grows
/// <see cref="grow"/> by <see cref="scalePerLevel"/> per level (up to <see cref="maxShownLevel"/>), when it starts and
/// after every purchase.
/// </summary>
public class VehicleUpgrade : Component
{
    public int upgradeId;
    public FloatEvent onValue = new();
    /// <summary>A part that shows the upgrade (a bigger tank, a bigger engine); none to show nothing.</summary>
    public Transform? grow;
    public Vector3 scalePerLevel;
    /// <summary>The part stops growing past this level (a tank wider than the vehicle would look broken).</summary>
    public int maxShownLevel = 8;

    private Vector3 _baseScale;
    private bool _hasBase;

    /// <summary>The level applied last, -1 before the first.</summary>
    public int AppliedLevel { get; private set; } = -1;

    protected override void OnEnable()
    {
        UpgradeManager.Changed += Apply;
        Apply();
    }

    protected override void OnDisable() => UpgradeManager.Changed -= Apply;

    /// <summary>Reads the upgrade's level again and applies it.</summary>
    public void Apply()
    {
        var datas = Resources.Load<UpgradeDatas>(Constants.UPGRADE_DATAS);
        var entry = datas.IsAlive() ? datas.Entry(upgradeId) : null;
        if (entry == null) return;
        AppliedLevel = entry.currentLevel;
        onValue.Invoke(entry.Value);
        if (!grow.IsAlive()) return;
        if (!_hasBase) { _baseScale = grow.LocalScale; _hasBase = true; }
        grow.LocalScale = _baseScale + scalePerLevel * Math.Clamp(entry.currentLevel, 0, Math.Max(0, maxShownLevel));
    }
}
