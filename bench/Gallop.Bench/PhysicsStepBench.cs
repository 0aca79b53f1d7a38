/*
 * Times World.Step while eight capsules circle through a seeded field of solid boxes and trigger
 * gates. Each Lapper steers its own capsule from OnFrame and counts the triggers it enters. After
 * a long warm-up the measured steps run, and the summed counts then show whether the scene touched
 * its triggers at all.
 */
using System.Diagnostics;
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Bench;

/// <summary>8 movement capsules running laps among 2,000 static boxes and 400 trigger volumes, one physics step per frame.</summary>
public static class PhysicsStepBench
{
    private sealed class Lapper : Component
    {
        public float Radius, Speed, Angle;
        public MovementCapsule Capsule = null!;
        public int Entries;

        protected override void OnFrame()
        {
            float dt = Time.DeltaTime;
            // Speed over radius is the turn rate in radians per second: 14 / 20 * 0.02 advances
            // the innermost racer by 0.014 per step.
            Angle += Speed / Radius * dt;
            var target = new Vector3(MathF.Cos(Angle) * Radius, 0f, MathF.Sin(Angle) * Radius);
            var flat = target - Transform.Position;
            flat.Y = 0f;
            // The step has length Speed * dt however far the target is, so a racer held up by a
            // box falls behind instead of jumping. The length test keeps Normalize away from a
            // zero vector, which would give NaN.
            var step = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) * Speed * dt : Vector3.Zero;
            // A constant drop of about 0.098 per step presses the capsule down; no fall speed
            // builds up.
            Capsule.Move(step + new Vector3(0f, -9.81f * dt * 0.5f, 0f));
        }

        protected override void OnTriggerEnter(Collider other) => Entries++;
    }

    public static void Run()
    {
        var world = new World(new WorldOptions { Seed = 1234 });
        // The fixed seed repeats the layout, but draws are consumed in order, so an added or moved
        // R call changes everything placed after it.
        var rng = new Random(1234);
        var lappers = new List<Lapper>();
        world.Build(() =>
        {
            world.CreateObject("Ground", new Vector3(0f, -0.5f, 0f)).AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
            for (int i = 0; i < 2000; i++)
            {
                var size = new Vector3(R(0.3f, 3f), R(0.3f, 3f), R(0.3f, 3f));
                // Half the height as Y rests the box on the ground, whose top face is at 0.
                var o = world.CreateObject("Box" + i, new Vector3(R(-150f, 150f), size.Y * 0.5f, R(-150f, 150f)));
                o.Transform.Rotation = MathX.Euler(0f, R(0f, 360f), 0f);
                o.AddComponent<BoxCollider>().size = size;
            }
            for (int i = 0; i < 400; i++)
            {
                var o = world.CreateObject("Gate" + i, new Vector3(R(-150f, 150f), 1.5f, R(-150f, 150f)));
                o.Transform.Rotation = MathX.Euler(0f, R(0f, 360f), 0f);
                var box = o.AddComponent<BoxCollider>();
                box.size = new Vector3(R(2f, 8f), 3f, 0.2f);
                box.isTrigger = true;
            }
            for (int i = 0; i < 8; i++)
            {
                // Radii run from 20 to 104 and speeds from 14 to 21, so the longest unobstructed
                // lap takes about 31 s of the 400 s warm-up.
                float radius = 20f + i * 12f;
                var o = world.CreateObject("Racer" + i, new Vector3(radius, 0.2f, 0f));
                var cap = o.AddComponent<MovementCapsule>();
                cap.radius = 0.6f;
                cap.height = 2f;
                cap.center = new Vector3(0f, 1f, 0f);
                var lap = o.AddComponent<Lapper>();
                lap.Radius = radius;
                lap.Speed = 14f + i;
                lap.Capsule = cap;
                lappers.Add(lap);
            }
        });

        const float dt = 0.02f;
        for (int i = 0; i < 20_000; i++) world.Step(dt); // long enough for the JIT to settle and every racer to finish a lap

        const int steps = 10_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) world.Step(dt);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        int entries = 0;
        foreach (var l in lappers) entries += l.Entries;
        // The counts include the warm-up.
        if (entries == 0) Console.Error.WriteLine("warning: no trigger entries; the scene does not exercise triggers");
        BenchRunner.Report("physics-step.us_per_step", sw.Elapsed.TotalMilliseconds * 1000.0 / steps, "us");
        BenchRunner.Report("physics-step.bytes_per_step", (double)bytes / steps, "bytes");

        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
    }
}
