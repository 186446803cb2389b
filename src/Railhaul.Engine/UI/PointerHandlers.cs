using Railhaul.Engine.Hosting;
using Railhaul.Engine.Objects;

namespace Railhaul.Engine.UI;

/// <summary>Delivers a pointer event to the handlers on one object, as the pointer router and the key focus both do.</summary>
internal static class PointerHandlers
{
    /// <summary>Calls <paramref name="call"/> on every live, enabled component of <paramref name="target"/> that is a <typeparamref name="T"/>; a handler that throws is logged (unless the world rethrows).</summary>
    public static void Send<T>(World world, GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (!target.IsAlive()) return;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            var c = target.ComponentAtIndex(i);
            if (c is T h && c.IsActiveAndEnabled)
            {
                try { call(h, data); }
                catch (Exception e) when (!world.RethrowExceptions)
                {
                    Diagnostics.Log.Exception($"Pointer handler {c}", e);
                }
            }
        }
    }
}
