using Railhaul.Engine.UI;

/// <summary>Shows hit points as a row of icons: the first k of <see cref="barElements"/> are shown, the rest hidden.</summary>
public sealed class HpUIController : Component
{
    public Image[] barElements = Array.Empty<Image>();
    public float maxHp;
    [Saved] private HpBarType _hpBarType = HpBarType.SeparateIcon;

    /// <summary>How many icons show now.</summary>
    public int ShownCount
    {
        get
        {
            int n = 0;
            foreach (var e in barElements) if (e && e.GameObject.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>
    /// Shows none at 0, one while above 0 but below one icon's share, else the first (value ÷ maxHp) × (n + 1)
    /// icons, truncated, so full hit points leave no icon out.
    /// </summary>
    public void SetHp(float value)
    {
        if (_hpBarType != HpBarType.SeparateIcon) return;
        int n = barElements.Length;
        float f = value / maxHp;
        int k;
        if (value == 0f) k = 0;
        else if (f > 0f && f < 1f / n) k = 1;
        else k = (int)(f * (n + 1));
        for (int i = 0; i < n; i++)
            if (barElements[i]) barElements[i].GameObject.SetActive(i < k);
    }
}
