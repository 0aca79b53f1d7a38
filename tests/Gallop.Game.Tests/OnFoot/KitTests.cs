/*
 * Checks CharacterStatusC's damage, death and experience, and OrbitCameraC's placement, wall
 * handling, input and self-centring, in a bare World without the on-foot rider. The status tests
 * call the component directly and step the world only where an object's removal has to take
 * effect. The camera tests start from Orbit, which has already stepped once so that the camera is
 * in place, and then move the target, add a wall or script the input between steps.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Tests.OnFoot;

/// <summary>The kit's character status and orbit camera as the on-foot rider uses them.</summary>
public class KitTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Damage is amount × effective / 100, so 30 at 50 gives 15. A hit of 1 at 10 works out at 0.1
    /// but still costs 1, whereas an effectiveness of 0 or a negative amount costs nothing.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 100, 30)]
    [InlineData(30, 2, 50, 15)]
    [InlineData(30, 3, 0, 0)]
    [InlineData(1, 1, 10, 1)]
    [InlineData(-5, 0, 100, 0)]
    public void Damage_is_scaled_by_the_element(int amount, int element, int effective, int taken)
    {
        var w = new World();
        var s = w.CreateObject("Creature").Add(new CharacterStatusC());
        s.elementEffective[element] = effective;
        Assert.Equal(taken, s.OnDamage(amount, element));
        Assert.Equal(100 - taken, s.health);
    }

    [Fact]
    public void Death_is_reported_once_and_removes_a_creature_but_not_the_player()
    {
        var w = new World();
        var creature = w.CreateObject("Creature").Add(new CharacterStatusC { health = 20 });
        int deaths = 0;
        creature.Died += _ => deaths++;
        // This hit already kills, 50 against 20 health; the second hit and the direct Death call
        // must not raise Died again.
        creature.OnDamage(50, 0);
        creature.OnDamage(50, 0);
        creature.Death();
        w.Step(Dt);
        Assert.Equal(1, deaths);
        Assert.True(creature.dead);
        Assert.False(creature.Object.IsAlive);

        var player = w.CreateObject("Player").Add(new CharacterStatusC { destroyOnDeath = false });
        player.Death();
        w.Step(Dt);
        Assert.True(player.Object.IsAlive);
        // The player's object survives with its status dead, and a dead status takes no damage.
        Assert.Equal(0, player.OnDamage(10, 0));
    }

    /// <summary>
    /// Worked through for 230: the first bar takes 100 and leaves 130, the second takes 125 and
    /// leaves 5 at level 3. Each bar is 1.25 times the last, cut to a whole number, so 125 becomes
    /// 156.
    /// </summary>
    [Theory]
    [InlineData(50, 1, 50, 100)]
    [InlineData(100, 2, 0, 125)]
    [InlineData(230, 3, 5, 156)]
    public void Experience_levels_up_on_each_full_bar(int gain, int level, int exp, int nextBar)
    {
        var w = new World();
        var s = w.CreateObject("Rider").Add(new CharacterStatusC { health = 40 });
        int ups = 0;
        s.LevelUp += _ => ups++;
        s.GainEXP(gain);
        Assert.Equal(level, s.level);
        Assert.Equal(exp, s.exp);
        Assert.Equal(nextBar, s.maxExp);
        Assert.Equal(level - 1, ups);
        // Health starts at 40, so a full value here can only come from the refill on levelling up.
        if (level > 1) Assert.Equal(s.maxHealth, s.health);
    }

    private static (World W, OrbitCameraC Orbit, SceneObject Target) Orbit()
    {
        var w = new World();
        var target = w.CreateObject("Target");
        var cam = w.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Add(new Camera());
        var orbit = cam.Add(new OrbitCameraC { target = target.Transform, distance = 6f, pitch = 10f, yaw = 0f });
        w.Step(Dt);
        return (w, orbit, target);
    }

    [Fact]
    public void The_camera_sits_behind_and_above_its_target_looking_at_it()
    {
        var (_, orbit, _) = Orbit();
        var p = orbit.Transform.Position;
        // With yaw 0 the camera looks along +Z, so it sits about 6 × cos 10° = 5.9 behind the
        // target.
        Assert.True(p.Z < -5f);
        Assert.True(p.Y > orbit.targetHeight);
        var toPivot = Vector3.Normalize(orbit.Pivot - p);
        Assert.True(Vector3.Dot(toPivot, orbit.Transform.Forward) > 0.999f);
    }

    [Fact]
    public void A_wall_between_target_and_camera_pulls_the_camera_in_front_of_it()
    {
        var (w, orbit, _) = Orbit();
        var wall = w.CreateObject("Wall", new Vector3(0, 1.5f, -3f));
        wall.Add(new BoxCollider { size = new Vector3(10, 6, 0.4f) });
        w.Step(Dt);
        Assert.True(orbit.CurrentDistance < 3f);
        // The wall is 0.4 thick and centred at -3, so its near face is at -2.8 and the camera has
        // to stay on the target's side of that.
        Assert.True(orbit.Transform.Position.Z > -2.8f);
        w.Destroy(wall);
        // The camera eases back out once the wall is gone; four seconds bring it to the full 6
        // within a decimal.
        w.Run(240, Dt);
        Assert.Equal(6f, orbit.CurrentDistance, 1);
    }

    [Fact]
    public void The_right_stick_orbits_the_wheel_zooms_and_the_tilt_stays_in_range()
    {
        var (w, orbit, _) = Orbit();
        // Stick and wheel are held for one second: yaw goes from 0 to around 150 degrees, while
        // tilt and zoom run into their lower limits and stop exactly there.
        var script = new ScriptedInputBackend((_, s) => { s.GamepadRightStick = new Vector2(1f, 1f); s.MouseWheel = 1f; });
        w.GetSystem<InputFacade>().Backend = script;
        w.Run(60, Dt);
        Assert.InRange(orbit.yaw, 140f, 160f);
        Assert.Equal(orbit.minPitch, orbit.pitch);
        Assert.Equal(orbit.minDistance, orbit.distance);
    }

    [Fact]
    public void Left_alone_the_camera_swings_behind_a_target_that_moves_away_sideways()
    {
        var (w, orbit, target) = Orbit();
        for (int i = 0; i < 240; i++)
        {
            // The target slides along +X without turning, so the camera follows its movement and
            // not its facing; yaw 90 is directly behind it.
            target.Transform.Position += new Vector3(6f * Dt, 0, 0);
            w.Step(Dt);
        }
        Assert.InRange(orbit.yaw, 80f, 95f);
    }
}
