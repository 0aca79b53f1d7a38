using Gallop.Game.Mission;
using Gallop.Game.Replay;
using Gallop.Platform;

namespace Gallop.Desktop;

/// <summary>Runs the game with no window at a fixed 1/60 s frame time.</summary>
public static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;
    public const double MaxRaceSeconds = 20 * 60;

    public static int Run(World world, CommandLine cl, SceneVisits? visits = null)
    {
        int ran = 0;
        if (cl.StopAtScene != null)
        {
            double reachedAt = -1;
            while (!world.QuitRequested && world.Time.RealTimeSinceStart < MaxRaceSeconds)
            {
                if (reachedAt < 0 && visits != null && visits.Count(cl.StopAtScene) >= cl.StopAtCount) reachedAt = world.Time.RealTimeSinceStart;
                if (reachedAt >= 0 && world.Time.RealTimeSinceStart - reachedAt >= 1.0) break;
                world.Step(FrameTime);
                ran++;
                if (cl.Frames is int cap && ran >= cap) break;
            }
        }
        else if (cl.UntilEnded)
        {
            // At most 20 minutes of game time; then 3 s more once the race's result panel shows.
            double endedAt = -1;
            while (!world.QuitRequested && world.Time.TimeSinceStart < MaxRaceSeconds)
            {
                world.Step(FrameTime);
                ran++;
                if (endedAt < 0 && RaceProbe.ResultShowing(world)) endedAt = world.Time.TimeSinceStart;
                if (endedAt >= 0 && world.Time.TimeSinceStart - endedAt >= 3.0) break;
                if (cl.Frames is int cap && ran >= cap) break;
                // A paused or frozen game would never end: stop after as many real seconds.
                if (world.Time.RealTimeSinceStart > MaxRaceSeconds * 2) break;
            }
        }
        else
        {
            int frames = cl.Frames ?? 600;
            for (; ran < frames && !world.QuitRequested; ran++) world.Step(FrameTime);
        }
        if (cl.ReportPath != null) RunReport.Write(cl.ReportPath, world, ran);
        return 0;
    }

    /// <summary>Plays a replay file to its end (or <c>--frames</c>), says whether it ran as recorded and reports the stage.
    /// Exit codes: 0 as recorded, 1 the file cannot be played, 3 the race came out differently.</summary>
    public static int RunReplay(World world, CommandLine cl)
    {
        var replay = ReplayStore.Of(world).LoadFile(cl.ReplayPath!, out var problem);
        if (replay == null)
        {
            Console.Error.WriteLine($"error: the replay '{cl.ReplayPath}' cannot be played: {problem ?? "there is no such file"}");
            return 1;
        }
        ReplayPlayer player;
        try
        {
            player = ReplayPlayer.Create(replay, world.Log, stage => { if (cl.TracePath != null) stage.Trace.Open(cl.TracePath); });
        }
        catch (Exception e) when (e is ReplayFormatException or SceneBuildException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: the replay '{cl.ReplayPath}' cannot be played: {e.Message}");
            return 1;
        }
        int cap = cl.Frames ?? int.MaxValue;
        while (player.Frame < cap && player.Step()) { }
        var differences = player.Done ? player.Differences() : new List<string>();
        string how = player.DivergedAt >= 0 ? $"ran its own way from frame {player.DivergedAt}"
            : differences.Count > 0 ? "came out differently: " + string.Join("; ", differences)
            : player.Done ? "ran as recorded" : "so far as recorded";
        Console.Out.WriteLine($"replay: mission {replay.Level}, {player.Frame} of {replay.FrameCount} frames, {how}");
        if (cl.ReportPath != null) RunReport.Write(cl.ReportPath, player.Stage, player.Frame);
        player.Stage.Trace.Close();
        world.MakeCurrent();
        return player.DivergedAt >= 0 || differences.Count > 0 ? 3 : 0;
    }
}
