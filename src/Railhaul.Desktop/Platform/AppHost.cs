using Railhaul.Engine.Hosting;

namespace Railhaul.Desktop.Platform;

/// <summary>
/// The program's side of <see cref="IApplicationHost"/>: the game's quit is noted for the runner's loop to end on
/// (the window closes, a headless run stops), and the window keeps <see cref="Focused"/> up to date.
/// </summary>
internal sealed class AppHost : IApplicationHost
{
    public bool QuitRequested { get; private set; }

    /// <summary>Set by the window every frame; a headless run is always focused.</summary>
    public bool Focused { get; set; } = true;

    public void Quit() => QuitRequested = true;

    public bool IsFocused => Focused;
}
