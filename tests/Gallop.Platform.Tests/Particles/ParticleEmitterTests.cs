/*
 * Checks how particle emitters emit, age, draw on fixed pools and end, and how EffectPool reuses
 * finished effects. Effect builds a seeded world with one configured emitter, and the tests then
 * advance it in steps of 1/60 s and compare particle counts with rates and lifetimes worked out in
 * frames. Several tests also measure allocated bytes, which needs a warm-up before the first
 * reading so that one-time costs stay out of the difference.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Platform.Tests.Particles;

public class ParticleEmitterTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Applies the settings inside the same Build call that adds the emitter, so they are in place
    /// before the first step.
    /// </summary>
    private static (World World, ParticleEmitter Fx) Effect(Action<ParticleEmitter> set)
    {
        // Particles only live while a window draws the world.
        var world = new World(new WorldOptions { Seed = 11 }) { Presenting = true };
        ParticleEmitter fx = null!;
        world.Build(() =>
        {
            fx = world.CreateObject("fx").Add(new ParticleEmitter());
            set(fx);
        });
        return (world, fx);
    }

    [Fact]
    public void A_burst_lives_out_its_particles_then_removes_its_object()
    {
        // A life of 0.5 s is 30 frames. After 1 + 25 frames all 20 particles are still alive, and
        // after 10 more they are gone. The object goes one step later at the latest, and its
        // registry entry with it.
        var (world, fx) = Effect(f => { f.burstCount = 20; f.maxParticles = 32; f.minLifetime = 0.5f; f.maxLifetime = 0.5f; f.duration = 0.1f; });
        world.Step(Dt);
        Assert.Equal(20, fx.ParticleCount);
        Assert.Equal(20, world.GetSystem<ParticleRegistry>().ParticleCount);
        world.Run(25, Dt);
        Assert.Equal(20, fx.ParticleCount);
        world.Run(10, Dt);
        Assert.Equal(0, fx.ParticleCount);
        world.Step(Dt);
        Assert.False(fx.Object.IsAlive);
        Assert.Empty(world.GetSystem<ParticleRegistry>().Emitters);
    }

    [Theory]
    [InlineData(30f, 0f, 1f, 30)]     // 30 a second for a second
    [InlineData(0f, 2f, 1f, 20)]      // 2 a metre over 10 m
    [InlineData(1000f, 0f, 1f, 16)]   // never past the pool
    public void Steady_emission_follows_time_or_distance_and_never_outgrows_its_pool(float perSecond, float perMetre, float seconds, int expected)
    {
        var (world, fx) = Effect(f =>
        {
            f.rateOverTime = perSecond;
            f.rateOverDistance = perMetre;
            // The 1000 a second case gets a pool of 16 and must stop there; the others get 116,
            // well above what they emit.
            f.maxParticles = 16 + (perSecond > 100f ? 0 : 100);
            // Ten seconds outlasts the one-second run, so no particle expires and the live count
            // equals the number emitted.
            f.minLifetime = f.maxLifetime = 10f;
            f.duration = seconds;
            f.destroyWhenDone = false;
        });
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            // Spreads 10 m evenly over the frames, so 2 a metre gives 20 whatever the frame count.
            fx.Transform.Position += new Vector3(0f, 0f, 10f / frames);
            world.Step(Dt);
        }
        // One short is accepted, because summing fractions of a particle per frame can round just
        // below the last whole one.
        Assert.InRange(fx.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void A_looping_effect_in_steady_state_allocates_nothing()
    {
        var (world, fx) = Effect(f => { f.rateOverTime = 60f; f.maxParticles = 64; f.loop = true; f.minLifetime = 0.5f; f.maxLifetime = 1f; });
        // Two seconds is twice the longest life, so births and deaths balance before measuring. At
        // 60 a second and at most 1 s of life, about 60 particles can be alive, which fits the
        // pool of 64.
        world.Run(120, Dt);
        // The counter covers the current thread only, so tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Run(120, Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(fx.ParticleCount > 20);
        Assert.True(fx.Object.IsAlive);
    }

    [Fact]
    public void Particles_fade_and_grow_over_their_life_and_a_copy_has_a_pool_of_its_own()
    {
        // Thirty frames are half of the 1 s life, so size is 1 + (3 - 1) × 0.5 = 2 and alpha about
        // 0.5. Jitter is zero to keep the size predictable, and playOnEnable is off so that only
        // the explicit Play starts an emitter.
        var (world, fx) = Effect(f => { f.burstCount = 4; f.minLifetime = f.maxLifetime = 1f; f.startSize = 1f; f.endSize = 3f; f.sizeJitter = 0f; f.playOnEnable = false; });
        var copy = world.Instantiate(fx.Object).GetComponent<ParticleEmitter>()!;
        fx.Play();
        world.Run(30, Dt);
        Assert.Equal(0, copy.ParticleCount);
        Assert.Equal(4, fx.ParticleCount);
        Assert.InRange(fx.SizeOf(0), 1.9f, 2.1f);
        Assert.InRange(fx.ColorOf(0).W, 0.45f, 0.55f);
    }

    [Fact]
    public void Nobody_looking_means_no_particles_but_the_effect_still_ends_on_time()
    {
        var (world, fx) = Effect(f => { f.burstCount = 20; f.rateOverTime = 50f; f.duration = 0.5f; f.maxLifetime = 1f; });
        world.Presenting = false;
        fx.Play();
        // The effect should last 1.5 s, or 90 frames: at 60 it must still exist, at 100 it must be
        // gone.
        world.Run(60, Dt);
        Assert.Equal(0, fx.ParticleCount);
        Assert.True(fx.Object.IsAlive); // its particles would still be in the air: 0.5 s of emission and 1 s of life
        world.Run(40, Dt);
        Assert.False(fx.Object.IsAlive);
    }

    [Fact]
    public void A_pool_plays_its_copies_again_instead_of_making_new_ones()
    {
        var world = new World(new WorldOptions { Seed = 2 }) { Presenting = true };
        EffectPool pool = null!;
        world.Build(() =>
        {
            var template = world.CreateObject("Sparkle");
            template.Add(new ParticleEmitter { burstCount = 5, maxParticles = 5, minLifetime = 0.2f, maxLifetime = 0.2f, duration = 0.05f });
            // The template is switched off so that only the pool's copies play.
            template.SetActive(false);
            pool = world.CreateObject("Sparkles").Add(new EffectPool { template = template, size = 2 });
        });
        world.Step(Dt);
        var copies = pool.Object.Children.ToArray();
        Assert.Equal(2, copies.Length);
        // Five plays on two copies force reuse. Each effect ends after about 0.25 s, or 15 frames,
        // so the 30 frames between plays leave it time to finish.
        for (int i = 0; i < 5; i++)
        {
            Assert.True(pool.Play(new System.Numerics.Vector3(i, 0, 0), System.Numerics.Quaternion.Identity));
            world.Run(30, Dt);
        }
        Assert.Equal(copies, pool.Object.Children.ToArray()); // the same two, never more
        Assert.All(copies, c => Assert.False(c.ActiveSelf)); // each switched itself off when it ended
        long before = GC.GetAllocatedBytesForCurrentThread();
        pool.Play(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        world.Run(30, Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Points_inside_the_unit_sphere_fill_it_and_never_leave_it()
    {
        var rng = new GameRandom(7);
        int outerShell = 0;
        for (int i = 0; i < 5000; i++)
        {
            float r = rng.InsideUnitSphere().Length();
            Assert.True(r <= 1f);
            // Volume grows with the cube of the radius and 0.7937³ is about 0.5, so evenly spread
            // points land out here half the time, near 2500 of 5000. Picking the radius evenly
            // would give only about 1030.
            if (r > 0.7937f) outerShell++; // the outer half of the volume
        }
        Assert.InRange(outerShell, 2300, 2700);
    }
    [Fact]
    public void Effects_switched_off_in_a_loaded_scene_have_their_pools_before_they_first_play()
    {
        var world = new World(new WorldOptions { Seed = 2 }) { Presenting = true };
        SceneObject streaks = null!;
        EffectPool pool = null!;
        world.Scenes.Catalog.Add("Track", w =>
        {
            w.CreateObject("Dust").Add(new ParticleEmitter { rateOverTime = 10f, loop = true }); // one running already
            streaks = w.CreateObject("Streaks");
            streaks.Add(new ParticleEmitter { rateOverTime = 30f, maxParticles = 200, loop = true });
            streaks.SetActive(false);
            var template = w.CreateObject("Sparkle");
            template.Add(new ParticleEmitter { burstCount = 5, maxParticles = 200, minLifetime = 0.2f, maxLifetime = 0.2f, duration = 0.05f });
            template.SetActive(false);
            pool = w.CreateObject("Sparkles").Add(new EffectPool { template = template, size = 3 });
        });
        world.Scenes.LoadNow("Track");
        // Lets the scene settle with Dust running, so the reading below covers the first switch-on
        // of Streaks and the first play of the pool.
        world.Run(2, Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        streaks.SetActive(true); // first time on since the scene was built
        pool.Play(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        world.Run(10, Dt);
        // Two pools of 200 particles are kilobytes each; what the first switch-on of an effect still costs is far less.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1024);
        // Ten frames at 30 a second emit about 5 particles, which proves the cheap switch-on
        // really started the effect.
        Assert.True(streaks.GetComponent<ParticleEmitter>()!.ParticleCount > 0);
    }
}
