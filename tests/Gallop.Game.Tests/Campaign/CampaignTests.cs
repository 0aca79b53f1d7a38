using Gallop.Game.Riding;
using Gallop.Game.Scenes.Race;
using Gallop.Game.Track;
using Xunit.Abstractions;

namespace Gallop.Game.Tests.Campaign;

/// <summary>
/// Every mission of the shipped campaign is won by a good rider; the first ones forgive a rider who never uses
/// the speed key, and the hardest ones need both the speed key and the jumps.
/// </summary>
public class CampaignTests(ITestOutputHelper output)
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int level = 1; level <= RaceScene.Content.Missions.Count; level++) data.Add(level);
        return data;
    }

    /// <summary>The last four three-lap missions.</summary>
    public static TheoryData<int> Hardest()
    {
        var missions = RaceScene.Content.Missions.Missions;
        var data = new TheoryData<int>();
        int found = 0;
        for (int i = missions.Count - 1; i >= 0 && found < 4; i--)
            if (missions[i].Laps == 3) { data.Add(i + 1); found++; }
        return data;
    }

    public static TheoryData<int> Opening() => new() { 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Autopilot_wins_the_mission(int level)
    {
        var r = CampaignRace.Play(level);
        output.WriteLine(r.ToString());
        Assert.True(r.Completed, $"mission {level} not won: {r}");
        Assert.False(r.Failed, r.ToString());
        if (r.Laps > 0)
        {
            Assert.InRange(r.ArrivedAtPlayerFinish, 1, 2);
            Assert.Equal(r.ArrivedAtPlayerFinish, r.ShownPlace); // the race screen shows the place the rule gives
            AssertPlaceIsReal(r);
        }
        else Assert.Equal(r.OpponentsAheadAtFinish + 1, r.ArrivedAtPlayerFinish); // the player takes its place on a jumping course too
    }

    [Theory]
    [MemberData(nameof(Hardest))]
    public void Hardest_missions_give_no_three_stars_to_a_rider_who_never_jumps(int level)
    {
        var (world, qm, opponents) = CampaignRace.Start(level, p => p.neverJump = true);
        var content = world.GetSystem<GameSession>().Content;
        var path = content.TrackOf(content.Missions.Missions[qm.currentQuest]).Path;
        var mount = MountControllerC.ins!;
        float startAt = path.ClosestDistance(mount.Transform.Position, -1f);
        // The first fence: the jump judge nearest past the start, with its rods.
        ObstaclesCollisionManager? fence = null;
        float fenceAt = float.MaxValue;
        foreach (var group in qm.Current.Obstacles)
            foreach (var judge in group.GetComponentsInChildren<ObstaclesCollisionManager>(includeInactive: true))
            {
                if (judge.Object.CompareTag("Rod")) continue;
                float d = path.ClosestDistance(judge.Transform.Position, -1f);
                if (d > startAt && d < fenceAt) (fence, fenceAt) = (judge, d);
            }
        Assert.NotNull(fence);

        float reached = startAt, hint = startAt;
        bool passed = false, leftTheGround = false;
        int frames = 0;
        // Until every rival is home: by then the race is decided, whatever the rider does afterwards.
        for (; frames < 6 * 60 * 60 && !opponents.TrueForAll(o => o.RaceEnd); frames++)
        {
            world.Step(CampaignRace.Frame);
            hint = path.ClosestDistance(mount.Transform.Position, hint);
            if (hint < fenceAt + 30f) reached = MathF.Max(reached, hint);
            passed |= hint > fenceAt + 1f && hint < fenceAt + 30f;
            leftTheGround |= mount.inAir;
        }
        string seen = $"level {level}: fence at {fenceAt:0.0} m, rider reached {reached:0.0} m, passed {passed}, rivals home after {frames / 60f:0} s";
        output.WriteLine(seen);

        Assert.True(opponents.TrueForAll(o => o.RaceEnd), seen);
        // At the first fence the rider never takes off: it is held there, or goes through knocking a bar.
        Assert.False(leftTheGround, seen);
        Assert.True(reached > fenceAt - 3f, seen);
        var rods = fence!.Object.GetComponentsInChildren<ObstaclesCollisionManager>(includeInactive: true).Where(r => r.Object.CompareTag("Rod"));
        Assert.True(!passed || rods.Any(r => r.Hit), seen);
        Assert.Equal(0, qm.jumpCount);
        Assert.Equal(0, qm.excellentCount);
        Assert.False(qm.isCompleted && qm.stars == 3, seen);
    }

    [Theory]
    [MemberData(nameof(Hardest))]
    public void Hardest_missions_are_lost_by_a_rider_who_never_uses_the_speed_key(int level)
    {
        var r = CampaignRace.Play(level, p => p.useBoostKey = false);
        output.WriteLine(r.ToString());
        Assert.True(r.Failed, r.ToString());
        Assert.True(r.ArrivedAtPlayerFinish >= 3, r.ToString());
        AssertPlaceIsReal(r);
    }

    [Theory]
    [MemberData(nameof(Opening))]
    public void Opening_missions_are_won_without_the_speed_key(int level)
    {
        var r = CampaignRace.Play(level, p => p.useBoostKey = false);
        output.WriteLine(r.ToString());
        Assert.True(r.Completed, r.ToString());
    }

    [Fact]
    public void Mission_1_is_lost_by_a_rider_who_only_presses_go()
    {
        var r = CampaignRace.Play(1, p => p.ride = false);
        output.WriteLine(r.ToString());
        Assert.True(r.Failed, r.ToString());
        Assert.True(r.ArrivedAtPlayerFinish >= 3, r.ToString());
        Assert.Equal(r.ArrivedAtPlayerFinish, r.ShownPlace);
    }

    /// <summary>
    /// The whole campaign in order, with every rival home: the autopilot's place, time, margin over the rival who
    /// would have made it 3rd, and stars. The margins shrink from the first missions to the last.
    /// </summary>
    [Fact]
    public void The_campaign_is_won_throughout_with_margins_that_fall_toward_the_last_missions()
    {
        var results = new List<RaceOutcome>();
        output.WriteLine("mission  laps  place  time     margin        stars");
        for (int level = 1; level <= RaceScene.Content.Missions.Count; level++)
        {
            var r = CampaignRace.Play(level, untilRivalsHome: true);
            results.Add(r);
            output.WriteLine($"{level,7}  {r.Laps,4}  {(r.Laps > 0 ? r.ArrivedAtPlayerFinish.ToString() : "-"),5}  {r.RaceSeconds,6:0.0}s  {(double.IsNaN(r.Margin) ? "-" : $"{r.Margin:0.0}s {r.Margin / r.RaceSeconds:P0}"),12}  {r.Stars,5}");
        }
        Assert.All(results, r => Assert.True(r.Completed, r.ToString()));
        var lapped = results.Where(r => !double.IsNaN(r.Margin)).ToList();
        Assert.All(lapped, r => Assert.True(r.Margin > 0, r.ToString()));
        // As a share of the race time, so a three-lap race and a one-lap race compare.
        double early = lapped.Take(6).Average(r => r.Margin / r.RaceSeconds), late = lapped.TakeLast(6).Average(r => r.Margin / r.RaceSeconds);
        output.WriteLine($"mean margin: first six lap races {early:P0} of the race time, last six {late:P0}");
        Assert.True(late < early * 0.5, $"margins {early:P0} → {late:P0}");
    }

    /// <summary>The results table's times: rivals home after the player keep the clock running, not the player's time.</summary>
    [Fact]
    public void Rivals_home_after_the_player_are_timed_when_they_cross()
    {
        var r = CampaignRace.Play(1, untilRivalsHome: true);
        double mine = r.StandingsTimes[0];
        Assert.True(r.Completed && r.OpponentsFinished == r.Opponents, r.ToString());
        Assert.Equal(r.RaceSeconds, mine, 0.1);
        int later = 0;
        for (int i = 0; i < r.Opponents; i++)
        {
            double theirs = r.StandingsTimes[i + 1];
            Assert.Equal(r.OpponentTimes[i], theirs, 0.1);
            if (r.OpponentTimes[i] > r.RaceSeconds + 0.5) { later++; Assert.True(theirs > mine + 0.4, $"rival {i + 1} home at {theirs:0.00}s, the player at {mine:0.00}s"); }
        }
        Assert.True(later > 0, $"no rival came home after the player: {r}");
    }

    /// <summary>The lap rule's count is the player's place among those home, and nobody is counted twice.</summary>
    private static void AssertPlaceIsReal(RaceOutcome r)
    {
        Assert.Equal(r.OpponentsAheadAtFinish + 1, r.ArrivedAtPlayerFinish);
        Assert.Equal(r.OpponentsFinished + 1, r.ArrivedAtEnd);
    }
}
