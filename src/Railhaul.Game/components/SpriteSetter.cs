/*
 * Swaps the picture on one UI image; without a live target the call does nothing.
 */
using Railhaul.Engine.Rendering;
using Railhaul.Engine.UI;

/// <summary>Sets a UI image's sprite.</summary>
public class SpriteSetter : Component
{
    public Image? target;

    public void SetSprite(Sprite sprite)
    {
        if (target.IsAlive()) target.sprite = sprite;
    }
}
