using Gallop.Platform;

namespace Gallop.Game.Mission;

/// <summary>
/// Leaving the game's window in a race opens the pause panel, as the pause button would, and the race stays
/// paused until the player resumes; a race that cannot be paused just then (the countdown, the end) is left be.
/// </summary>
public sealed class PauseOnFocusLoss : Component
{
    public UiButton? pauseButton;

    private InputFacade? _input;
    private bool _wasLost;

    protected override void OnStarted() => _input = World.GetSystem<InputFacade>();

    protected override void OnFrame()
    {
        if (_input == null) return;
        bool lost = _input.FocusLost;
        if (lost && !_wasLost && pauseButton != null && pauseButton.CanBeClicked) pauseButton.Press();
        _wasLost = lost;
    }
}
