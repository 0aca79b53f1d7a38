using Gallop.Game.Creatures;
using Gallop.Game.Mission;
using Gallop.Game.Riding;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Tests.Campaign;

/// <summary>What one headless race of a mission came to.</summary>
internal sealed record RaceOutcome(
    int Level,
    bool Completed,
    bool Failed,
    int Stars,
    int Laps,
    int Opponents,
    /// <summary>The finishing count the lap rule made the player's place (0 if the run never ended).</summary>
    int ArrivedAtPlayerFinish,
    /// <summary>Opponents home by the end of the player's finishing frame.</summary>
    int OpponentsAheadAtFinish,
    int ArrivedAtEnd,
    int OpponentsFinished,
    int JumpCount,
    int ExcellentCount,
    double RaceSeconds,
    /// <summary>Seconds after the start at which each opponent finished (NaN if it did not).</summary>
    double[] OpponentTimes,
    /// <summary>The place the race screen showed at the finish.</summary>
    int ShownPlace,
    /// <summary>The race's own finishing times, the player's first, as the results table shows them (NaN: not home).</summary>
    double[] StandingsTimes)
{
    /// <summary>
    /// Seconds the player finished ahead of the rival who would have made it 3rd (the second-fastest opponent,
    /// or the only one); NaN on courses without laps or rivals.
    /// </summary>
    public double Margin
    {
        get
        {
            if (Laps == 0 || OpponentTimes.Length == 0 || double.IsNaN(RaceSeconds)) return double.NaN;
            var sorted = OpponentTimes.Select(t => double.IsNaN(t) ? double.PositiveInfinity : t).OrderBy(t => t).ToArray();
            double rival = sorted[Math.Min(1, sorted.Length - 1)];
            return rival - RaceSeconds;
        }
    }

    public override string ToString()
    {
        string opp = string.Join(" ", OpponentTimes.Select(t => double.IsNaN(t) ? "-" : t.ToString("0.0")));
        return $"L{Level,2} laps {Laps} opp {Opponents}: place {ArrivedAtPlayerFinish} stars {Stars} " +
               $"{(Completed ? "won" : Failed ? "LOST" : "none")} time {RaceSeconds:0.0}s margin {Margin:0.0}s jumps {JumpCount}/{ExcellentCount} rivals [{opp}]";
    }
}

/// <summary>Plays one mission of the shipped campaign headless, as the game does with autoplay on.</summary>
internal static class CampaignRace
{
    public const float Frame = 1f / 60f;
    public const int Seed = 20240611;

    /// <param name="untilRivalsHome">Keep going after the result until every opponent is home too (shows the margins).</param>
    public static RaceOutcome Play(int level, Action<Autopilot>? rider = null, float maxGameMinutes = 20f, bool untilRivalsHome = false)
    {
        var (world, qm, opponents) = Start(level, rider);
        var times = new double[opponents.Count];
        Array.Fill(times, double.NaN);

        double start = -1, finish = -1;
        int arrivedAtFinish = 0, aheadAtFinish = 0, shown = 0;
        var standings = world.FindFirst<RaceStandings>()!;
        int maxFrames = (int)(maxGameMinutes * 60f * 60f);
        int after = -1;
        for (int frame = 0; frame < maxFrames && after != 0; frame++)
        {
            world.Step(Frame);
            double now = world.Time.TimeSinceStart;
            var mount = MountControllerC.ins;
            if (start < 0 && mount != null && mount.StartRace) start = now;
            for (int i = 0; i < opponents.Count; i++)
                if (double.IsNaN(times[i]) && opponents[i].RaceEnd) times[i] = now - start;
            // The end of the run is the one place the race slows to half speed.
            if (finish < 0 && start >= 0 && world.Time.TimeScale == 0.5f)
            {
                finish = now;
                arrivedAtFinish = qm.ArrivedAtPosition;
                aheadAtFinish = opponents.Count(o => o.RaceEnd);
                shown = standings.Place;
            }
            if (after < 0 && RaceProbe.ResultShowing(world)) after = 180;
            else if (after > 0) after--;
            if (after == 0 && untilRivalsHome && opponents.Any(o => !o.RaceEnd)) after = 1;
        }
        return new RaceOutcome(level, qm.isCompleted, qm.Failed, qm.stars, qm.Current.Laps, opponents.Count,
            arrivedAtFinish, aheadAtFinish, qm.ArrivedAtPosition, opponents.Count(o => o.RaceEnd),
            qm.jumpCount, qm.excellentCount, finish < 0 ? double.NaN : finish - start, times, shown,
            Enumerable.Range(-1, opponents.Count + 1).Select(who => (double)standings.FinishTime(who)).ToArray());
    }

    /// <summary>The race scene of a mission built as <see cref="Play"/> builds it, not yet stepped.</summary>
    public static (World World, QuestManager Quest, List<NPCPatrollingC> Opponents) Start(int level, Action<Autopilot>? rider = null)
    {
        var world = GallopGame.CreateWorld(new GameConfig { EchoLog = false, Seed = Seed + level });
        world.GetSystem<GameSession>().Autoplay = true;
        world.Settings.SetInt("CurrentLevel", level);
        world.Scenes.LoadNow("Race");
        var qm = QuestManager.ins!;
        var pilot = world.FindFirst<Autopilot>(includeInactive: true)!;
        rider?.Invoke(pilot);
        var opponents = new List<NPCPatrollingC>();
        foreach (var o in qm.Current.Opponent) opponents.Add(o.GetComponent<NPCPatrollingC>()!);
        return (world, qm, opponents);
    }
}
