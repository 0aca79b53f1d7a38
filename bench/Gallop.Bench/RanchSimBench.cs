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
        var (meter, laps) = Play();
        meter.Report("ranch-sim", Frame);
        BenchRunner.Report("ranch-sim.laps", laps, "laps");
    }

    private static (StepMeter Meter, int Laps) Play()
    {
        var world = GallopGame.CreateWorld(new GameConfig { EchoLog = false, Seed = 3 });
        world.GetSystem<GameSession>().Autoplay = true;
        world.Scenes.LoadNow(StartScene.Name);
        world.Step(Frame);
        var pilot = world.FindFirst<RanchAutopilot>()!;
        var meter = new StepMeter();
        int steps = pilot.steps.Count;
        var phase = pilot.phase;
        for (int f = 0; f < Frames; f++)
        {
            long bytes = meter.Step(world, Frame);
            // A step of the play (a record, a phase change) is an event.
            meter.Count(bytes, pilot.steps.Count != steps || pilot.phase != phase);
            steps = pilot.steps.Count;
            phase = pilot.phase;
        }
        return (meter, pilot.laps);
    }
}
