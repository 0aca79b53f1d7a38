/*
 * Loads the real race scene and checks that the screen is wired to QuestManager, then plays short
 * stretches of a race through its buttons. The first tests inspect fields and button bindings,
 * partly by reflection; the later ones press buttons and step real time to check the countdown,
 * pausing and the score sheet. Most tests mark the tutorial as done, so that its slow motion
 * cannot stretch the timings. The state they check lives mainly in the QuestManager and in the
 * world's time scale.
 */
using System.Reflection;
using Gallop.Game.Mission;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Tests.Hud;

/// <summary>The race screen as the real race scene builds it: fields, bindings and the first moments of a race.</summary>
public class RaceScreenTests
{
    // Filled by other builders of the scene (cameras, pickups, gates), not by the race screen.
    private static readonly HashSet<string> NotScreen = ["MainCam", "OtherCam", "CameraPath", "CoinHitEffect", "BoostHitEffect", "StartGates"];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_screen_field_is_filled_and_every_panel_starts_hidden(int level)
    {
        var s = new RaceScreen(level);
        var qm = s.QM;
        var missing = new List<string>();
        // Walks the public fields by reflection, so a newly added object, text or button field is
        // checked without editing this test. If another builder fills it, its exact name must go
        // into NotScreen.
        foreach (var f in typeof(QuestManager).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            bool screen = f.FieldType == typeof(SceneObject) || f.FieldType == typeof(UiText) || f.FieldType == typeof(UiButton);
            if (screen && !NotScreen.Contains(f.Name) && f.GetValue(qm) == null) missing.Add(f.Name);
        }
        Assert.Empty(missing);

        // Checks the whole parent chain, so a panel counts as hidden when only its parent is
        // switched off.
        foreach (var panel in new[] { qm.SuccessPanel, qm.FailurePanel, qm.AllScoresPanel, qm.RatePnl, qm.pausePanel, qm.TutorialPnl, qm.ControlPanel, qm.GameBtns })
            Assert.False(panel!.ActiveInHierarchy, panel.Name + " shows at the start");
        foreach (var banner in new[] { qm.CounterText, qm.LapCompletedText, qm.PerfectPnlText, qm.FloatingText })
            Assert.False(banner!.Object.ActiveInHierarchy, banner.Object.Name + " shows at the start");
        Assert.True(qm.InstructionPanel!.ActiveInHierarchy);
        Assert.True(qm.ScorePanel!.ActiveInHierarchy);
        Assert.Same(SoundLibrary.Get("beep"), qm.CounterText!.Object.GetComponent<AudioSource>()!.clip);
        Assert.NotNull(qm.DblrwrdBtn!.GetComponent<UiButton>());
        // The pause button sits under GameBtns, so hiding that group hides the button too.
        Assert.Equal(qm.GameBtns, qm.pauseBtn!.Object.Parent);
        Assert.Contains(qm.JumpCountText!.Object, qm.JumpCountText.Object.Parent!.Children);
        // The two counters need separate parents, or showing one would show the other as well.
        Assert.NotSame(qm.JumpCountText.Object.Parent, qm.ExcellentCountText!.Object.Parent);
    }

    [Fact]
    public void Buttons_run_the_mission_operations_they_are_bound_to()
    {
        var s = new RaceScreen(2, tutorialDone: true);
        var qm = s.QM;
        // Searches inside one panel, because RetryBtn and HomeBtn exist in the success, failure
        // and pause panels alike.
        UiButton In(SceneObject panel, string name) => panel.FindDescendant(name)!.GetComponent<UiButton>()!;
        (UiButton button, string op)[] expected =
        [
            (s.InstructionGo, "StartGame"), (qm.pauseBtn!, "Pause"), (qm.resumeBtn!, "Resume"), (qm.nextLevelBtn!, "NextQuest"),
            (In(qm.SuccessPanel!, "RetryBtn"), "RetryQuest"), (In(qm.SuccessPanel!, "HomeBtn"), "GotoHome"),
            (In(qm.FailurePanel!, "RetryBtn"), "RetryQuest"), (In(qm.FailurePanel!, "HomeBtn"), "GotoHome"),
            (In(qm.pausePanel!, "RetryBtn"), "RetryQuest"), (In(qm.pausePanel!, "HomeBtn"), "GotoHome"),
            (In(qm.RatePnl!, "RateBtn"), "RateNow"), (In(qm.RatePnl!, "LaterBtn"), "NoToShopOrRate"),
        ];
        foreach (var (button, op) in expected)
        {
            // The bound operation names are private, so they are read by field name. Renaming
            // _bindOperations makes this line throw, while changing its type gives null and fails
            // the assertion below.
            var bindings = typeof(UiButton).GetField("_bindOperations", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(button) as List<string>;
            Assert.True(bindings != null && bindings.Contains(op), button.Name + " is not bound to " + op);
        }

        var pilot = s.World.FindFirst<Autopilot>(includeInactive: true)!;
        Assert.Contains(s.InstructionGo, pilot.answerButtons);
        Assert.Contains(In(qm.RatePnl!, "LaterBtn"), pilot.answerButtons);
        Assert.Contains(In(qm.TutorialPnl!, "SkipBtn"), pilot.answerButtons);
        // The next-level button must stay off the list of buttons the autopilot answers.
        Assert.DoesNotContain(qm.nextLevelBtn, pilot.answerButtons);
    }

    [Fact]
    public void Confirming_the_instructions_counts_down_three_two_one_then_releases_the_riders()
    {
        var s = new RaceScreen(2, tutorialDone: true);
        var qm = s.QM;
        Assert.True(s.InstructionGo.Press());
        s.Step();
        Assert.False(qm.InstructionPanel!.ActiveInHierarchy);
        Assert.True(qm.ControlPanel!.ActiveInHierarchy);
        Assert.True(qm.GameBtns!.ActiveInHierarchy);
        Assert.True(qm.CounterText!.Object.ActiveInHierarchy);
        Assert.Equal("3", qm.CounterText.text);
        // The checks fall 1.7 s, 3.35 s and 5.0 s after the countdown starts, each a little after
        // a change of number, so the frame in which a number changes does not matter.
        s.Seconds(1.7f);
        Assert.Equal("2", qm.CounterText.text);
        s.Seconds(1.65f);
        Assert.Equal("1", qm.CounterText.text);
        Assert.False(s.Mount.StartRace);
        s.Seconds(1.65f);
        Assert.True(s.Mount.StartRace);
        Assert.False(qm.CounterText.Object.ActiveInHierarchy);
        Assert.True(s.Obj("GoBanner").ActiveInHierarchy);
        // The doubled backslash is an escape; the text on screen holds a single one between the
        // count and the goal.
        Assert.Equal("Jumps: 0\\3", qm.JumpCountText!.text);
        Assert.True(qm.JumpCountText.Object.Parent!.ActiveInHierarchy);
    }

    [Fact]
    public void Pause_freezes_after_half_a_second_and_resume_brings_the_buttons_back()
    {
        var s = new RaceScreen(2, tutorialDone: true);
        s.StartRace();
        var qm = s.QM;
        Assert.True(qm.pauseBtn!.Press());
        Assert.True(qm.pausePanel!.ActiveInHierarchy);
        // Resume refuses a press until the pause has taken hold, half a second after the pause
        // button.
        Assert.False(qm.resumeBtn!.Press());
        s.Seconds(0.55f);
        Assert.Equal(0f, s.World.Time.TimeScale);
        Assert.True(qm.resumeBtn.Press());
        // Time runs again in the same call, while the panel needs up to 0.3 s more to go away;
        // that wait relies on the restored time scale.
        Assert.Equal(1f, s.World.Time.TimeScale);
        s.Seconds(0.3f);
        Assert.False(qm.pausePanel.ActiveInHierarchy);
        Assert.True(qm.pauseBtn.CanBeClicked);
    }

    [Fact]
    public void Escape_presses_the_pause_button_only_while_it_can_be_clicked()
    {
        var s = new RaceScreen(2, tutorialDone: true);
        bool escape = false;
        // The callback reads the captured variable on each poll, so assigning escape later presses
        // or releases the key.
        s.Input.Backend = new ScriptedInputBackend((_, device) => device.Keys[(int)Key.Escape] = escape);
        escape = true;
        s.Step(2);
        Assert.False(s.QM.pausePanel!.ActiveInHierarchy); // still on the instruction panel
        // The key is let go while the race starts, so that the second press is a fresh one and not
        // a continued hold.
        escape = false;
        s.StartRace();
        escape = true;
        s.Step(2);
        Assert.True(s.QM.pausePanel.ActiveInHierarchy);
    }

    [Fact]
    public void The_score_sheet_fills_in_the_stars_the_mission_awarded()
    {
        var s = new RaceScreen(1, tutorialDone: true);
        var qm = s.QM;
        // Sets the outcome by hand instead of riding a race, so the stars depend only on the
        // mission's own rules.
        qm.isCompleted = true;
        qm.ShowShopAndRatePnls(true);
        // Leaves time for the sheet to open and for its stars to fill in before they are counted.
        s.Seconds(2.5f);
        Assert.True(qm.AllScoresPanel!.ActiveInHierarchy);
        Assert.Equal(2, qm.stars); // level 1 with no goals, not placed: goals met but no first place
        var stars = qm.SuccessPanel!.GetComponentInChildren<Gallop.Game.Presentation.EndStars>()!;
        Assert.Equal(2, stars.Shown);
        // The order matters: two stars must fill the first two places and leave the third empty.
        Assert.Equal([true, true, false], stars.filled.Select(f => f.Object.ActiveInHierarchy));
    }
}
