using Railhaul.Engine.Diagnostics;

namespace Railhaul.Engine.Hosting;

/// <summary>
/// What the program running a world does for the game: the window closes (a headless run ends) when the game asks
/// to quit, and says whether it has the player's attention. The runner registers one as a world service.
/// </summary>
public interface IApplicationHost
{
    /// <summary>Ends the program after the current frame.</summary>
    void Quit();

    /// <summary>False while the window has lost the focus to another one (never headless).</summary>
    bool IsFocused { get; }
}

/// <summary>Static view of the current world's <see cref="IApplicationHost"/> for components.</summary>
public static class Application
{
    private static IApplicationHost? Host => World.HasCurrent ? World.Current.GetService<IApplicationHost>() : null;

    /// <summary>Asks the program to end; without a host (a bare test world) it is only logged.</summary>
    public static void Quit()
    {
        if (Host is { } host) host.Quit();
        else Log.Warning("The game asked to quit, but nothing runs it that could");
    }

    public static bool IsFocused => Host?.IsFocused ?? true;
}
