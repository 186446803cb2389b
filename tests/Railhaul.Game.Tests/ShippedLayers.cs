using System.Runtime.CompilerServices;

namespace Railhaul.Game.Tests;

/// <summary>As at the game's start: the shipped content names the game's layers, which code-built fixtures use.</summary>
internal static class ShippedLayers
{
    [ModuleInitializer]
    internal static void Resolve() =>
        GameLayers.Resolve(Railhaul.Engine.Data.ContentLibrary.Open(Vehicles.ShippedContent.Root).LayerTable);
}
