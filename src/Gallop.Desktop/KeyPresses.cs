using Gallop.Platform;

namespace Gallop.Desktop;

/// <summary>Presses keys for one frame at set frame numbers (the command line's --press), through the input facade.</summary>
public sealed class KeyPresses : WorldSystem
{
    private readonly List<(Key Key, int Frame)> _presses = new();
    private readonly List<Key> _held = new();
    private int _frame;

    // Before the input facade reads, so a press counts on its own frame.
    public override int Order => -200;

    public void Add(IEnumerable<(Key Key, int Frame)> presses) => _presses.AddRange(presses);

    protected override void InputPhase(float unscaledDt)
    {
        var input = World.GetSystem<InputFacade>();
        for (int i = 0; i < _held.Count; i++) input.SetVirtualKey(_held[i], false);
        _held.Clear();
        for (int i = 0; i < _presses.Count; i++)
        {
            if (_presses[i].Frame != _frame) continue;
            input.SetVirtualKey(_presses[i].Key, true);
            _held.Add(_presses[i].Key);
        }
        _frame++;
    }
}
