/*
 * Checks the components that bring creatures into a world (burst, periodic, area and respawn
 * spawners and a waker for placed enemies) and the wandering script that moves one. Each test
 * builds a CreatureRig, adds the component with short periods, runs the clock to either side of an
 * expected event and reads the component's public state. Templates sit under the rig's
 * switched-off holder, so what appears in the scene comes from the spawner. Random choices are
 * covered by repeating over several seeds or by asserting ranges, and the periodic spawners also
 * share a stop flag kept per world.
 */
using System.Numerics;
using Gallop.Game.Creatures;
using Gallop.Game.Mission;
using Gallop.Platform;

namespace Gallop.Game.Tests.Creatures;

public class SpawnerTests
{
    /// <summary>
    /// The last template is left out once there are two or more: 2 templates yield just T0, and 3
    /// yield T0 or T1. A single template is still used.
    /// </summary>
    [Theory]
    [InlineData(1, "T0")]
    [InlineData(2, "T0")]
    [InlineData(3, "T0 T1")]
    public void Burst_spawner_puts_five_on_one_diagonal_side_and_never_the_last_template(int templates, string allowed)
    {
        for (int seed = 1; seed <= 6; seed++)
        {
            // The player stands away from the origin, so offsets measured from the wrong point
            // would miss the ranges below.
            var r = new CreatureRig(seed, player: new Vector3(10, 0, -4));
            EnemySpawnerScript s = null!;
            r.Build(() =>
            {
                var data = new EnemyData { Radius = 80f, delay = 2f };
                for (int i = 0; i < templates; i++) data.Enemies.Add(r.Template("T" + i));
                s = r.World.CreateObject("Spawner").Add(new EnemySpawnerScript { enemyToSpawn = [data] });
            });
            // Five spawns at 2 s each take 10 s; the extra second leaves room for frame rounding.
            r.Run(11f);
            Assert.Equal(5, s.spawned.Count);
            foreach (var e in s.spawned)
            {
                var d = e.Transform.Position - r.Player.Transform.Position;
                // Both offsets are positive and between 50 and the Radius of 80, which is what
                // puts the group on one diagonal side of the player.
                Assert.InRange(d.X, 50f, 80f);
                Assert.InRange(d.Z, 50f, 80f);
                // On the ground, found by the downward probe from 20 units up.
                Assert.Equal(0f, e.Transform.Position.Y, 3);
                Assert.Contains(e.Name.Replace("(Clone)", "", StringComparison.Ordinal), allowed.Split(' '));
            }
        }
    }

    [Fact]
    public void Burst_spawner_waits_its_delay_before_each_spawn()
    {
        var r = new CreatureRig();
        EnemySpawnerScript s = null!;
        r.Build(() =>
        {
            var data = new EnemyData { Radius = 60f, delay = 2f, Enemies = [r.Template("A")] };
            s = r.World.CreateObject("Spawner").Add(new EnemySpawnerScript { enemyToSpawn = [data] });
        });
        r.Run(1.9f);
        Assert.Empty(s.spawned);
        r.Run(0.2f);
        Assert.Single(s.spawned);
        // By now 22.1 s have passed, time enough for about eleven delays, so a count of 5 shows
        // that the burst ends by itself.
        r.Run(20f);
        Assert.Equal(5, s.spawned.Count);
    }

    /// <summary>
    /// Builds two spawners in one world. B has twice A's period and no limit of its own, so if B
    /// stops, the cause must be the flag that A's limit raises.
    /// </summary>
    private static (CreatureRig Rig, spawnEnemy A, spawnEnemy B) Periodic(int limit, float period = 15f)
    {
        var r = new CreatureRig();
        spawnEnemy a = null!, b = null!;
        r.Build(() =>
        {
            var t = r.Template("Wolf");
            var p1 = r.World.CreateObject("P1", new Vector3(5, 0, 5));
            var p2 = r.World.CreateObject("P2", new Vector3(-5, 0, 5));
            a = r.World.CreateObject("SpawnerA").Add(new spawnEnemy { enemy = [t], spawnPoints = [p1, p2], spawnTime = period, SpawnLimit = limit });
            b = r.World.CreateObject("SpawnerB").Add(new spawnEnemy { enemy = [t], spawnPoints = [p1], spawnTime = period * 2f, SpawnLimit = 0 });
        });
        return (r, a, b);
    }

    [Fact]
    public void Periodic_spawner_spawns_on_its_period_until_the_limit_then_stops_every_spawner()
    {
        var (r, a, b) = Periodic(limit: 3);
        var times = new List<double>();
        int seen = 0;
        // Steps through 100 s frame by frame and notes the time whenever A's count changes.
        // Without the shared stop, B would also spawn at 60 and 90 s.
        for (int i = 0; i < 100 * 60; i++)
        {
            r.Step();
            if (a.count != seen) { seen = a.count; times.Add(r.World.Time.TimeSinceStart); }
        }
        Assert.Equal(3, a.count);
        // A spawn lands on a frame boundary, so times are rounded to a tenth of a second before
        // comparing.
        Assert.Equal([15.0, 30.0, 45.0], times.Select(t => Math.Round(t, 1)));
        // B spawned once at 30 s; the limit reached at 45 s stopped it too.
        Assert.Equal(1, b.count);
        Assert.True(spawnEnemy.Flags(r.World).stopEnemy);
        Assert.All(a.spawned, c => Assert.Same(a.Object, c.Parent));
    }

    [Fact]
    public void A_limit_of_zero_never_stops_and_a_new_spawner_clears_the_shared_flag()
    {
        var (r, a, _) = Periodic(limit: 0, period: 1f);
        r.Run(10.05f);
        Assert.Equal(10, a.count);
        // Raised by hand, because a limit of 0 never raises it; the spawner added next must lower
        // it again.
        spawnEnemy.Flags(r.World).stopEnemy = true;
        r.Build(() => r.World.CreateObject("Late").Add(new spawnEnemy { spawnTime = 5f }));
        r.Step();
        Assert.False(spawnEnemy.Flags(r.World).stopEnemy);
    }

    /// <summary>
    /// currentQuest counts from zero, so 20 and 21 are the 21st and 22nd missions, and 19 is the
    /// last value before them.
    /// </summary>
    [Theory]
    [InlineData(20, true)]
    [InlineData(21, true)]
    [InlineData(19, false)]
    public void An_insect_gets_its_capsule_on_the_21st_and_22nd_missions_only(int currentQuest, bool enabled)
    {
        var r = new CreatureRig();
        spawnEnemy s = null!;
        QuestManager qm = null!;
        r.Build(() =>
        {
            var bee = r.Template("Bee", "insect");
            var body = r.World.CreateObject("Body", bee);
            // The capsule sits on a child and starts disabled, so finding it enabled on a copy
            // means the spawner searched below the root and switched it on.
            body.Add(new CapsuleCollider { radius = 0.5f, height = 1f, Enabled = false });
            var point = r.World.CreateObject("Point", new Vector3(0, 2, 10));
            qm = r.World.CreateObject("QuestManager").Add(new QuestManager());
            s = r.World.CreateObject("Swarm").Add(new spawnEnemy { enemy = [bee], spawnPoints = [point], spawnTime = 1f, SpawnLimit = 2 });
        });
        // Set after the build but before the first spawn at 1 s, so the spawner has to see the
        // value current by then.
        qm.currentQuest = currentQuest;
        r.Run(1.05f);
        Assert.Single(s.spawned);
        var capsule = s.spawned[0].GetComponentInChildren<CapsuleCollider>(includeInactive: true)!;
        Assert.Equal(enabled, capsule.Enabled);
    }

    /// <summary>
    /// One list slot is used up every 2 s whatever it holds: A at 2 s, the null at 4 s, the awake
    /// one at 6 s and C at 8 s. The index then stays at 4, the list's length.
    /// </summary>
    [Fact]
    public void Waker_activates_one_placed_enemy_per_period_and_a_missing_or_awake_one_uses_its_turn()
    {
        var r = new CreatureRig();
        SceneObject a = null!, awake = null!, c = null!;
        ActiveEnemyAfterTime w = null!;
        r.Build(() =>
        {
            a = r.World.CreateObject("A");
            awake = r.World.CreateObject("Awake");
            c = r.World.CreateObject("C");
            a.SetActive(false);
            c.SetActive(false);
            w = r.World.CreateObject("Waker").Add(new ActiveEnemyAfterTime { Activetime = 2f, Enemy = [a, null, awake, c] });
        });
        r.Run(2.05f);
        Assert.True(a.ActiveSelf);
        Assert.False(c.ActiveSelf);
        r.Run(4f);
        Assert.False(c.ActiveSelf);
        Assert.Equal(3, w.i);
        r.Run(2f);
        Assert.True(c.ActiveSelf);
        r.Run(4f);
        Assert.Equal(4, w.i);
    }

    /// <summary>
    /// The den floats at y = 5 and its scale of 12 by 8 sets the spawn area, so offsets run from -6
    /// to 5 in X and from -4 to 3 in Z.
    /// </summary>
    private static (CreatureRig Rig, EnemySpawner S) AreaSpawner(int templates, Vector3 playerAt)
    {
        var r = new CreatureRig(3, playerAt);
        EnemySpawner s = null!;
        r.Build(() =>
        {
            var o = r.World.CreateObject("Den", new Vector3(0, 5, 0));
            o.Transform.LocalScale = new Vector3(12, 1, 8);
            var list = new List<SceneObject?>();
            for (int i = 0; i < templates; i++) list.Add(r.Template("Boar" + i));
            s = o.Add(new EnemySpawner { Objectman = list, TimeSpawn = 1f });
        });
        return (r, s);
    }

    [Fact]
    public void Area_spawner_with_one_template_spawns_once_when_the_player_is_near_and_never_again()
    {
        var (r, s) = AreaSpawner(1, new Vector3(40, 0, 0));
        r.Run(5f);
        Assert.False(s.OnActive);
        Assert.Empty(s.spawnList);
        // The first five seconds at a distance of 40 must leave the spawner inactive; moving the
        // player inside the area is what starts it.
        r.Player.Transform.Position = new Vector3(3, 0, 2);
        r.Run(1.2f);
        Assert.Single(s.spawnList);
        var spawn = s.spawnList[0].Transform.Position;
        Assert.Equal(0f, spawn.Y, 3);
        Assert.InRange(spawn.X, -6f, 5f);
        Assert.InRange(spawn.Z, -4f, 3f);
        r.Run(20f);
        Assert.Single(s.spawnList);
        Assert.True(s.OnActive);
        // These match whole log entries, so any change to the wording or spacing of the messages
        // breaks them.
        Assert.Contains("max :0", r.World.Log.Recent());
        Assert.Contains("counter :1", r.World.Log.Recent());
        Assert.Contains("msg2", r.World.Log.Recent());
    }

    [Fact]
    public void Area_spawner_makes_at_most_as_many_spawns_as_templates_and_counts_the_living()
    {
        var (r, s) = AreaSpawner(4, new Vector3(1, 0, 1));
        r.Run(120f);
        Assert.InRange(s.spawnList.Count, 1, 4);
        Assert.Equal(s.spawnList.Count, s.ObjectsNumber);
        r.World.Destroy(s.spawnList[0]);
        // Gone at the end of this frame; counted on the next.
        r.Step();
        r.Step();
        // The destroyed creature keeps its place in spawnList, so the living count is one below
        // the list's length.
        Assert.Equal(s.spawnList.Count - 1, s.ObjectsNumber);
    }

    /// <summary>
    /// Half the scale is cut to a whole number: 7 gives 3, so offsets run from -3 to 2. A scale of
    /// 1 gives half 0, and the offset is then 0 rather than an empty range.
    /// </summary>
    [Theory]
    [InlineData(7f, -3, 2)]
    [InlineData(8f, -4, 3)]
    [InlineData(1f, 0, 0)]
    public void Area_offsets_run_from_minus_half_to_half_minus_one(float scale, int min, int max)
    {
        var random = new GameRandom(5);
        int lo = int.MaxValue, hi = int.MinValue;
        // With at most eight possible values, 2000 draws are plenty for both ends of the range to
        // turn up, which the exact comparisons below rely on.
        for (int i = 0; i < 2000; i++)
        {
            var (dx, dz) = EnemySpawner.Offsets(random, new Vector3(scale, 1, scale));
            lo = Math.Min(lo, Math.Min(dx, dz));
            hi = Math.Max(hi, Math.Max(dx, dz));
        }
        Assert.Equal(min, lo);
        Assert.Equal(max, hi);
    }

    [Fact]
    public void Respawner_makes_one_copy_near_a_spawn_point_then_removes_itself()
    {
        var r = new CreatureRig();
        RespawnMonsterC m = null!;
        r.Build(() =>
        {
            var point = r.World.CreateObject("Point", new Vector3(30, 0, 30));
            // The respawner is not handed this point; the tag is what lets it be found. The next
            // test leaves it out to get the case without spawn points.
            point.Tag = "SpawnPoint";
            m = r.World.CreateObject("Respawn").Add(new RespawnMonsterC { enemy = r.Template("Rex") });
        });
        r.Run(1.45f);
        Assert.Null(m.Spawned);
        r.Run(0.1f);
        Assert.NotNull(m.Spawned);
        // The copy carries the template's plain name, without the "(Clone)" ending that other
        // spawns here have.
        Assert.Equal("Rex", m.Spawned!.Name);
        var p = m.Spawned.Transform.Position;
        Assert.InRange(p.X, 30f, 40f);
        Assert.InRange(p.Z, 30f, 40f);
        // The total is now 3.1 s. The C# reference m stays usable after its object is gone, so
        // Spawned can still be read.
        r.Run(1.55f);
        Assert.False(m.Object.IsAlive);
        Assert.True(m.Spawned.IsAlive);
    }

    [Fact]
    public void Respawner_without_spawn_points_spawns_nothing_and_still_goes()
    {
        var r = new CreatureRig();
        RespawnMonsterC m = null!;
        r.Build(() => m = r.World.CreateObject("Respawn").Add(new RespawnMonsterC { enemy = r.Template("Rex") }));
        // With nothing to spawn, removal falls between 2.4 and 2.6 s.
        r.Run(2.4f);
        Assert.True(m.Object.IsAlive);
        r.Run(0.2f);
        Assert.False(m.Object.IsAlive);
        Assert.Null(m.Spawned);
    }

    [Fact]
    public void Wanderer_idles_turns_walks_and_idles_again()
    {
        var r = new CreatureRig();
        MyPatrollingAIScript ai = null!;
        r.Build(() => ai = r.World.CreateObject("Deer").Add(new MyPatrollingAIScript { idleDuration = 2f, moveDuration = 3f }));
        r.Run(1.9f);
        Assert.Equal(0, ai.state);
        r.Run(0.2f);
        Assert.Equal(1, ai.state);
        // State 0 is idling and 1 is walking. The turn is random, so a range is checked, with 0.1
        // degrees of slack for converting the rotation back to angles.
        float heading = MathX.Wrap360(MathX.ToEuler(ai.Transform.Rotation).Y);
        Assert.InRange(heading, 44.9f, 134.1f);
        r.Run(3.1f);
        Assert.Equal(0, ai.state);
    }

    [Fact]
    public void Wanderer_that_walks_into_a_wall_turns_at_once_to_45_to_134_degrees()
    {
        for (int seed = 1; seed <= 8; seed++)
        {
            var r = new CreatureRig(seed);
            MyPatrollingAIScript ai = null!;
            r.Build(() =>
            {
                var wall = r.World.CreateObject("Wall", new Vector3(-3, 1, 0));
                // The wall's near face is at x = -2.5, and a capsule of radius 0.4 touches it with
                // its centre at -2.1.
                wall.Add(new BoxCollider { size = new Vector3(1, 2, 20) });
                var deer = r.World.CreateObject("Deer", new Vector3(0, 0.02f, 0));
                deer.Transform.Rotation = MathX.Euler(0, 270, 0);
                deer.Add(new MovementCapsule { radius = 0.4f, height = 1.2f, center = new Vector3(0, 0.6f, 0) });
                // Starts out walking, with a moveDuration of 100 s so that the timer cannot cause
                // the turn within this run.
                ai = deer.Add(new MyPatrollingAIScript { state = 1, moveDuration = 100f, speed = 4f });
            });
            // At speed 4 the 2.1 units to the wall take a little over half a second, so the turn
            // must have happened by now.
            r.Run(0.9f);
            float heading = MathX.Wrap360(MathX.ToEuler(ai.Transform.Rotation).Y);
            Assert.InRange(heading, 44.9f, 134.1f);
            Assert.True(ai.Transform.Position.X > -2.2f);
        }
    }

    [Fact]
    public void The_freeze_flags_hold_a_wanderer_idle()
    {
        var r = new CreatureRig();
        MyPatrollingAIScript ai = null!;
        // Starts in the walking state, so the flag has to bring it back to idle, and before it has
        // moved at all.
        r.Build(() => ai = r.World.CreateObject("Deer").Add(new MyPatrollingAIScript { state = 1 }));
        GlobalConditionC.Of(r.World).freezeAll = true;
        r.Run(5f);
        Assert.Equal(0, ai.state);
        Assert.Equal(Vector3.Zero, ai.Transform.Position);
    }
}
