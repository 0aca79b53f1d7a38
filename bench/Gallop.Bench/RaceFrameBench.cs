/*
 * Plays a race in a real window and reports frame times, drawing work, allocation, CPU use and
 * memory. A display is acquired first, then the world is configured, the window opened and the
 * scene loaded, in that order. Warm-up frames are followed by a loop that gathers totals and one
 * time per frame, from which the medians, means and maxima are worked out. If the display, window
 * or scene is not available, a message goes to standard error and nothing is reported.
 */
using System.Diagnostics;
using Gallop.Desktop;
using Gallop.Game;
using Gallop.Platform;

namespace Gallop.Bench;

/// <summary>
/// The real "Race" scene of the hardest-to-draw mission (12, or RACE_LEVEL) in the real window host at 1280 × 720,
/// uncapped, the autopilot riding: a warm-up from the instructions through the start, then every frame of the race
/// measured (at least 1,500): frame and present times, what was drawn, bytes allocated, peak memory.
/// </summary>
public static class RaceFrameBench
{
    public const int DefaultLevel = 12;
    /// <summary>
    /// At 1/60 s a frame this is 7 s of game time.
    /// </summary>
    private const int Warmup = 420;

    public static void Run()
    {
        // The second value is non-null when this process started the server itself; Release in the
        // finally block leaves a display that was merely given alone.
        var display = BenchDisplay.Acquire(out var xvfb);
        if (display == null) return;
        // A new folder per run keeps data saved by an earlier run from changing this one.
        var data = Directory.CreateTempSubdirectory("gallop-race-frame-");
        try
        {
            // Must come before the window opens, because the window library takes the display from
            // the native environment.
            BenchDisplay.UseInThisProcess(display);
            int level = int.TryParse(Environment.GetEnvironmentVariable("RACE_LEVEL"), out var l) ? l : DefaultLevel;
            // Smaller requests are raised to the minimum: FRAMES=100 measures 1500, and an unset
            // FRAMES 1800.
            int frames = Math.Max(1500, int.TryParse(Environment.GetEnvironmentVariable("FRAMES"), out var f) ? f : 1800);
            var world = GallopGame.CreateWorld(new GameConfig { DataFolder = data.FullName, EchoLog = false, Seed = 7 });
            DesktopScenes.AddTo(world.Scenes.Catalog);
            // A player who has done the tutorial: the race starts as it does on every later visit.
            world.Settings.SetInt("Tutorial", 1);
            world.Settings.SetInt("CurrentLevel", level);
            var session = world.GetSystem<GameSession>();
            session.Autoplay = true;
            session.AutoplayLevel = level;
            world.GetSystem<AutoplayDirector>();
            // Declared inside the try, so the host is disposed before the finally block stops the
            // X server it draws on.
            using var host = new WindowHost(world);
            if (!host.Open(new WindowOptions { FpsLimit = 0 }))
            {
                Console.Error.WriteLine("skipped: the window did not open");
                return;
            }
            world.Scenes.LoadNow("Race");
            if (world.Scenes.ActiveName != "Race") { Console.Error.WriteLine("skipped: the race did not load"); return; }

            const float dt = 1f / 60f;
            for (int i = 0; i < Warmup; i++) host.Frame(dt);
            // Taken before the counters start, so saving the picture does not count towards the
            // results.
            if (Environment.GetEnvironmentVariable("GALLOP_BENCH_SHOT") is { Length: > 0 } shot) host.SaveScreenshot(shot);

            // Allocated up front at full size, so storing a time costs the loop no memory.
            var times = new double[frames];
            double present = 0, draw = 0, step = 0;
            long maxCalls = 0, maxTriangles = 0, sumCalls = 0, sumTriangles = 0;
            int measured = 0;
            var sw = new Stopwatch();
            using var proc = Process.GetCurrentProcess();
            var cpuBefore = proc.TotalProcessorTime;
            double threadBefore = BenchDisplay.ThreadCpuMs();
            var wall = Stopwatch.StartNew();
            // Bytes are counted round each frame only: what the harness does between frames is not the frame's.
            long bytes = 0, worstBytes = 0;
            // A closed window or a change of scene ends the loop early, so the averages below
            // divide by measured, not by frames.
            for (; measured < frames && !host.ShouldClose && world.Scenes.ActiveName == "Race"; measured++)
            {
                sw.Restart();
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Frame(dt);
                long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
                times[measured] = sw.Elapsed.TotalMilliseconds;
                bytes += frameBytes;
                worstBytes = Math.Max(worstBytes, frameBytes);
                present += host.PresentMs; draw += host.DrawMs; step += host.StepMs;
                sumCalls += host.DrawCalls; sumTriangles += host.Triangles;
                maxCalls = Math.Max(maxCalls, host.DrawCalls);
                maxTriangles = Math.Max(maxTriangles, host.Triangles);
            }
            wall.Stop();
            // This reads the calling thread's clock, so both readings have to stay on the thread
            // that runs host.Frame. Where the clock cannot be read both are 0, and main_cpu_ms
            // comes out as 0.
            double threadCpu = BenchDisplay.ThreadCpuMs() - threadBefore;
            // Process can hold on to values it has read; Refresh drops them so that the memory
            // figures are current.
            proc.Refresh();
            // CPU time over wall time: 3000 ms of CPU in 2000 ms means 1.5 cores were busy on
            // average.
            double cores = (proc.TotalProcessorTime - cpuBefore).TotalMilliseconds / Math.Max(1, wall.Elapsed.TotalMilliseconds);
            if (measured < 1500) Console.Error.WriteLine($"warning: only {measured} race frames (the race ended early)");
            // Sorts the filled part alone; after an early end the unused zeros would otherwise
            // move to the front and pull the percentiles down.
            Array.Sort(times, 0, measured);
            var gc = GC.GetGCMemoryInfo();
            double managed = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
            double peak = proc.PeakWorkingSet64 / (1024.0 * 1024.0);
            double rss = proc.WorkingSet64 / (1024.0 * 1024.0);
            double committed = gc.TotalCommittedBytes / (1024.0 * 1024.0);
            BenchRunner.Report("race-frame.mission", level, "level");
            BenchRunner.Report("race-frame.frames", measured, "frames");
            BenchRunner.Report("race-frame.median_ms", times[measured / 2], "ms");
            // With 1800 frames this is index 1782 of the sorted times.
            BenchRunner.Report("race-frame.p99_ms", times[Math.Min(measured - 1, (int)(measured * 0.99))], "ms");
            BenchRunner.Report("race-frame.present_ms", present / measured, "ms");
            BenchRunner.Report("race-frame.draw_ms", draw / measured, "ms");
            BenchRunner.Report("race-frame.step_ms", step / measured, "ms");
            BenchRunner.Report("race-frame.triangles", (double)sumTriangles / measured, "triangles");
            BenchRunner.Report("race-frame.triangles_max", maxTriangles, "triangles");
            BenchRunner.Report("race-frame.draw_calls", (double)sumCalls / measured, "calls");
            BenchRunner.Report("race-frame.draw_calls_max", maxCalls, "calls");
            BenchRunner.Report("race-frame.bytes_per_frame", (double)bytes / measured, "bytes");
            BenchRunner.Report("race-frame.bytes_worst_frame", worstBytes, "bytes");
            BenchRunner.Report("race-frame.cores", cores, "cores");
            // CPU time is steadier than wall time on a shared machine: the main thread's, and all threads' (the rasteriser's too).
            BenchRunner.Report("race-frame.main_cpu_ms", threadCpu / measured, "ms");
            BenchRunner.Report("race-frame.process_cpu_ms", (proc.TotalProcessorTime - cpuBefore).TotalMilliseconds / measured, "ms");
            BenchRunner.Report("race-frame.peak_rss_mb", peak, "MB");
            BenchRunner.Report("race-frame.managed_mb", managed, "MB");
            // Resident memory less what the GC has committed, as an estimate. Committed pages need
            // not be resident, so the difference can drop below zero and is clamped.
            BenchRunner.Report("race-frame.native_mb", Math.Max(0, rss - committed), "MB");
        }
        finally
        {
            // Runs on the early returns as well, so a started server does not outlive the
            // benchmark.
            BenchDisplay.Release(xvfb);
            // An IOException while deleting is ignored, which may leave the folder behind but
            // keeps the results valid.
            try { data.Delete(true); } catch (IOException) { }
        }
    }
}
