using Gallop.Platform;

namespace Gallop.Game.Mission;

/// <summary>
/// Leaving the game's window in a race opens the pause panel, as the pause button would, and the race stays
/// paused until the player resumes; a race that cannot be paused just then (the countdown, the end) is left be.
/// While the race can be paused it is being ridden, and the UI's keyboard focus rests.
/// </summary>
public sealed class PauseOnFocusLoss : Component
{
    public UiButton? pauseButton;

    private InputFacade? _input;
    private UiSystem? _ui;
    private bool _wasLost;

    protected override void OnStarted()
    {
        _input = World.GetSystem<InputFacade>();
        _ui = World.GetSystem<UiSystem>();
    }

    protected override void OnDisabled()
    {
        if (_ui != null) _ui.Playing = false;
    }

    protected override void OnFrame()
    {
        if (_input == null) return;
        // The tutorial's cards are answered with the keys too, so they count as a menu over the race.
        var tutorial = QuestManager.ins?.TutorialPnl;
        if (_ui != null) _ui.Playing = pauseButton != null && pauseButton.CanBeClicked && !(tutorial?.ActiveInHierarchy ?? false);
        bool lost = _input.FocusLost;
        if (lost && !_wasLost && pauseButton != null && pauseButton.CanBeClicked) pauseButton.Press();
        _wasLost = lost;
    }
}
