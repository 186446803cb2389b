using System.Diagnostics.CodeAnalysis;

namespace Railhaul.Engine.Objects;

/// <summary>
/// <c>obj.IsAlive()</c> is the same test as <c>if (obj)</c> (set and not destroyed), but the compiler's nullable
/// analysis sees it: after <c>if (cart.IsAlive())</c> the cart is known to be set, so no <c>cart!</c> is needed.
/// The bool conversion cannot carry that annotation.
/// </summary>
public static class AliveExtensions
{
    public static bool IsAlive<T>([NotNullWhen(true)] this T? obj) where T : EngineObject => EngineObject.IsAlive(obj);
}
