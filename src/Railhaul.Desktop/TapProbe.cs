using System.Numerics;
using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;
using Railhaul.Engine.Rendering;
using Railhaul.Engine.UI;

namespace Railhaul.Desktop;

/// <summary>
/// Whether a tap at a screen point would reach a button that acts on it: the topmost UI graphic there (a cover
/// still fading catches the tap first) belongs to an enabled, interactable button or to a child of one.
/// </summary>
internal static class TapProbe
{
    public static bool AcceptsTap(World world, Vector2 screenPoint)
    {
        var hit = UIHitTest.Topmost(RenderRegistry.Of(world), screenPoint);
        for (var t = hit != null ? hit.Transform : null; t != null; t = t.Parent)
        {
            var button = t.GameObject.GetComponent<Button>();
            if (button.IsAlive()) return button.IsActiveAndEnabled && button.interactable;
        }
        return false;
    }
}
