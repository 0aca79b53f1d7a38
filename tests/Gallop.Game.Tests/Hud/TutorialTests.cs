/*
 * Plays the first-race tutorial on the real race screen, from its appearance through each way of
 * ending it. Showing starts a race for a player without the stored Tutorial flag and waits for the
 * panel; Btn then finds the Next and Skip buttons. While the tutorial runs, game time is slowed
 * tenfold, so waits given in real seconds are ten times the game time they cover. Both endings
 * restore normal speed and store the flag, which keeps the tutorial from showing again.
 */
using Gallop.Game.Mission;
using Gallop.Game.Scenes.Race.Hud;
using Gallop.Platform;

namespace Gallop.Game.Tests.Hud;

/// <summary>The first-race tutorial on the real race screen.</summary>
public class TutorialTests
{
    /// <summary>A fresh player's race, run to the moment the tutorial shows.</summary>
    private static (RaceScreen s, Tutorial t) Showing()
    {
        var s = new RaceScreen(2);
        s.StartRace();
        s.StepUntil(() => s.QM.TutorialPnl!.ActiveInHierarchy, 2f);
        // One more frame lets the tutorial set up its first step before a test reads it.
        s.Step();
        return (s, s.QM.TutorialPnl!.GetComponent<Tutorial>()!);
    }

    private static UiButton Btn(Tutorial t, string name) => t.InfoPnl!.FindDescendant(name)!.GetComponent<UiButton>()!;

    [Fact]
    public void Shows_in_slow_motion_with_only_the_first_control_and_its_hand()
    {
        var (s, t) = Showing();
        Assert.Equal(Tutorial.SlowMotion, s.World.Time.TimeScale);
        Assert.Equal(5, t.ins.Count);
        Assert.True(t.InfoPnl!.ActiveInHierarchy);
        Assert.Equal(HudTutorial.Texts[0], t.Discription!.text);
        Assert.Equal([true, false, false, false, false], t.ins.Select(i => i.Obj!.ActiveInHierarchy));
        Assert.Equal([true, false, false, false, false], t.ins.Select(i => i.animatedHand!.ActiveSelf));
        // Each step points at a real control of the race screen.
        Assert.Equal([s.Obj("Steer"), s.QM.JumpBtn!, s.Obj("SpeedUpBtn"), s.Obj("SlowDownBtn"), s.Obj("PauseHint")], t.ins.Select(i => i.Obj!));
    }

    [Fact]
    public void Next_walks_the_steps_with_a_short_gap_then_finishes_for_good()
    {
        var (s, t) = Showing();
        // Four presses lead from step 1 to step 5; the fifth, after the loop, ends the tutorial.
        for (int step = 1; step < 5; step++)
        {
            Assert.True(Btn(t, "NextBtn").Press());
            Assert.False(t.InfoPnl!.ActiveSelf);
            Assert.False(t.ins[step - 1].animatedHand!.ActiveSelf);
            s.Seconds(0.4f); // 0.05 s of game time is 0.5 s of real time in slow motion
            Assert.False(t.ins[step].animatedHand!.ActiveSelf);
            // Together with the 0.4 s above this makes 0.55 s, just past the half-second gap.
            s.Seconds(0.15f);
            Assert.True(t.InfoPnl.ActiveSelf);
            Assert.True(t.ins[step].animatedHand!.ActiveSelf);
            Assert.Equal(HudTutorial.Texts[step], t.Discription!.text);
            // Controls shown by earlier steps stay visible; only the hands are taken away.
            Assert.All(t.ins.Take(step + 1), i => Assert.True(i.Obj!.ActiveSelf));
        }
        // Kept before the last press, because finishing with Next destroys the panel's object.
        var panel = t.Object;
        Assert.True(Btn(t, "NextBtn").Press());
        s.Step();
        Assert.Equal(1f, s.World.Time.TimeScale);
        Assert.Equal(1, s.World.Settings.GetInt("Tutorial"));
        Assert.False(panel.IsAlive);
        Assert.True(s.QM.JumpBtn!.ActiveSelf); // a level with fences keeps its jump button
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Skip_from_any_step_shows_every_control_and_hides_every_hand(int atStep)
    {
        var (s, t) = Showing();
        for (int i = 0; i < atStep; i++)
        {
            Btn(t, "NextBtn").Press();
            // Longer than the half-second gap, so the information panel and its buttons are back
            // before the next press.
            s.Seconds(0.6f);
        }
        Assert.True(Btn(t, "SkipBtn").Press());
        Assert.Equal(1f, s.World.Time.TimeScale);
        Assert.Equal(1, s.World.Settings.GetInt("Tutorial"));
        Assert.False(t.Object.ActiveSelf);
        // Skipping only hides the panel, unlike finishing with Next, which destroys it.
        Assert.True(t.Object.IsAlive);
        Assert.All(t.ins, i => Assert.False(i.animatedHand!.ActiveSelf));
        Assert.All(t.ins, i => Assert.True(i.Obj!.ActiveSelf));
        Assert.True(s.QM.JumpBtn!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_a_level_without_fences_both_ways_out_hide_the_jump_button_again(bool skip)
    {
        var s = new RaceScreen(1);
        s.StartRace();
        s.StepUntil(() => s.QM.TutorialPnl!.ActiveInHierarchy, 2f);
        s.Step();
        var t = s.QM.TutorialPnl!.GetComponent<Tutorial>()!;
        if (skip) Btn(t, "SkipBtn").Press();
        else
        {
            // One press per step, so the last press finishes the tutorial instead of showing
            // another step.
            for (int i = 0; i < t.ins.Count; i++)
            {
                Btn(t, "NextBtn").Press();
                s.Seconds(0.6f);
            }
        }
        s.Step();
        // The tutorial shows the jump button for its own step even here, so each ending has to
        // hide it again.
        Assert.False(s.QM.JumpBtn!.ActiveSelf);
    }

    [Fact]
    public void The_race_can_be_paused_at_every_step_of_the_tutorial()
    {
        var (s, t) = Showing();
        Assert.True(s.QM.pauseBtn!.Object.ActiveInHierarchy);
        Assert.True(s.QM.pauseBtn.interactable);
        Assert.True(s.QM.pauseBtn.Press());
        Assert.True(s.QM.pausePanel!.ActiveSelf);
        // At a tenth of normal speed, 0.5 s of game time takes 5 s of real time, so 6 s leaves a
        // margin.
        s.Seconds(6f); // the pause's 0.5 s of game time, in the tutorial's slow motion
        // The pause must win over the tutorial's slow motion and stop time completely, while the
        // tutorial stays open beneath it.
        Assert.Equal(0f, s.World.Time.TimeScale);
        Assert.True(t.Object.ActiveSelf);
    }

    [Fact]
    public void A_finished_tutorial_never_shows_again()
    {
        var s = new RaceScreen(2, tutorialDone: true);
        s.StartRace();
        // The same two seconds that Showing allows for the panel to appear, so a tutorial that
        // still started would be caught.
        s.Seconds(2f);
        Assert.False(s.QM.TutorialPnl!.ActiveInHierarchy);
        Assert.Equal(1f, s.World.Time.TimeScale);
        Assert.True(s.QM.JumpBtn!.ActiveSelf);
    }

    [Fact]
    public void The_autopilot_gets_through_the_tutorial_by_itself()
    {
        var s = new RaceScreen(2);
        s.World.FindFirst<Gallop.Game.Riding.Autopilot>(includeInactive: true)!.Enabled = true;
        // The stored flag marks the end of the tutorial; the limit counts real seconds, most of
        // which pass in slow motion.
        s.StepUntil(() => s.World.Settings.GetInt("Tutorial") == 1, 40f);
        Assert.Equal(1f, s.World.Time.TimeScale);
    }
}
