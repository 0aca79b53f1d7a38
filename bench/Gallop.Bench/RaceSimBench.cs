using System.Diagnostics;
using Gallop.Game;
using Gallop.Game.Creatures;
using Gallop.Game.Mission;
using Gallop.Game.Riding;
using Gallop.Game.Scenes.Race;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Bench;

/// <summary>
/// The hardest three-lap mission with five opponents, headless at 1/60 s frames with the autopilot, from the
/// start button to the player's finish: game time per second spent in the world's step alone (the fingerprints
/// taken for the breakdown are outside the timed part), and the bytes every frame after the scene loaded allocates
/// (the mean and the worst frame; between events too).
/// </summary>
public static class RaceSimBench
{
    private const float Frame = 1f / 60f;
    private const int MaxFrames = 20 * 60 * 60;
    private const int Runs = 3;

    public static void Run()
    {
        int level = HardestLevel();
        // The first races pay for the JIT (up to its optimised tier) and the content load; the next ones are measured
        // and the best is kept.
        Race(level, null);
        Race(level, null);
        RaceResult best = default;
        for (int i = 0; i < Runs; i++)
        {
            var r = Race(level, new Samples(MaxFrames));
            if (i == 0 || r.Ratio > best.Ratio) best = r;
        }

        BenchRunner.Report("race-sim.mission", level, "level");
        BenchRunner.Report("race-sim.frames", best.Frames, "frames");
        BenchRunner.Report("race-sim.game_seconds", best.GameSeconds, "s");
        BenchRunner.Report("race-sim.realtime_ratio", best.Ratio, "x");
        BenchRunner.Report("race-sim.bytes_per_frame", best.AllBytesPerFrame, "bytes");
        BenchRunner.Report("race-sim.bytes_worst_frame", best.WorstBytes, "bytes");
        BenchRunner.Report("race-sim.bytes_per_steady_frame", best.SteadyBytesPerFrame, "bytes");
        BenchRunner.Report("race-sim.event_frames", best.EventFrames, "frames");
        BenchRunner.Report("race-sim.bytes_per_event_frame", best.BytesPerEventFrame, "bytes");
        if (Environment.GetEnvironmentVariable("RACE_SIM_DUMP") == "1") Console.WriteLine(best.Dump);
    }

    private readonly struct RaceResult
    {
        public int Frames { get; init; }
        public double GameSeconds { get; init; }
        public double Ratio { get; init; }
        public double SteadyBytesPerFrame { get; init; }
        public double AllBytesPerFrame { get; init; }
        public long WorstBytes { get; init; }
        public int EventFrames { get; init; }
        public double BytesPerEventFrame { get; init; }
        public string Dump { get; init; }
    }

    private sealed class Samples(int capacity)
    {
        public readonly long[] Bytes = new long[capacity];
        public readonly bool[] Event = new bool[capacity];
        public readonly bool[] FirstLap = new bool[capacity];
    }

    /// <summary>The last mission of the campaign with three laps and a full field.</summary>
    private static int HardestLevel()
    {
        var missions = RaceScene.Content.Missions.Missions;
        int best = missions.Count;
        for (int i = 0; i < missions.Count; i++)
            if (missions[i].Laps == 3 && missions[i].Opponent.Count == OpponentFactory.Count) best = i + 1;
        return best;
    }

    private static RaceResult Race(int level, Samples? samples)
    {
        var world = GallopGame.CreateWorld(new GameConfig { EchoLog = false, Seed = 7 });
        world.GetSystem<GameSession>().Autoplay = true;
        world.Settings.SetInt("CurrentLevel", level);
        world.Scenes.LoadNow("Race");
        var qm = QuestManager.ins ?? throw new InvalidOperationException("the race scene has no mission manager");
        var watch = new EventWatch(world, qm);
        // Up to the start button, which the autopilot presses after a human pause.
        // Those frames are after the load too: their bytes count.
        long menuBytes = 0, menuWorst = 0;
        int menuFrames = 0;
        for (; menuFrames < 600 && qm.InstructionPanel != null && qm.InstructionPanel.ActiveInHierarchy; menuFrames++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(Frame);
            long b = GC.GetAllocatedBytesForCurrentThread() - before;
            menuBytes += b;
            menuWorst = Math.Max(menuWorst, b);
        }

        int frames = 0;
        double t0 = world.Time.TimeSinceStart;
        long previous = watch.Signature();
        long stepTicks = 0;
        while (frames < MaxFrames && world.Time.TimeScale != 0.5f)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long s0 = Stopwatch.GetTimestamp();
            world.Step(Frame);
            stepTicks += Stopwatch.GetTimestamp() - s0;
            if (samples != null)
            {
                samples.Bytes[frames] = GC.GetAllocatedBytesForCurrentThread() - before;
                long now = watch.Signature();
                samples.Event[frames] = now != previous;
                samples.FirstLap[frames] = watch.AnyoneOnFirstLap();
                previous = now;
            }
            frames++;
        }
        double stepSeconds = (double)stepTicks / Stopwatch.Frequency;
        double game = world.Time.TimeSinceStart - t0;
        if (samples == null) return default;

        // Steady state: from the second lap on (the physics grid has made the cells the field runs through by
        // then), every frame that is neither an event nor the frame after one (a sequence an event starts takes its
        // first wait there).
        long steadyBytes = 0, eventBytes = 0, allBytes = menuBytes, worst = menuWorst;
        int steadyFrames = 0, eventFrames = 0;
        var dump = new System.Text.StringBuilder();
        for (int i = 0; i < frames; i++)
        {
            allBytes += samples.Bytes[i];
            worst = Math.Max(worst, samples.Bytes[i]);
            bool eventFrame = samples.Event[i] || (i > 0 && samples.Event[i - 1]);
            if (eventFrame) { eventFrames++; eventBytes += samples.Bytes[i]; }
            else if (!samples.FirstLap[i])
            {
                steadyFrames++;
                steadyBytes += samples.Bytes[i];
                if (samples.Bytes[i] > 0) dump.Append(i).Append(':').Append(samples.Bytes[i]).Append(' ');
            }
        }
        return new RaceResult
        {
            Frames = frames,
            GameSeconds = game,
            Ratio = game / stepSeconds,
            SteadyBytesPerFrame = steadyFrames == 0 ? 0 : (double)steadyBytes / steadyFrames,
            AllBytesPerFrame = (double)allBytes / Math.Max(1, frames + menuFrames),
            WorstBytes = worst,
            EventFrames = eventFrames,
            BytesPerEventFrame = eventFrames == 0 ? 0 : (double)eventBytes / eventFrames,
            Dump = dump.ToString(),
        };
    }

    /// <summary>
    /// A fingerprint of everything in the race that changes only at an event: the counters, the player's jump
    /// and boost, what each opponent is doing, and which pickups, labels, effects and volumes are showing.
    /// </summary>
    private sealed class EventWatch
    {
        private readonly QuestManager _qm;
        private readonly MountControllerC? _mount;
        private readonly List<NPCPatrollingC> _racers = new();
        private readonly List<SceneObject> _shown = new();
        private readonly List<Collider> _volumes = new();
        private readonly List<Collider> _course = new();
        private readonly PhysicsWorld _physics;
        private readonly MovementCapsule? _capsule;

        public EventWatch(World world, QuestManager qm)
        {
            _qm = qm;
            _mount = MountControllerC.ins;
            _physics = world.GetSystem<PhysicsWorld>();
            _capsule = _mount?.GetComponent<MovementCapsule>();
            foreach (var o in qm.Current.Opponent) _racers.Add(o.GetComponent<NPCPatrollingC>()!);
            world.FindAllWithTag("Coin", _shown);
            world.FindAllWithTag("Boost", _shown);
            Add(qm.PerfectPnlText?.Object);
            Add(qm.FloatingText?.Object);
            Add(qm.LapCompletedText?.Object);
            Add(qm.CounterText?.Object);
            Add(qm.TutorialPnl);
            Add(qm.StartGates);
            Add(qm.Current.FinishLine);
            Add(_mount?.speedParticles);
            Add(_mount?.JetPack);
            foreach (var group in qm.Current.Obstacles) group.GetComponentsInChildren(_volumes, includeInactive: true);
            // The player's mount passes through the bars it meets in the air for a while (a timed sequence each).
            foreach (var c in _volumes)
                if (!c.isTrigger && (c.Object.CompareTag("Rod") || c.Object.CompareTag("Obstacle"))) _course.Add(c);
            foreach (var r in _racers)
            {
                var box = r.Object.GetComponentInChildren<BoxCollider>(includeInactive: true);
                if (box != null) _volumes.Add(box);
            }
        }

        private void Add(SceneObject? o)
        {
            if (o != null) _shown.Add(o);
        }

        public long Signature()
        {
            long h = 17;
            h = Mix(h, _qm.jumpCount, _qm.excellentCount, _qm.CoinsCollected, _qm.BoostsCollected);
            h = Mix(h, _qm.CurrentLap, _qm.ArrivedAtPosition, _qm.stars, _qm.isCompleted ? 1 : 0);
            if (_mount != null) h = Mix(h, _mount.inAir ? 1 : 0, _mount.Boosting ? 1 : 0, _mount.StartRace ? 1 : 0, _mount.Enabled ? 1 : 0);
            for (int i = 0; i < _racers.Count; i++)
            {
                var r = _racers[i];
                int anim = r.animator?.CurrentState?.GetHashCode() ?? 0;
                h = Mix(h, anim, r.myCurrentLap, r.RaceEnd ? 1 : 0, r.Enabled ? 1 : 0);
            }
            for (int i = 0; i < _shown.Count; i++) h = h * 31 + (_shown[i].ActiveSelf ? 1 : 2);
            for (int i = 0; i < _volumes.Count; i++) h = h * 31 + (_volumes[i].Enabled ? 1 : 2);
            if (_capsule != null)
                for (int i = 0; i < _course.Count; i++) h = h * 31 + (_physics.GetIgnoreCollision(_capsule, _course[i]) ? 1 : 2);
            return h;
        }

        /// <summary>Until every racer has started its second lap, the physics grid is still making cells for it.</summary>
        public bool AnyoneOnFirstLap()
        {
            int laps = _qm.Current.Laps;
            if (_qm.CurrentLap == laps) return true;
            for (int i = 0; i < _racers.Count; i++)
                if (!_racers[i].RaceEnd && _racers[i].myCurrentLap == laps) return true;
            return false;
        }

        private static long Mix(long h, int a, int b, int c, int d) => (((h * 31 + a) * 31 + b) * 31 + c) * 31 + d;
    }
}
