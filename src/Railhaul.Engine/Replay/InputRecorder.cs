using Railhaul.Engine.Input;

namespace Railhaul.Engine.Replay;

/// <summary>Stands between the input system and the device: every read passes through and is written down.</summary>
internal sealed class InputRecorder : IInputSource
{
    private readonly IInputSource _device;
    private readonly ReplayBuffer _out;
    private readonly InputRecord _record = new();

    public InputRecorder(IInputSource device, ReplayBuffer output)
    {
        _device = device;
        _out = output;
    }

    public IInputSource Device => _device;

    public void Read(InputSnapshot state)
    {
        _device.Read(state);
        _record.Write(state, _out);
    }
}
