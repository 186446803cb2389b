using System.Xml.Serialization;
using Railhaul.Engine.Rendering;

/// <summary>One colour of one vehicle: a definition's offer, or an item's own copy with its ownership flag.</summary>
[Serializable]
public class SkinData
{
    /// <summary>A label; left out of the item file when empty.</summary>
    public string? skinName;
    public bool isAvailableSkin;
    public int skinPrice;
    public Color skinPreviewColor = Color.White;

    public SkinData() { }

    public SkinData(bool isAvailableSkin, int skinPrice, Color skinPreviewColor)
    {
        this.isAvailableSkin = isAvailableSkin;
        this.skinPrice = skinPrice;
        this.skinPreviewColor = skinPreviewColor;
    }

    public SkinData(SkinData source)
    {
        skinName = source.skinName;
        isAvailableSkin = source.isAvailableSkin;
        skinPrice = source.skinPrice;
        skinPreviewColor = source.skinPreviewColor;
    }

    // An empty name is written like a missing one, so a file made from data without labels stays as short as the form asks.
    [XmlIgnore] public bool skinNameSpecified => !string.IsNullOrEmpty(skinName);
}
