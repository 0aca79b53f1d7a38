using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>
/// Hands the steering choice (tilt or on-screen buttons) to the input facade, then reveals its start button. On
/// the desktop the tilt choice steers with the pointer. The chosen button wears <see cref="chosenPicture"/> and,
/// with colour cues on (the settings), is also marked in words, so the choice never shows by colour alone.
/// </summary>
public sealed class ChooseControls : Component
{
    public SceneObject? StartBtn;
    /// <summary>The two choice buttons; the chosen one wears <see cref="chosenPicture"/>, the other <see cref="otherPicture"/>.</summary>
    public UiButton? tiltBtn;
    public UiButton? buttonsBtn;
    public string chosenPicture = "button_green";
    public string otherPicture = "button_blue";

    private InputFacade? _controls;
    private string? _tiltCaption, _buttonsCaption;

    protected override void OnStarted() => _controls = World.GetSystem<InputFacade>();

    public void ActivateTilt(bool val)
    {
        // A press can come before the first frame (autoplay, tests); the facade is the world's either way.
        (_controls ??= World.GetSystem<InputFacade>()).ChangeControls(val);
        StartBtn?.SetActive(true);
        _tiltCaption ??= tiltBtn?.Caption()?.text;
        _buttonsCaption ??= buttonsBtn?.Caption()?.text;
        bool words = World.GetSystem<GameSettings>().ColourCues;
        Wear(val ? tiltBtn : buttonsBtn, chosenPicture, true, words);
        Wear(val ? buttonsBtn : tiltBtn, otherPicture, false, words);
    }

    private void Wear(UiButton? button, string picture, bool chosen, bool words)
    {
        if (button == null) return;
        var image = button.Object.GetComponent<UiImage>();
        if (image != null) image.picture = picture;
        var caption = button.Caption();
        string? plain = button == tiltBtn ? _tiltCaption : _buttonsCaption;
        if (caption != null && plain != null) caption.text = chosen && words ? "• " + plain + " •" : plain;
    }
}
