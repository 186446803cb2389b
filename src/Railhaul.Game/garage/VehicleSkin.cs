using Railhaul.Engine.Rendering;
using Color = Railhaul.Engine.Rendering.Color;

/// <summary>
/// On the root of a vehicle model: the renderers that wear the vehicle's colour (body panels, not tyres or glass).
/// Painting gives each of them its own material copy, so a painted stand copy or player model never changes the
/// shared material of another vehicle.
/// </summary>
public class VehicleSkin : Component
{
    public MeshRenderer[] paintedRenderers = Array.Empty<MeshRenderer>();

    /// <summary>The colour last painted, or null while the model wears its authored colours.</summary>
    public Color? PaintedColor { get; private set; }

    public void Paint(Color color)
    {
        PaintedColor = color;
        for (int i = 0; i < paintedRenderers.Length; i++)
        {
            var r = paintedRenderers[i];
            if (r) r.Material.color = color;
        }
    }
}
