using System.Diagnostics;
using Gallop.Game;
using Gallop.Game.Creatures;
using Gallop.Game.Scenes.Level1;
using Gallop.Platform;

namespace Gallop.Bench;

/// <summary>
/// The valley "Level1" played by its autopilot, headless at 1/60 s frames: a wolf hunted and killed, a save stone,
/// the brambles, the food, while every spawner and creature of the valley runs. Game time per second of the
/// world's step, and the bytes each frame allocates (all frames, the worst, and steady frames away from a step).
/// </summary>
public static class ValleySimBench
{
    private const float Frame = 1f / 60f;
    private const int Frames = 40 * 60;

    public static void Run()
    {
        Play(); // pays for the JIT
        var best = Play();
        BenchRunner.Report("valley-sim.frames", best.Frames, "frames");
        BenchRunner.Report("valley-sim.realtime_ratio", best.Ratio, "x");
        BenchRunner.Report("valley-sim.bytes_per_frame", best.AllBytes / (double)best.Frames, "bytes");
        BenchRunner.Report("valley-sim.bytes_worst_frame", best.Worst, "bytes");
        BenchRunner.Report("valley-sim.bytes_per_steady_frame", best.SteadyFrames == 0 ? 0 : best.SteadyBytes / (double)best.SteadyFrames, "bytes");
        BenchRunner.Report("valley-sim.steps", best.Steps, "steps");
    }

    private readonly record struct Result(int Frames, double Ratio, long AllBytes, long Worst, long SteadyBytes, int SteadyFrames, int Steps);

    private static Result Play()
    {
        var world = GallopGame.CreateWorld(new GameConfig { EchoLog = false, Seed = 3 });
        world.GetSystem<GameSession>().Autoplay = true;
        world.Scenes.LoadNow(Level1Scene.Name);
        world.Step(Frame);
        var trip = ValleyAutopilot.LogOf(world);
        long all = 0, worst = 0, steady = 0;
        int steadyFrames = 0, sinceStep = 0, steps = trip.steps.Count, loads = world.Scenes.LoadCount;
        double stepping = 0;
        int f = 0;
        // Up to the teleporter home: the ranch is another benchmark's.
        for (; f < Frames && world.Scenes.LoadCount == loads; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Frame);
            stepping += Stopwatch.GetElapsedTime(t0).TotalSeconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The frame that loads the ranch builds a whole scene: it is the ranch's, not the valley's.
            if (world.Scenes.LoadCount != loads) break;
            all += bytes;
            if (bytes > worst) worst = bytes;
            // A step of the play, a spawn or a kill and the second after it are events, not steady frames.
            if (trip.steps.Count != steps) sinceStep = 0;
            steps = trip.steps.Count;
            if (++sinceStep > 60)
            {
                steady += bytes;
                steadyFrames++;
            }
        }
        return new Result(f, f * Frame / stepping, all, worst, steady, steadyFrames, trip.steps.Count);
    }
}
