using Gallop.Platform;

namespace Gallop.Game.Replay;

/// <summary>Gives the input facade a replay's device input, one recorded frame per poll.</summary>
public sealed class RecordedInputBackend(ReplayFile replay) : IInputBackend
{
    private int _change;

    /// <summary>The recorded frame the next poll gives.</summary>
    public int Frame { get; set; }

    public void Poll(InputDeviceState state)
    {
        var changes = replay.InputChanges;
        if (_change > 0 && changes[_change - 1].Frame > Frame) _change = 0;
        while (_change < changes.Count && changes[_change].Frame <= Frame) _change++;
        if (_change > 0) changes[_change - 1].Input.ApplyTo(state);
        else default(InputFrame).ApplyTo(state);
    }
}
