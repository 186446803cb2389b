using System.Runtime.InteropServices;
using Raylib_cs;

namespace Railhaul.Desktop.Platform;

/// <summary>
/// Catches mouse button presses and releases as the window system delivers them. Raylib keeps only the button
/// state it last saw, so a press and its release that arrive between two of its polls (a quick touchpad tap, a
/// scripted click) leave no trace there. The hook puts its own button callback in front of raylib's (which it
/// still calls) and records every change with the pointer position of that moment.
/// <para>
/// The callback setter is found through <see cref="GlfwEntry"/>; where it is not, <see cref="Install"/> says why
/// and the window falls back to raylib's sampled state.
/// </para>
/// </summary>
internal static unsafe class GlfwButtonHook
{
    private const string SetterName = "glfwSetMouseButtonCallback";
    private const int Capacity = 64;

    private static delegate* unmanaged<IntPtr, int, int, int, void> s_previous;
    private static readonly (int Button, bool Down, System.Numerics.Vector2 At)[] s_events = new (int, bool, System.Numerics.Vector2)[Capacity];
    private static int s_count;
    private static IntPtr s_window;

    /// <summary>The hook is on the window open now.</summary>
    public static bool Installed => s_window != IntPtr.Zero && s_window == (IntPtr)Raylib.GetWindowHandle();

    /// <summary>Chains the callback on the open window (once per window); returns null when done, else why it could not be.</summary>
    public static string? Install()
    {
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return "no window is open";
        if (window == s_window) return null;
        var setter = FindSetter(out string? why);
        if (setter == IntPtr.Zero) return why;
        var set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)setter;
        s_previous = set(window, &OnButton);
        s_count = 0;
        s_window = window;
        return null;
    }

    /// <summary>Queues the changes recorded since the last call into <paramref name="state"/> (unless null), oldest first, and forgets them.</summary>
    public static void Drain(Railhaul.Engine.Input.InputSnapshot? state)
    {
        if (state is not null)
            for (int i = 0; i < s_count; i++) state.QueueButton(s_events[i].Button, s_events[i].Down, s_events[i].At);
        s_count = 0;
    }

    /// <summary>The address of the window system's button-callback setter inside raylib's library, or zero with the reason.</summary>
    internal static IntPtr FindSetter(out string? why) => GlfwEntry.Find(SetterName, out why);

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        // Raylib's own callback first, so its state and pointer are as they were before the hook.
        if (s_previous != null) s_previous(window, button, action, mods);
        // GLFW: 0 released, 1 pressed; buttons 0 left, 1 right, 2 middle as in the engine.
        if ((uint)button > 2 || (uint)action > 1 || s_count >= Capacity) return;
        var m = Raylib.GetMousePosition();
        s_events[s_count++] = (button, action == 1, new System.Numerics.Vector2(m.X, Raylib.GetScreenHeight() - m.Y));
    }
}
