/*
 * Checks the button that slides the goals tray out of view and back, on the real race screen of
 * level 2. A press flips isOpen at once, the tray then moves, and the arrow picture changes only
 * about 1.5 s after the press, so the tests step real time between checks.
 */
using Gallop.Game.Mission;
using Gallop.Platform;

namespace Gallop.Game.Tests.Hud;

/// <summary>The goals tray's slide button.</summary>
public class GoalsTrayTests
{
    private static (RaceScreen s, questOpenClose slide, UiRect tray) Tray()
    {
        var s = new RaceScreen(2, tutorialDone: true);
        var slide = s.World.FindFirst<questOpenClose>()!;
        return (s, slide, slide.GetComponent<UiRect>()!);
    }

    [Fact]
    public void The_tray_leaves_and_returns_and_the_button_picture_follows_after_a_second_and_a_half()
    {
        var (s, slide, tray) = Tray();
        float home = tray.anchoredPosition.X;
        var picture = slide.openCloseBtn!.Image!;
        Assert.Equal("arrow_left", picture.picture);

        Assert.True(slide.openCloseBtn.Press());
        Assert.False(slide.isOpen);
        s.Seconds(1f);
        // Position plus width is the tray's right edge; at or below zero the whole tray is past
        // the left side.
        Assert.True(tray.anchoredPosition.X + tray.sizeDelta.X <= 0f, "the tray is still in view");
        Assert.Equal("arrow_left", picture.picture);
        s.Seconds(0.55f);
        Assert.Equal("arrow_right", picture.picture);

        slide.openCloseBtn.Press();
        s.Seconds(1.6f);
        Assert.True(slide.isOpen);
        Assert.Equal(home, tray.anchoredPosition.X);
        Assert.Equal("arrow_left", picture.picture);
    }

    [Fact]
    public void Two_quick_presses_end_with_the_in_view_picture()
    {
        var (s, slide, _) = Tray();
        slide.openCloseBtn!.Press();
        s.Seconds(0.5f);
        slide.openCloseBtn.Press();
        s.Seconds(1.2f);
        // The presses come at 0 s and 0.5 s, so their swaps fall due at 1.5 s and 2.0 s. This
        // check runs at 1.7 s, between the two, and the last one at 2.2 s.
        Assert.Equal("arrow_right", slide.openCloseBtn.Image!.picture); // the first swap has finished
        s.Seconds(0.5f);
        Assert.Equal("arrow_left", slide.openCloseBtn.Image.picture);
    }
}
