using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>Hands the steering choice (tilt or on-screen buttons) to the input facade, then reveals the start button.</summary>
public sealed class ChooseControls : Component
{
    public SceneObject? StartBtn;

    private InputFacade? _controls;

    protected override void OnStarted() => _controls = World.GetSystem<InputFacade>();

    public void ActivateTilt(bool val)
    {
        // A press can come before the first frame (autoplay, tests); the facade is the world's either way.
        (_controls ??= World.GetSystem<InputFacade>()).ChangeControls(val);
        StartBtn?.SetActive(true);
    }
}
