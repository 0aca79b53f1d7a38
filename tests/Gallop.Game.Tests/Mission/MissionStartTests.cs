/*
 * Covers a mission from its creation to the open finish line: which objects are switched on, how a
 * bad level number is handled, the countdown's timing, and the jump and lap labels. Each test
 * builds a MiniMission with its own levels, and creation alone already selects the mission and
 * fills the goal labels. StartGame then begins the countdown and sets up the riding controls.
 * Timings are measured by stepping the world at 60 frames per second and noting when an object
 * changes state.
 */
using Gallop.Game.Mission;
using Gallop.Platform;

namespace Gallop.Game.Tests.Mission;

public class MissionStartTests
{
    [Fact]
    public void Creation_switches_on_the_current_missions_objects_only_and_shows_the_goals()
    {
        SceneObject ownObstacle = null!, ownOpponent = null!, otherOpponent = null!;
        // The callback form is needed because these objects have to belong to the world that is
        // still being built. All three start hidden, so an active one was switched on by the
        // mission.
        var m = new MiniMission(2, mm =>
        {
            ownObstacle = mm.Panel("Obstacles2");
            ownOpponent = mm.Panel("Opp2");
            otherOpponent = mm.Panel("Opp1");
            return new[]
            {
                new RaceLevels { Laps = 1, Opponent = { otherOpponent } },
                new RaceLevels { Laps = 3, ObstaclesToJumps = 4, ExcellentsToAchieve = 2, Obstacles = { ownObstacle }, Opponent = { ownOpponent } },
            };
        });
        // Stored level 2 selects index 1, and CurrentLap starts at that mission's lap count.
        Assert.Equal(1, m.QM.currentQuest);
        Assert.Equal(3, m.QM.CurrentLap);
        Assert.True(ownObstacle.ActiveSelf);
        Assert.True(ownOpponent.ActiveSelf);
        Assert.False(otherOpponent.ActiveSelf);
        Assert.True(m.QM.Player[0].ActiveSelf);
        Assert.True(m.QM.InstructionPanel!.ActiveSelf);
        Assert.True(m.QM.CameraPath!.ActiveSelf);
        Assert.False(m.QM.OtherCam!.ActiveSelf);
        Assert.False(m.QM.pauseBtn!.interactable);
        Assert.Equal("Opponents: 1", m.QM.opponentsText!.text);
        Assert.Equal("Jumps: 4", m.QM.JumpsToDoText!.text);
        Assert.Equal("Perfects: 2", m.QM.PerfectsToGetText!.text);
    }

    /// <summary>
    /// Three levels make 1 to 3 valid. The rows take the values just outside, 0 and 4, and a
    /// negative one; each falls back to index 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(4)]
    public void Missing_or_out_of_range_level_plays_mission_one_and_logs_it(int stored)
    {
        var m = new MiniMission(stored, new RaceLevels(), new RaceLevels(), new RaceLevels());
        Assert.Equal(0, m.QM.currentQuest);
        Assert.True(m.World.Log.Contains("playing level 1"));
        Assert.Equal(stored, m.World.Settings.GetInt("CurrentLevel")); // the stored choice is left alone
    }

    [Fact]
    public void Countdown_shows_three_two_one_starts_at_4_95_s_hides_gates_and_opens_the_finish_line_6_75_s_later()
    {
        var m = new MiniMission(1, new RaceLevels { Laps = 2 });
        m.QM.StartGame();
        // A text is added only when it differs from the last one and the counter is visible, so a
        // digit shown for many frames is recorded once.
        var seen = new List<string>();
        // -1 means not seen yet. Measured times are above zero, so the first frame showing a
        // change is kept and later ones do not overwrite it.
        double startAt = -1, gatesGoneAt = -1, finishAt = -1, tutorialAt = -1;
        double t0 = m.World.Time.TimeSinceStart;
        // 13 seconds, or 780 frames, reach past the last expected event at 4.95 + 6.75 = 11.7 s.
        for (int i = 0; i < 60 * 13; i++)
        {
            m.World.Step(1f / 60f);
            double t = m.World.Time.TimeSinceStart - t0;
            if (m.QM.CounterText!.Object.ActiveSelf && (seen.Count == 0 || seen[^1] != m.QM.CounterText.text)) seen.Add(m.QM.CounterText.text);
            if (startAt < 0 && m.Mount.StartRace) startAt = t;
            if (gatesGoneAt < 0 && !m.Gates.ActiveSelf) gatesGoneAt = t;
            if (finishAt < 0 && m.FinishLine.ActiveSelf) finishAt = t;
            if (tutorialAt < 0 && m.Tutorial.ActiveSelf) tutorialAt = t;
        }
        Assert.Equal(new[] { "3", "2", "1" }, seen);
        // The expected times fall on whole frames (4.95 s is frame 297, 11.7 s is frame 702), so
        // comparing at two decimals leaves no room for a frame early or late.
        Assert.Equal(4.95, startAt, 2);
        Assert.Equal(4.95 + 0.75, tutorialAt, 2);
        Assert.Equal(4.95 + 1.75, gatesGoneAt, 2);
        Assert.Equal(4.95 + 6.75, finishAt, 2);
    }

    /// <summary>
    /// The -1 row shows that the controls depend on the goal being non-zero, not on its being
    /// positive.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(-1, true)]
    [InlineData(3, true)]
    public void Jump_controls_show_only_in_missions_with_jumps(int jumps, bool shown)
    {
        var m = new MiniMission(1, new RaceLevels { Laps = 1, ObstaclesToJumps = jumps });
        m.QM.StartGame();
        Assert.Equal(shown, m.QM.JumpBtn!.ActiveSelf);
        // The box around the counter is what gets hidden, so the parent's state is read here.
        Assert.Equal(shown, m.QM.JumpCountText!.Object.Parent!.ActiveSelf);
        Assert.True(m.QM.pauseBtn!.interactable);
        Assert.Equal("Laps: 1 \\ 1", m.QM.LapsCountText!.text);
    }

    [Theory]
    [InlineData(2, 1, "Jumps: 2\\3", "Perfects: 1\\2")]
    [InlineData(3, 2, "Jumps: 3\\3", "Perfects: 2\\2")]
    [InlineData(7, 5, "Jumps: 3\\3", "Perfects: 2\\2")] // later laps go on counting and paying, the label stops at its goal
    public void Goal_labels_count_up_to_their_goal(int jumps, int perfects, string jumpLabel, string perfectLabel)
    {
        var m = new MiniMission(1, new RaceLevels { Laps = 3, ObstaclesToJumps = 3, ExcellentsToAchieve = 2 });
        m.QM.StartGame();
        // The counters are set by hand and UpdateStatus redraws the labels from them, so no
        // jumping has to be simulated.
        m.QM.jumpCount = jumps;
        m.QM.excellentCount = perfects;
        m.QM.UpdateStatus();
        Assert.Equal(jumpLabel, m.QM.JumpCountText!.text);
        Assert.Equal(perfectLabel, m.QM.ExcellentCountText!.text);
        // The limit applies to the text alone: with 7 jumps and a goal of 3 the label reads 3\3
        // while the counter keeps 7.
        Assert.Equal(jumps, m.QM.jumpCount);
    }

    [Fact]
    public void Tutorial_is_not_shown_once_finished()
    {
        var m = new MiniMission(1, new RaceLevels { Laps = 1 });
        m.World.Settings.SetInt("Tutorial", 1);
        m.QM.StartGame();
        // The tutorial would appear at 4.95 + 0.75 = 5.7 s, so eight seconds are enough to show
        // that it stays away.
        m.Seconds(8);
        Assert.False(m.Tutorial.ActiveSelf);
    }
}
