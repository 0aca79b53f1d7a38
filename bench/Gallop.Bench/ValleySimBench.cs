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
        var (meter, steps) = Play();
        meter.Report("valley-sim", Frame);
        BenchRunner.Report("valley-sim.steps", steps, "steps");
    }

    private static (StepMeter Meter, int Steps) Play()
    {
        var world = GallopGame.CreateWorld(new GameConfig { EchoLog = false, Seed = 3 });
        world.GetSystem<GameSession>().Autoplay = true;
        world.Scenes.LoadNow(Level1Scene.Name);
        world.Step(Frame);
        var trip = ValleyAutopilot.LogOf(world);
        var meter = new StepMeter();
        int steps = trip.steps.Count, loads = world.Scenes.LoadCount;
        // Up to the teleporter home: the ranch is another benchmark's.
        for (int f = 0; f < Frames; f++)
        {
            long bytes = meter.Step(world, Frame);
            // The frame that loads the ranch builds a whole scene: it is the ranch's, not the valley's.
            if (world.Scenes.LoadCount != loads) break;
            // A step of the play, a spawn or a kill is an event.
            meter.Count(bytes, trip.steps.Count != steps);
            steps = trip.steps.Count;
        }
        return (meter, trip.steps.Count);
    }
}
