namespace Railhaul.Engine.Input;

/// <summary>
/// A world service that stands between the input system and the device it is installed with: a recorder that
/// writes every read down, or a replay that answers every read from a recording instead.
/// </summary>
public interface IInputSourceDecorator
{
    IInputSource Decorate(IInputSource device);
}
