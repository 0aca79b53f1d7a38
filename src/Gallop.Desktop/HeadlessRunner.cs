using Gallop.Game.Mission;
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
}
