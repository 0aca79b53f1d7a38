using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>Hands the steering choice (tilt or on-screen buttons) to the input facade, then reveals the start button.</summary>
public sealed class ChooseControls : Component
{
    public SceneObject? StartBtn;
    /// <summary>The two choice buttons; the chosen one wears <see cref="chosenPicture"/>, the other <see cref="otherPicture"/>.</summary>
    public UiButton? tiltBtn;
    public UiButton? buttonsBtn;
    public string chosenPicture = "button_green";
    public string otherPicture = "button_blue";

    private InputFacade? _controls;

    protected override void OnStarted() => _controls = World.GetSystem<InputFacade>();

    public void ActivateTilt(bool val)
    {
        // A press can come before the first frame (autoplay, tests); the facade is the world's either way.
        (_controls ??= World.GetSystem<InputFacade>()).ChangeControls(val);
        StartBtn?.SetActive(true);
        Wear(val ? tiltBtn : buttonsBtn, chosenPicture);
        Wear(val ? buttonsBtn : tiltBtn, otherPicture);
    }

    private static void Wear(UiButton? button, string picture)
    {
        var image = button?.Object.GetComponent<UiImage>();
        if (image != null) image.picture = picture;
    }
}
