using System.Collections;
using Gallop.Platform;

namespace Gallop.Game.Mission;

/// <summary>The goals tray's slide button: sends the tray out of view and back, and swaps the button's picture.</summary>
public sealed class questOpenClose : Component
{
    public const string SlideOut = "QuestSlide";
    public const string SlideIn = "QuestSlideR";
    private const float PictureDelay = 1.5f;

    public AnimationController? anim;
    public bool isOpen = true;
    /// <summary>Button pictures: 0 while the tray is in view, 1 while it is out of view.</summary>
    public List<string> questTray = new() { "", "" };
    public UiButton? openCloseBtn;

    protected override void OnStarted() => anim = GetComponent<AnimationController>();

    /// <summary>Bound to the tray's button.</summary>
    public void OpenClose()
    {
        bool wasOpen = isOpen;
        isOpen = !isOpen;
        if (wasOpen)
        {
            anim?.Play(SlideOut);
            StartSequence(wait(1));
        }
        else
        {
            anim?.Play(SlideIn);
            StartSequence(wait(0));
        }
    }

    public IEnumerator wait(int x)
    {
        yield return Wait.Seconds(PictureDelay);
        var image = openCloseBtn?.Image;
        if (image != null && x >= 0 && x < questTray.Count) image.picture = questTray[x];
    }
}
