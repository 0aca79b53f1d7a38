using System.Diagnostics;
using Gallop.Game;
using Gallop.Game.Riding;
using Gallop.Game.Scenes.Start;
using Gallop.Platform;

namespace Gallop.Bench;

/// <summary>
/// The ranch "Start" played by its autopilot, headless at 1/60 s frames: walk to a horse, mount, a lap over the
/// fences, dismount and walk on. Game time per second of the world's step, and the bytes each frame allocates
/// (all frames, the worst one, and the frames of steady walking or riding away from a step of the play).
/// </summary>
public static class RanchSimBench
{
    private const float Frame = 1f / 60f;
    private const int Frames = 38 * 60;

    public static void Run()
    {
        Play(); // pays for the JIT
        var best = Play();
        BenchRunner.Report("ranch-sim.frames", best.Frames, "frames");
        BenchRunner.Report("ranch-sim.realtime_ratio", best.Ratio, "x");
        BenchRunner.Report("ranch-sim.bytes_per_frame", best.AllBytes / (double)best.Frames, "bytes");
        BenchRunner.Report("ranch-sim.bytes_worst_frame", best.Worst, "bytes");
        BenchRunner.Report("ranch-sim.bytes_per_steady_frame", best.SteadyFrames == 0 ? 0 : best.SteadyBytes / (double)best.SteadyFrames, "bytes");
        BenchRunner.Report("ranch-sim.laps", best.Laps, "laps");
    }

    private readonly record struct Result(int Frames, double Ratio, long AllBytes, long Worst, long SteadyBytes, int SteadyFrames, int Laps);

    private static Result Play()
    {
        var world = GallopGame.CreateWorld(new GameConfig { EchoLog = false, Seed = 3 });
        world.GetSystem<GameSession>().Autoplay = true;
        world.Scenes.LoadNow(StartScene.Name);
        world.Step(Frame);
        var pilot = world.FindFirst<RanchAutopilot>()!;
        long all = 0, worst = 0, steady = 0;
        int steadyFrames = 0, sinceStep = 0, steps = pilot.steps.Count;
        var phase = pilot.phase;
        double stepping = 0;
        for (int f = 0; f < Frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Frame);
            stepping += Stopwatch.GetElapsedTime(t0).TotalSeconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            all += bytes;
            if (bytes > worst) worst = bytes;
            // A step of the play (a record, a phase change) and the second after it are events, not steady frames.
            if (pilot.steps.Count != steps || pilot.phase != phase) sinceStep = 0;
            steps = pilot.steps.Count;
            phase = pilot.phase;
            if (++sinceStep > 60)
            {
                steady += bytes;
                steadyFrames++;
            }
        }
        return new Result(Frames, Frames * Frame / stepping, all, worst, steady, steadyFrames, pilot.laps);
    }
}
