/*
 * Measures what one World.Step costs when 10,000 components and 100 sequences are live. The scene
 * is built and its starts are run, a warm-up follows, and the same step is then repeated under a
 * stopwatch and the thread's allocation counter. Half the sequences wait on a timer and half yield
 * null.
 */
using System.Collections;
using System.Diagnostics;
using Gallop.Platform;

namespace Gallop.Bench;

/// <summary>10,000 objects with one every-frame component each, plus 100 running timed sequences.</summary>
public static class FrameDispatchBench
{
    private sealed class Spinner : Component
    {
        public float Angle;
        protected override void OnFrame() => Angle += Time.DeltaTime;
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        /// <summary>
        /// One wait object is yielded again and again, so the loop allocates nothing per wait.
        /// </summary>
        private readonly WaitSeconds _wait = new(0.05f);

        public IEnumerator Loop(bool timed)
        {
            while (true)
            {
                Ticks++;
                if (timed) yield return _wait;
                else yield return null;
            }
        }
    }

    public static void Run()
    {
        var world = new World();
        world.Build(() =>
        {
            for (int i = 0; i < 10_000; i++) world.CreateObject("o" + i).AddComponent<Spinner>();
        });
        var holder = world.CreateObject("sequences").AddComponent<Ticker>();
        for (int i = 0; i < 100; i++) holder.StartSequence(holder.Loop(i % 2 == 0));
        world.RunStarts();

        const float dt = 1f / 60f;
        for (int i = 0; i < 3000; i++) world.Step(dt);

        // An unset or unparsable FRAMES gives 2000.
        int frames = int.TryParse(Environment.GetEnvironmentVariable("FRAMES"), out var f) ? f : 2000;
        var sw = new Stopwatch(); // made before counting, so its own allocation is not measured
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int i = 0; i < frames; i++) world.Step(dt);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Sequence time is spread over the components too: 400 ms for 2000 frames gives 20 ns.
        double ns = sw.Elapsed.TotalMilliseconds * 1e6 / (frames * 10_000.0);
        BenchRunner.Report("frame-dispatch.ns_per_call", ns, "ns");
        BenchRunner.Report("frame-dispatch.bytes_per_frame", (double)bytes / frames, "bytes");
    }
}
