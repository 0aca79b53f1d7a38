/*
 * Builds a synthetic race scene and measures how long a window takes to step, draw and present it.
 * BuildScene registers the pictures, creates the scenery, horses, camera and HUD, and batches the
 * static objects last. Run acquires a display, opens the window on that world, warms up and
 * records 600 frames. Runner moves the horses, ChaseCamera follows one of them and Hud draws over
 * the picture, so the workload needs no game logic or input.
 */
using System.Diagnostics;
using System.Numerics;
using Gallop.Desktop;
using Gallop.Platform;

namespace Gallop.Bench;

/// <summary>
/// A race-sized frame in a real 1280 × 720 window, uncapped: 2,000 static boxes (batched), 8 galloping horses with
/// riders running down the course behind a chase camera, and an immediate-mode HUD. 600 frames after warm-up.
/// </summary>
public static class RenderFrameBench
{
    private sealed class Runner : Component
    {
        public float speed = 14f;
        protected override void OnFrame()
        {
            var p = Transform.Position;
            p.Z += speed * Time.DeltaTime;
            // Subtracting the length instead of setting zero keeps the overshoot: 380.2 becomes
            // 0.2. Horses stay on the course however long the run is, and the camera jumps back
            // with its target.
            if (p.Z > 380f) p.Z -= 380f;
            Transform.Position = p;
        }
    }

    private sealed class ChaseCamera : Component
    {
        public Transform? target;
        protected override void OnLateFrame()
        {
            // Without a target the camera stays where it is.
            if (target == null) return;
            var t = target.Position;
            // The offsets are in world axes, 6 behind and 2.5 above, which works because the
            // runners travel along +Z without turning. The camera looks at a point 4 ahead of the
            // horse.
            Transform.Position = t + new Vector3(0, 2.5f, -6f);
            Transform.LookAt(t + new Vector3(0, 1.2f, 4f));
        }
    }

    private sealed class Hud : Component
    {
        private readonly GuiStyle _big = new() { FontSize = 36, Alignment = TextAlign.MiddleCenter };
        private readonly GuiStyle _small = new() { FontSize = 22 };
        /// <summary>
        /// Fixed strings, so the HUD formats no text per frame and adds no string allocations of
        /// its own to bytes_per_frame.
        /// </summary>
        private readonly string[] _labels = ["LAP 2/3", "POS 3/8", "COINS 120", "00:41.27", "BOOST", "MISSION 4"];
        protected override void OnGui(Gui gui)
        {
            gui.DrawTexture(new RectF(20, 20, 260, 70), "bench-panel");
            gui.Label(new RectF(20, 20, 260, 70), _labels[0], _big);
            gui.DrawTexture(new RectF(1000, 20, 260, 70), "bench-panel");
            gui.Label(new RectF(1000, 20, 260, 70), _labels[1], _big);
            // The first two labels are drawn above in the big style; the remaining four start at Y
            // 200 and follow 50 apart.
            for (int i = 2; i < _labels.Length; i++)
            {
                gui.DrawTexture(new RectF(20, 100 + i * 50, 40, 40), "bench-icon");
                gui.Label(new RectF(70, 100 + i * 50, 300, 40), _labels[i], _small);
            }
        }
    }

    public static World BuildScene()
    {
        var world = new World();
        // These two names must match the ones Hud passes to DrawTexture.
        world.Pictures.Register(Solid("bench-panel", 64, 32, 0x20, 0x30, 0x60, 0xC0));
        world.Pictures.Register(Solid("bench-icon", 32, 32, 0xF0, 0xC0, 0x20, 0xFF));
        world.Build(() =>
        {
            DesktopScenes.Static(world, "Grass", Mesh.Plane(900, 900, 4, 4), new Vector3(0, 0, 200), new Vector4(0.44f, 0.72f, 0.30f, 1));
            DesktopScenes.Static(world, "Lane", Mesh.Plane(16, 440, 1, 8), new Vector3(0, 0.01f, 200), new Vector4(0.80f, 0.62f, 0.42f, 1));
            // One unit cube serves all 2000 objects; LocalScale gives each its size.
            var box = Mesh.Box(1, 1, 1);
            var white = new Vector4(0.97f, 0.97f, 0.95f, 1);
            for (int i = 0; i < 2000; i++)
            {
                // Posts and rails down both sides, stands and crates further out.
                int side = i % 2 == 0 ? -1 : 1;
                // Consecutive values of i share a k and land on opposite sides: 0 and 1 both give
                // k = 0. The 1000 pairs split into 700 of fence and 300 of crates.
                int k = i / 2;
                SceneObject o;
                if (k < 700)
                {
                    o = DesktopScenes.Static(world, "Post", box, new Vector3(side * 8.5f, 0.55f, k * 0.6f - 10f), white);
                    // Even k makes an upright post and odd k a thin bar lying along the course. At
                    // 0.6 apart they reach from Z -10 to about 409, past the point where runners
                    // wrap.
                    o.Transform.LocalScale = k % 2 == 0 ? new Vector3(0.14f, 1.1f, 0.14f) : new Vector3(0.08f, 0.1f, 0.62f);
                }
                else
                {
                    // The remainders spread crates over seven columns, X 14 to 27.2, and three
                    // heights, 0.6, 1.5 and 2.4, while Z runs from 0 to about 389.
                    o = DesktopScenes.Static(world, "Crate", box, new Vector3(side * (14f + k % 7 * 2.2f), 0.6f + k % 3 * 0.9f, (k - 700) * 1.3f), new Vector4(0.6f + k % 4 * 0.1f, 0.35f, 0.25f, 1));
                    o.Transform.LocalScale = new Vector3(2f, 0.9f, 1.2f);
                }
            }
            var cam = world.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>().fieldOfView = 60f;
            Vector4[] coats = [new(0.50f, 0.30f, 0.16f, 1), new(0.92f, 0.90f, 0.86f, 1), new(0.15f, 0.12f, 0.10f, 1), new(0.70f, 0.45f, 0.22f, 1)];
            Vector4[] silks = [new(0.95f, 0.8f, 0.1f, 1), new(0.9f, 0.2f, 0.5f, 1), new(0.1f, 0.4f, 0.9f, 1), new(0.2f, 0.8f, 0.3f, 1)];
            Transform? lead = null;
            for (int i = 0; i < 8; i++)
            {
                // Start places are staggered, X from -5.5 to 5.7 and Z 10, 12.5 or 15. The shifted
                // indices modulo 4 give one rider three different silks.
                var h = DesktopScenes.AddHorse(world, "Horse " + i, new Vector3(-5.5f + i * 1.6f, 0, 10f + (i % 3) * 2.5f), i * 0.13f,
                    coats[i % 4], new Vector4(0.12f, 0.08f, 0.06f, 1), silks[(i + 1) % 4], silks[i % 4], silks[(i + 2) % 4], i % 3 == 0);
                h.Object.AddComponent<Runner>();
                // Dust behind every horse, as in a race: the particle pass is part of the frame.
                Gallop.Game.Scenes.Race.RaceEffects.HoofDust(world, h.Object);
                // Horse 3 starts at X -0.7, close to the middle of the lane, which keeps the field
                // around the camera's view.
                if (i == 3) lead = h.Transform;
            }
            // Added after the loop because the target does not exist before it.
            cam.AddComponent<ChaseCamera>().target = lead;
            world.CreateObject("HUD").AddComponent<Hud>();
        });
        // Comes after the build, when the static objects have their final positions and scales.
        StaticBatcher.Batch(world);
        return world;
    }

    private static Picture Solid(string name, int w, int h, byte r, byte g, byte b, byte a)
    {
        var px = new byte[w * h * 4];
        // Four bytes per pixel in the order red, green, blue, alpha; with a single colour the row
        // order does not matter.
        for (int i = 0; i < w * h; i++) { px[i * 4] = r; px[i * 4 + 1] = g; px[i * 4 + 2] = b; px[i * 4 + 3] = a; }
        return new Picture(name, w, h, px);
    }

    public static void Run()
    {
        var display = BenchDisplay.Acquire(out var xvfb);
        if (display == null) return;
        try
        {
            BenchDisplay.UseInThisProcess(display);
            var world = BuildScene();
            // Being inside the try, the host is disposed before Release stops a server started for
            // this run.
            using var host = new WindowHost(world);
            if (!host.Open(new WindowOptions { FpsLimit = 0 }))
            {
                Console.Error.WriteLine("skipped: the window did not open");
                return;
            }
            const float dt = 1f / 60f;
            // Four seconds of game time, left out of the results.
            for (int i = 0; i < 240; i++) host.Frame(dt);
            if (Environment.GetEnvironmentVariable("GALLOP_BENCH_SHOT") is { Length: > 0 } shot) host.SaveScreenshot(shot);

            const int frames = 600;
            var times = new double[frames];
            double step = 0, draw = 0, present = 0;
            using var proc = Process.GetCurrentProcess();
            var cpuBefore = proc.TotalProcessorTime;
            double threadBefore = BenchDisplay.ThreadCpuMs();
            var sw = new Stopwatch(); // made before the count starts: the harness's own object is not the frame's
            // The count spans the whole loop, so anything added to the loop body that allocates
            // would be charged to the frame.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                host.Frame(dt);
                // Read before the sums are updated, so that bookkeeping stays out of the frame
                // time.
                times[i] = sw.Elapsed.TotalMilliseconds;
                step += host.StepMs; draw += host.DrawMs; present += host.PresentMs;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            double threadCpu = BenchDisplay.ThreadCpuMs() - threadBefore;
            proc.Refresh();
            double processCpu = (proc.TotalProcessorTime - cpuBefore).TotalMilliseconds;
            // These are the counts of the last frame, not averages over the run.
            int calls = host.DrawCalls, triangles = host.Triangles;
            Array.Sort(times);
            using var self = Process.GetCurrentProcess();
            self.Refresh();
            BenchRunner.Report("render-frame.median_ms", times[frames / 2], "ms");
            // Index 594 of 600 sorted times, so five frames were at least as slow and come after
            // it.
            BenchRunner.Report("render-frame.p99_ms", times[(int)(frames * 0.99)], "ms");
            BenchRunner.Report("render-frame.bytes_per_frame", (double)bytes / frames, "bytes");
            BenchRunner.Report("render-frame.peak_rss_mb", self.PeakWorkingSet64 / (1024.0 * 1024.0), "MB");
            BenchRunner.Report("render-frame.draw_calls", calls, "calls");
            BenchRunner.Report("render-frame.triangles", triangles, "triangles");
            BenchRunner.Report("render-frame.step_ms", step / frames, "ms");
            BenchRunner.Report("render-frame.draw_ms", draw / frames, "ms");
            BenchRunner.Report("render-frame.present_ms", present / frames, "ms");
            // CPU time is steadier than wall time on a shared machine: the calling thread's, and all threads' (rasteriser too).
            BenchRunner.Report("render-frame.main_cpu_ms", threadCpu / frames, "ms");
            // Summed over threads, so it can exceed the frame's wall time when several work at
            // once.
            BenchRunner.Report("render-frame.process_cpu_ms", processCpu / frames, "ms");
        }
        finally
        {
            BenchDisplay.Release(xvfb);
        }
    }
}
