using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>
/// Hands the steering choice (tilt or on-screen buttons) to the input facade, then reveals its start button. On
/// the desktop the tilt choice steers with the pointer. The chosen button turns green and, with colour cues on
/// (the settings), is also marked in words, so the choice never shows by colour alone.
/// </summary>
public sealed class ChooseControls : Component
{
    public SceneObject? StartBtn;
    public UiButton? tiltButton, buttonsButton;
    public string chosenPicture = "button_green", otherPicture = "button_blue";

    private InputFacade? _controls;
    private string? _tiltCaption, _buttonsCaption;

    protected override void OnStarted() => _controls = World.GetSystem<InputFacade>();

    public void ActivateTilt(bool val)
    {
        // A press can come before the first frame (autoplay, tests); the facade is the world's either way.
        (_controls ??= World.GetSystem<InputFacade>()).ChangeControls(val);
        StartBtn?.SetActive(true);
        Mark(val ? tiltButton : buttonsButton, val ? buttonsButton : tiltButton);
    }

    public void ChooseTilt() => ActivateTilt(true);

    public void ChooseButtons() => ActivateTilt(false);

    private void Mark(UiButton? chosen, UiButton? other)
    {
        _tiltCaption ??= tiltButton?.Caption()?.text;
        _buttonsCaption ??= buttonsButton?.Caption()?.text;
        bool words = World.GetSystem<GameSettings>().ColourCues;
        Paint(chosen, chosenPicture, true, words);
        Paint(other, otherPicture, false, words);
    }

    private void Paint(UiButton? b, string picture, bool chosen, bool words)
    {
        if (b == null) return;
        var image = b.Image;
        if (image != null) image.picture = picture;
        var caption = b.Caption();
        string? plain = b == tiltButton ? _tiltCaption : _buttonsCaption;
        if (caption != null && plain != null) caption.text = chosen && words ? "• " + plain + " •" : plain;
    }
}
