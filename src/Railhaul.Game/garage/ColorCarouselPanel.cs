using System.Globalization;
using Event_System;
using Railhaul.Engine.Tweening;
using Railhaul.Engine.UI;

/// <summary>
/// One colour panel of the garage's colour carousel: the colour, and while it is not owned its price and, on the
/// centred panel, a buy caption. The carousel's scroll view tells it when it becomes or stops being the centred one.
/// </summary>
public class ColorCarouselPanel : Component, IScrollSnapPanel
{
    public int id;
    /// <summary>Invoked with <see cref="id"/> on a click, centred or not: the inventory decides whether it buys.</summary>
    public IntEvent onClickColorPanel = new();
    public Text? priceText;
    public Text? buyText;
    public Image? mainPanel;
    /// <summary>Format of the price caption; reset to "{0}" on every select and deselect.</summary>
    public string stringFormat = "{0}";
    public string price = "";
    public Vector3 selectedSize = Vector3.One;
    public Vector3 nonSelectedSize = new(0.7f, 0.7f, 0.7f);
    public float tweenDuration = 0.3f;
    private bool _isAvailable;

    private Tween _scaleTween;
    private string? _shownFormat, _shownPrice;

    public string Price
    {
        get => price;
        set
        {
            price = value;
            UpdateText();
        }
    }

    public void SetData(ColorPanelData colorPanelData)
    {
        id = colorPanelData.id;
        price = colorPanelData.price.ToString(CultureInfo.InvariantCulture);
        UpdateText();
        if (mainPanel.IsAlive()) mainPanel.color = colorPanelData.color;
        if (priceText.IsAlive()) priceText.GameObject.SetActive(!colorPanelData.isAvailable);
        _isAvailable = colorPanelData.isAvailable;
        if (buyText.IsAlive()) buyText.GameObject.SetActive(!colorPanelData.isAvailable);
        ScalePrice(nonSelectedSize);
    }

    public void OnSelect()
    {
        stringFormat = "{0}";
        ScalePrice(selectedSize);
        if (buyText.IsAlive()) buyText.GameObject.SetActive(!_isAvailable);
        UpdateText();
    }

    public void OnDeselect()
    {
        stringFormat = "{0}";
        ScalePrice(nonSelectedSize);
        if (buyText.IsAlive()) buyText.GameObject.SetActive(false);
        UpdateText();
    }

    /// <summary>Bound to the panel's button in scene data.</summary>
    public void OnClickPanel() => onClickColorPanel.Invoke(id);

    void IScrollSnapPanel.OnPanelSelected() => OnSelect();

    void IScrollSnapPanel.OnPanelDeselected() => OnDeselect();

    private void UpdateText()
    {
        if (!priceText.IsAlive()) return;
        // Selecting and deselecting re-format the same caption; the text is only made again when it would differ.
        if (ReferenceEquals(stringFormat, _shownFormat) && ReferenceEquals(price, _shownPrice)) return;
        _shownFormat = stringFormat;
        _shownPrice = price;
        priceText.text = string.Format(CultureInfo.InvariantCulture, stringFormat, price);
    }

    private void ScalePrice(Vector3 size)
    {
        if (!priceText.IsAlive()) return;
        // A quick swipe selects and deselects within one tween: the newer change replaces the older.
        _scaleTween.Kill();
        _scaleTween = priceText.Transform.TweenScale(size, tweenDuration);
    }
}
