using System.Diagnostics;
using System.Globalization;
using Gallop.Game;
using Gallop.Game.Progress;
using Gallop.Game.Scenes;
using Gallop.Platform;

namespace Gallop.Bench;

/// <summary>
/// Hundreds of races in one process, as a long session plays them: one world with its files in a real data folder,
/// each race chosen on the level map, loaded through the loading screen, ridden by the autopilot to the result, and
/// left through the next-level button (which records the stars and saves). Every mission of the campaign in turn.
/// Reports how much the managed heap grew between the end of the warm-up races and the end of the run.
/// </summary>
public static class SoakBench
{
    private const float Frame = 1f / 60f;
    private const int WarmUpRaces = 10;
    private const int MaxFramesPerRace = 20 * 60 * 60;

    public static void Run()
    {
        int races = int.TryParse(Environment.GetEnvironmentVariable("SOAK_RACES"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 500;
        var folder = Path.Combine(Path.GetTempPath(), "gallop-soak-" + Guid.NewGuid().ToString("N"));
        try { Soak(races, folder); }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static void Soak(int races, string folder)
    {
        var world = GallopGame.CreateWorld(new GameConfig { DataFolder = folder, EchoLog = false, Seed = 11 });
        var session = world.GetSystem<GameSession>();
        session.Autoplay = true;
        session.AutoplayNextLevel = true;
        world.Settings.SetInt(PrefKeys.Tutorial, 1);
        world.Settings.SetInt(PrefKeys.GameEnd, 1);
        world.Scenes.LoadNow(LevelSelectionScene.Name);
        world.Step(Frame);
        int missions = GallopGame.MissionCount(world);

        long baseline = 0, peak = 0, frames = 0;
        int stuck = 0;
        var sw = Stopwatch.StartNew();
        for (int race = 0; race < races; race++)
        {
            if (race == WarmUpRaces) baseline = Heap();
            if (race > WarmUpRaces && race % 50 == 0) peak = Math.Max(peak, Heap());
            // What the level icon does when pressed.
            Prefs.ChooseLevel(world, race % missions + 1);
            world.Scenes.Load(LoadingScene.Name);
            bool raced = false;
            int f = 0;
            for (; f < MaxFramesPerRace; f++)
            {
                world.Step(Frame);
                if (world.Scenes.ActiveName == "Race") raced = true;
                else if (raced && world.Scenes.ActiveName == LevelSelectionScene.Name) break;
            }
            if (f == MaxFramesPerRace) stuck++;
            frames += f;
        }
        sw.Stop();
        long end = Heap();
        peak = Math.Max(peak, end);

        BenchRunner.Report("soak.races", races, "races");
        BenchRunner.Report("soak.frames", frames, "frames");
        BenchRunner.Report("soak.seconds", sw.Elapsed.TotalSeconds, "s");
        BenchRunner.Report("soak.races_not_finished", stuck, "races");
        BenchRunner.Report("soak.errors_logged", world.Log.ErrorCount, "errors");
        BenchRunner.Report("soak.heap_after_warm_up", baseline / 1048576.0, "MB");
        BenchRunner.Report("soak.heap_at_end", end / 1048576.0, "MB");
        BenchRunner.Report("soak.heap_peak", peak / 1048576.0, "MB");
        BenchRunner.Report("soak.heap_growth", (end - baseline) / 1048576.0, "MB");
        world.Log.Dispose();
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
