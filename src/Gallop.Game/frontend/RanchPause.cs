using Gallop.Game.Progress;
using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>
/// The ranch's pause panel: Escape (or the gamepad's Start) opens and closes it; while it shows, the game stands
/// still and the pointer is free for its buttons (resume, main menu, the controls).
/// </summary>
public sealed class RanchPause : Component
{
    public SceneObject? panel;
    public SceneObject? controlsPanel;
    public string menuScene = SceneNames.MainMenu;

    private InputFacade _input = null!;
    private bool _wasLocked;

    public bool Paused => panel != null && panel.ActiveSelf;

    protected override void OnStarted() => _input = World.GetSystem<InputFacade>();

    protected override void OnDisabled() => World.GetSystem<UiSystem>().Playing = false;

    protected override void OnFrame()
    {
        // While walking or riding the keys are the rider's; the menu focus wakes with the pause panel.
        World.GetSystem<UiSystem>().Playing = !Paused;
        if (!_input.GetKeyDown(Key.Escape)) return;
        if (controlsPanel != null && controlsPanel.ActiveSelf) HideControls();
        else if (Paused) Resume();
        else Pause();
    }

    public void Pause()
    {
        if (panel == null || Paused) return;
        panel.SetActive(true);
        Time.TimeScale = 0f;
        _wasLocked = _input.CursorLocked;
        _input.CursorLocked = false;
        _input.CursorVisible = true;
    }

    public void Resume()
    {
        if (panel == null || !Paused) return;
        panel.SetActive(false);
        controlsPanel?.SetActive(false);
        Time.TimeScale = 1f;
        _input.CursorLocked = _wasLocked;
        _input.CursorVisible = !_wasLocked;
    }

    public void GoToMainMenu()
    {
        Time.TimeScale = 1f;
        _input.CursorLocked = false;
        _input.CursorVisible = true;
        World.Scenes.Load(menuScene);
    }

    public void ShowControls() => controlsPanel?.SetActive(true);

    public void HideControls() => controlsPanel?.SetActive(false);
}
