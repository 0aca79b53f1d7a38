using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>A keyboard shortcut for an on-screen button (Escape for pause): clicks it when it could be clicked.</summary>
public sealed class KeyShortcut : Component
{
    public UiButton? button;
    public Key key = Key.Escape;
    private InputFacade? _input;

    protected override void OnStarted() => _input = World.GetSystem<InputFacade>();

    protected override void OnFrame()
    {
        if (_input != null && button != null && _input.GetKeyDown(key)) button.Press();
    }
}
