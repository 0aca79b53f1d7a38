/*
 * Checks what happens once a mission ends: stars, payout, result panels, the rating offer and the
 * pause. Tests set the manager's counters directly and call SetScores, QuestFail, wait or Pause,
 * so no race has to be ridden. Results are read from the manager's fields, its labels and the
 * wallet, which has to grow by the total shown. Delayed panels are checked by advancing the world
 * in small amounts and looking before and after the expected moment.
 */
using Gallop.Game.Mission;

namespace Gallop.Game.Tests.Mission;

public class ScoringTests
{
    /// <summary>
    /// In these rows three stars go with a level score of 250, two with 150 and one with 50. The
    /// log line identifies the rule that matched, so two rows with equal stars can still be told
    /// apart.
    /// </summary>
    [Theory]
    // laps, goal J, goal P, jumps, perfects, place, stars, log line, level score
    [InlineData(2, 2, 1, 2, 1, 1, 3, "1", 250)]
    [InlineData(0, 2, 1, 2, 1, 0, 3, "0", 250)] // lap-less with both goals: 3 stars whatever the place
    [InlineData(2, 2, 1, 0, 0, 2, 2, "2", 150)] // second place, no goal met
    [InlineData(2, 2, 1, 0, 0, 1, 1, "3", 50)]  // first place, no goal met
    [InlineData(2, 2, 1, 2, 0, 1, 2, "2", 150)] // one goal met
    [InlineData(0, 0, 0, 0, 0, 3, 3, "0", 250)]
    public void Stars_and_level_score_follow_the_first_matching_row(int laps, int goalJ, int goalP, int jumps, int perfects,
        int place, int stars, string log, int levelScore)
    {
        var m = new MiniMission(1, new RaceLevels { Laps = laps, ObstaclesToJumps = goalJ, ExcellentsToAchieve = goalP });
        m.QM.jumpCount = jumps;
        m.QM.excellentCount = perfects;
        m.QM.ArrivedAtPosition = place;
        // Pickups are the same for each row: 3 coins at 25 and one boost at 50 give the "+ 125"
        // checked below.
        m.QM.CoinsCollected = 3;
        m.QM.BoostsCollected = 1;
        // Taken before scoring so that the payout is measured as a difference, whatever the wallet
        // started with.
        int before = m.World.Wallet.Balance;
        var logged = LogLines.During(m.World.Log, m.QM.SetScores);
        Assert.Equal(stars, m.QM.stars);
        Assert.Equal(levelScore, m.QM.currentScore);
        Assert.Equal([log], LogLines.Numbers(logged)); // this row's marker, and no other row's
        // The first row gives 2 × 25 + 1 × 50 + 250 + 75 + 50 = 475. The label, the Total field
        // and the wallet must agree on this number.
        int total = jumps * 25 + perfects * 50 + levelScore + 3 * 25 + 50;
        Assert.Equal(total, m.QM.Total);
        Assert.Equal(before + total, m.World.Wallet.Balance);
        Assert.Equal($"{jumps} x 25", m.QM.JumpScore!.text);
        Assert.Equal($"{perfects} x 50", m.QM.ExcellentScore!.text);
        Assert.Equal("+ 125", m.QM.ExtraScore!.text);
        Assert.Equal(" = " + total, m.QM.TotalScore!.text);
        Assert.True(m.QM.AllScoresPanel!.ActiveSelf);
    }

    [Fact]
    public void Lost_mission_scores_zero_keeps_stars_and_still_pays_for_jumps_and_pickups()
    {
        var m = new MiniMission(1, new RaceLevels { Laps = 1 });
        // Two stars are set beforehand, so finding 2 at the end shows that failing did not
        // overwrite them.
        m.QM.stars = 2;
        m.QM.jumpCount = 1;
        m.QM.excellentCount = 1;
        m.QM.CoinsCollected = 2;
        m.QM.QuestFail();
        Assert.True(m.QM.Failed);
        Assert.False(m.QM.FailurePanel!.ActiveSelf);
        // The result comes in two stages: Failed is set at once, the failure panel is up after 1.5
        // s, and the scores follow within another 0.5 s.
        m.Seconds(1.5f);
        Assert.True(m.QM.FailurePanel.ActiveSelf);
        Assert.False(m.QM.AllScoresPanel!.ActiveSelf);
        m.Seconds(0.5f);
        Assert.True(m.QM.AllScoresPanel.ActiveSelf);
        Assert.Equal(0, m.QM.currentScore);
        Assert.Equal(2, m.QM.stars);
        Assert.Equal("0", m.QM.LevelScore!.text);
        // One jump at 25, one perfect at 50 and two coins at 25 make 125. The exact comparison
        // relies on the wallet starting at zero.
        Assert.Equal(25 + 50 + 50, m.World.Wallet.Balance);
    }

    [Fact]
    public void Without_a_store_page_the_success_panel_comes_without_the_rating_panel()
    {
        var levels = Enumerable.Range(0, 5).Select(_ => new RaceLevels { Laps = 1 }).ToArray();
        // Level 3 is index 2, a mission that would offer the rating if a page were set.
        // GamePageAddress is left alone here, so the success panel has to come straight away.
        var m = new MiniMission(3, levels);
        // wait returns a sequence that does nothing until something runs it, so the mount is used
        // as its owner and the world's frames drive it.
        m.Mount.StartSequence(m.QM.wait(0.5f));
        m.Seconds(0.5f);
        Assert.False(m.QM.RatePnl!.ActiveSelf);
        Assert.True(m.QM.SuccessPanel!.ActiveSelf);
        Assert.True(m.QM.DblrwrdBtn!.ActiveSelf); // the doubled reward is still offered
    }

    /// <summary>
    /// The quest number counts from 0. Zero is even but excluded, which leaves 2 and 4 of the five
    /// missions.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void Rate_panel_and_double_reward_appear_only_for_even_non_zero_missions(int quest, bool offered)
    {
        var levels = Enumerable.Range(0, 5).Select(_ => new RaceLevels { Laps = 1 }).ToArray();
        var m = new MiniMission(quest + 1, levels);
        m.QM.GamePageAddress = "https://store.example/gallop"; // a build with a page to rate on
        var owner = m.Mount;
        owner.StartSequence(m.QM.wait(0.5f));
        m.Seconds(0.5f);
        Assert.True(m.QM.isCompleted);
        Assert.Equal(offered, m.QM.RatePnl!.ActiveSelf);
        Assert.Equal(!offered, m.QM.SuccessPanel!.ActiveSelf);
        if (offered)
        {
            // Declining must lead on to the success panel; otherwise the player would be stuck
            // behind the rating panel.
            m.QM.NoToShopOrRate();
            Assert.True(m.QM.SuccessPanel.ActiveSelf);
            Assert.True(m.QM.DblrwrdBtn!.ActiveSelf);
        }
        else Assert.False(m.QM.DblrwrdBtn!.ActiveSelf);
        // The next-level button stays locked for another half second and unlocks by the time the
        // scores are shown.
        Assert.False(m.QM.nextLevelBtn!.interactable);
        m.Seconds(0.5f);
        Assert.True(m.QM.nextLevelBtn.interactable);
        Assert.True(m.QM.AllScoresPanel!.ActiveSelf);
    }

    [Fact]
    public void Rate_now_opens_only_the_configured_https_page()
    {
        var levels = Enumerable.Range(0, 3).Select(_ => new RaceLevels { Laps = 1 }).ToArray();
        var m = new MiniMission(3, levels);
        m.QM.GamePageAddress = "https://store.example/gallop";
        // Set by hand so that RateNow can be called without first running the end of a mission.
        m.QM.isCompleted = true;
        m.QM.RateNow();
        Assert.Equal(new[] { "https://store.example/gallop" }, m.World.GetSystem<Gallop.Platform.AddressOpener>().Opened);
        m.QM.GamePageAddress = "file:///etc/passwd";
        m.QM.RateNow();
        // The list still holds the one https address, so the second call added nothing.
        Assert.Single(m.World.GetSystem<Gallop.Platform.AddressOpener>().Opened);
    }

    [Fact]
    public void Pause_runs_on_for_half_a_second_then_freezes_and_resume_brings_buttons_back_a_quarter_second_later()
    {
        var m = new MiniMission(1, new RaceLevels { Laps = 1 });
        m.QM.StartGame();
        m.QM.GameBtns!.SetActive(true);
        m.QM.Pause();
        Assert.True(m.QM.pausePanel!.ActiveSelf);
        Assert.False(m.QM.resumeBtn!.interactable);
        // 27 frames, then 3 more, reach exactly half a second. Checking on both sides proves that
        // the game runs on until then and freezes no later.
        m.Seconds(0.45f);
        Assert.Equal(1f, m.World.Time.TimeScale);
        m.Seconds(0.05f);
        Assert.Equal(0f, m.World.Time.TimeScale);
        Assert.True(m.QM.resumeBtn.interactable);
        double frozenAt = m.World.Time.TimeSinceStart;
        m.Seconds(2f);
        // Frames are still being stepped during these two seconds, but at a time scale of 0 the
        // world's clock must not move.
        Assert.Equal(frozenAt, m.World.Time.TimeSinceStart);
        m.QM.Resume();
        Assert.Equal(1f, m.World.Time.TimeScale);
        // Time runs again at once, while the buttons need a quarter second: still hidden after 0.2
        // s, back at 0.25 s.
        m.Seconds(0.2f);
        Assert.False(m.QM.GameBtns.ActiveSelf);
        m.Seconds(0.05f);
        Assert.True(m.QM.GameBtns.ActiveSelf);
        Assert.True(m.QM.pauseBtn!.interactable);
        Assert.False(m.QM.pausePanel.ActiveSelf);
    }
}
