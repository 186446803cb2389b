using Color = Railhaul.Engine.Rendering.Color;

/// <summary>What one colour panel of the carousel shows; made on the fly from a vehicle's skin, never saved.</summary>
public class ColorPanelData
{
    public Color color;
    /// <summary>The panel's index, the index of its skin in the vehicle's skin list.</summary>
    public int id;
    public int price;
    /// <summary>The skin is owned.</summary>
    public bool isAvailable;

    public ColorPanelData(int id, Color color, int price, bool isAvailable)
    {
        this.id = id;
        this.color = color;
        this.price = price;
        this.isAvailable = isAvailable;
    }

    /// <summary>The panel data of skin <paramref name="index"/>.</summary>
    public static ColorPanelData FromSkin(int index, SkinData skin) => new(index, skin.skinPreviewColor, skin.skinPrice, skin.isAvailableSkin);
}
