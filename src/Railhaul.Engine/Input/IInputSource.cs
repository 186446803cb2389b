namespace Railhaul.Engine.Input;

/// <summary>
/// A device that the input system reads once at the start of every frame: the window's mouse and keyboard,
/// or a <see cref="ScriptedInputSource"/> in headless runs and tests.
/// </summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="state"/> with what is held now. It holds the previous frame's values on entry.</summary>
    void Read(InputSnapshot state);
}
