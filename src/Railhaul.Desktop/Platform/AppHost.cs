using Railhaul.Engine.Hosting;

namespace Railhaul.Desktop.Platform;

/// <summary>
/// The program's side of <see cref="IApplicationHost"/>: the game's quit is noted for the runner's loop to end on
/// (the window closes, a headless run stops). The focus is the input's (the window's device reports it), so that a
/// recorded run keeps it and its replay pauses where the run did.
/// </summary>
internal sealed class AppHost : IApplicationHost
{
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public bool IsFocused => Railhaul.Engine.Input.Input.IsFocused;
}
