/*
 * Exercises combat in a small simulated world: the player's tap attack with its dash and camera,
 * health bars, damage areas, experience, projectiles and aim switching. A test builds its scene in
 * a CreatureRig, advances it with Step or Run, and then reads component state, stored preferences
 * or drawn GUI commands. The attack tests share the Attack helper, which lays out player, cameras
 * and wolf so that a click in the middle of the screen strikes the wolf. Many expected numbers
 * follow from distances and speeds set in the scene, so changing one means working out the other
 * again.
 */
using System.Numerics;
using Gallop.Game.Creatures;
using Gallop.Game.Progress;
using Gallop.Platform;

namespace Gallop.Game.Tests.Creatures;

public class CombatTests
{
    /// <summary>An attacker at the origin facing +Z, a camera behind it looking the same way, and a wolf ahead.</summary>
    private sealed class Attack
    {
        /// <summary>
        /// The player is created at the origin by the rig itself, before the rest of the scene
        /// exists.
        /// </summary>
        public readonly CreatureRig Rig;
        public HitOnpoint Hit = null!;
        public SceneObject Wolf = null!, Marker = null!, MainCam = null!, OtherCam = null!, Effect = null!;
        public readonly ScriptedInputBackend Input = new();

        public Attack(float distance, int? atk = null, bool marker = true)
        {
            Rig = new CreatureRig(player: new Vector3(0, 0, 0));
            // The stored count has to be in place before HitOnpoint is added, because the tests
            // expect AttackLeft to match it after the first step. With no value given, the
            // preference is left untouched.
            if (atk is int a) Prefs.Atk.Set(Rig.World, a);
            Rig.World.GetSystem<InputFacade>().Backend = Input;
            Rig.Build(() =>
            {
                MainCam = Rig.World.CreateObject("Main Camera", new Vector3(0, 1.5f, -6));
                MainCam.Tag = "MainCamera";
                MainCam.Add(new Camera());
                OtherCam = Rig.World.CreateObject("Attack Camera", new Vector3(0, 3, -8));
                OtherCam.Add(new Camera());
                // The attack camera starts switched off, so the tests can read its activation as
                // the sign that the dash is over.
                OtherCam.SetActive(false);
                Effect = Rig.Template("Sparks", "Untagged");
                Wolf = Rig.World.CreateObject("Wolf", new Vector3(0, 0, distance));
                Wolf.Tag = "Enemy";
                // Raising the centre by half the height stands the box on the ground. Its middle
                // is then at 1.5, level with the main camera, so a ray through the middle of the
                // view meets it.
                Wolf.Add(new BoxCollider { size = new Vector3(3, 3, 3), center = new Vector3(0, 1.5f, 0) });
                Wolf.Add(new CharacterStatusC());
                Marker = Rig.World.CreateObject("Marker", Wolf);
                // The large range keeps the wolf marked at the distances used here, up to 100
                // units, and freeze holds it in place so that distances stay exact.
                Wolf.Add(new PatrollingAIC { targetMarker = Marker, markerRange = 1000f, freeze = true });
            });
            // The player was built before: a component added to it now goes live at once.
            Hit = Rig.Player.Add(new HitOnpoint { GetTarget = true, OtherCam = OtherCam, HitParticles = Effect });
            // One frame is run so that the components have started before a test clicks or changes
            // anything.
            Rig.Step();
            // Out of marking range the creature cannot be picked.
            if (!marker) Wolf.GetComponent<PatrollingAIC>()!.markerRange = 0.5f;
        }

        /// <summary>Clicks the middle of the screen (where the wolf is) on the next frame.</summary>
        public void Tap()
        {
            // The point (640, 360) is the middle of a 1280 × 720 screen, and the click is
            // registered under the backend's current frame number.
            Input.Click(new Vector2(640, 360), Input.Frame);
        }

        /// <summary>
        /// Height is set to zero on both sides, so only the distance along the ground counts.
        /// </summary>
        public float Distance => Vector3.Distance(Wolf.Transform.Position with { Y = 0 }, Rig.Player.Transform.Position with { Y = 0 });
    }

    /// <summary>
    /// The first row shows that an empty count does not block the attack: 0 goes down to -1.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(3, 2)]
    public void A_tap_on_a_marked_enemy_attacks_and_takes_one_from_Atk_even_below_zero(int atk, int after)
    {
        var a = new Attack(30f, atk);
        Assert.Equal(atk, a.Hit.AttackLeft);
        a.Tap();
        a.Rig.Step();
        // The first step may leave the dash running or already have handed over to the attack
        // camera, so either state counts as a started attack.
        Assert.True(a.Hit.Attack || a.OtherCam.ActiveSelf);
        Assert.False(a.Hit.GetTarget);
        Assert.Equal(after, a.Hit.AttackLeft);
        // The new count must reach the stored preference as well as the component, since other
        // code can read it from there.
        Assert.Equal(after, Prefs.Atk.Get(a.Rig.World));
    }

    [Fact]
    public void With_the_pointer_locked_a_click_anywhere_aims_through_the_middle_of_the_view()
    {
        var a = new Attack(30f, 2);
        a.Rig.World.GetSystem<InputFacade>().CursorLocked = true;
        // The click is near a corner, far from the wolf. Only a ray through the middle of the view
        // can hit, and the count falling from 2 to 1 proves it did.
        a.Input.Click(new Vector2(40, 700), a.Input.Frame);
        a.Rig.Step();
        Assert.Equal(1, a.Hit.AttackLeft);
    }

    /// <summary>
    /// The two rows break one condition each: a marked wolf without the Enemy tag, and a tagged
    /// wolf outside marking range.
    /// </summary>
    [Theory]
    [InlineData(true, "Untagged")]
    [InlineData(false, "Enemy")]
    public void A_tap_on_something_else_or_on_an_unmarked_enemy_does_nothing(bool marker, string tag)
    {
        var a = new Attack(30f, 2, marker);
        a.Wolf.Tag = tag;
        a.Tap();
        a.Rig.Run(0.5f);
        Assert.False(a.Hit.Attack);
        // GetTarget staying true means the next tap can still pick a target, and the stored count
        // shows that a failed tap costs nothing.
        Assert.True(a.Hit.GetTarget);
        Assert.Equal(2, Prefs.Atk.Get(a.Rig.World));
    }

    [Fact]
    public void The_dash_moves_two_units_a_frame_ends_in_the_41st_frame_at_18_and_the_enemy_dies_a_second_later()
    {
        // Starting 100 units away and stopping at 18 leaves 82 units, which is 41 frames at 2
        // units each.
        var a = new Attack(100f);
        a.Tap();
        int frames = 0;
        // The limit of 200 frames stops a dash that does not end from hanging the test; the frame
        // count below then fails.
        do { a.Rig.Step(); frames++; } while (a.Hit.Attack && frames < 200);
        Assert.Equal(41, frames);
        Assert.Equal(18f, a.Distance, 3);
        Assert.Equal(0.5f, a.Rig.World.Time.TimeScale);
        Assert.False(a.MainCam.ActiveSelf);
        Assert.True(a.OtherCam.ActiveSelf);

        // Timing starts at the end of the dash, not at the tap, because the delay before the
        // enemy's death runs from there.
        double struck = a.Rig.World.Time.TimeSinceStart;
        var status = a.Wolf.GetComponent<CharacterStatusC>()!;
        bool effect = false;
        while (!status.dead && a.Rig.World.Time.TimeSinceStart - struck < 3)
        {
            a.Rig.Step();
            // The effect might appear and vanish before the enemy dies, so any sighting during the
            // wait is remembered.
            effect |= a.Rig.World.Find("Sparks(Clone)") != null;
        }
        Assert.True(effect);
        Assert.Equal(1.0, a.Rig.World.Time.TimeSinceStart - struck, 1);
        Assert.Equal(1, a.Hit.kills);
    }

    [Fact]
    public void The_attack_camera_circles_at_half_speed_then_everything_comes_back_after_four_seconds_of_game_time()
    {
        var a = new Attack(30f);
        a.Tap();
        // From 30 units the dash covers 12 units, about six frames; 200 is only a ceiling.
        for (int i = 0; i < 200 && !a.OtherCam.ActiveSelf; i++) a.Rig.Step();
        Assert.True(a.OtherCam.ActiveSelf);
        var pivot = a.Rig.Player.Transform.Position;
        var before = a.OtherCam.Transform.Position - pivot;
        a.Rig.Step();
        var after = a.OtherCam.Transform.Position - pivot;
        // Both offsets are taken from the player and flattened, so the angle measures the turn
        // around the player and ignores camera height. The clamp keeps rounding from giving Acos a
        // value outside its range.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(before with { Y = 0 }), Vector3.Normalize(after with { Y = 0 })), -1, 1)) * MathX.Rad2Deg;
        Assert.Equal(1f, turned, 2);
        // The clock is read one frame after the attack camera came on, and the check to one
        // decimal leaves room for that.
        double start = a.Rig.World.Time.TimeSinceStart;
        while (a.OtherCam.ActiveSelf && a.Rig.World.Time.TimeSinceStart - start < 10) a.Rig.Step();
        Assert.Equal(4.0, a.Rig.World.Time.TimeSinceStart - start, 1);
        Assert.Equal(1f, a.Rig.World.Time.TimeScale);
        Assert.True(a.MainCam.ActiveSelf);
    }

    [Fact]
    public void Food_gives_attacks_back()
    {
        // Starting below zero shows that food adds to the debt instead of resetting it: -1 + 3 =
        // 2.
        var a = new Attack(30f, atk: -1);
        a.Hit.RestoreAttacks(3);
        Assert.Equal(2, a.Hit.AttackLeft);
        Assert.Equal(2, Prefs.Atk.Get(a.Rig.World));
    }

    /// <summary>
    /// Width is health as a percentage of the maximum × 1.6 × the screen scale. For 33/120 that is
    /// 27.5 × 1.6 = 44, so the fraction of a percent must survive. At 2560 × 1440 the scale is 2
    /// and 128 becomes 256. At 1920 × 720 the height limits the scale to 1, so the width stays 128
    /// and the bar only moves sideways.
    /// </summary>
    [Theory]
    [InlineData(80, 100, 1280, 720, 128f, "80/100")]
    [InlineData(100, 100, 1280, 720, 160f, "100/100")]
    [InlineData(0, 100, 1280, 720, 0f, "0/100")]
    [InlineData(80, 100, 2560, 1440, 256f, "80/100")]
    [InlineData(33, 120, 1280, 720, 44f, "33/120")]
    [InlineData(80, 100, 1920, 720, 128f, "80/100")]
    public void The_health_bar_is_barMultiply_pixels_per_percent_and_reads_health_over_maximum(int health, int max, int w, int h, float pixels, string text)
    {
        var r = new CreatureRig();
        var status = r.Player.GetComponent<CharacterStatusC>()!;
        status.maxHealth = max;
        status.health = health;
        HealthBarC bar = null!;
        r.Build(() => bar = r.World.CreateObject("Bars").Add(new HealthBarC()));
        r.World.Gui.ScreenSize = new Vector2(w, h);
        r.Step();
        // This stays at 160 in all rows, the width of a full bar at scale 1, so it depends neither
        // on health nor on screen size.
        Assert.Equal(160f, bar.hptext);
        var cmds = r.World.Gui.Commands.ToArray();
        // Single also fails if the bar is drawn twice in the frame.
        var hp = cmds.Single(c => c.Kind == Gui.CommandKind.Texture && c.Picture == bar.hpBar && c.Color == bar.hpColor);
        Assert.Equal(pixels, hp.Rect.Width, 2);
        // Scaled as the UI is: to fit, centred (a wide window has bands at the sides).
        float k = MathF.Min(w / 1280f, h / 720f), left = (w - 1280 * k) / 2;
        Assert.Equal(new Vector2(left + 152 * k, 48 * k), new Vector2(hp.Rect.X, hp.Rect.Y));
        Assert.Contains(cmds, c => c.Kind == Gui.CommandKind.Label && c.Text == text && c.Rect.X == left + 152 * k);
        // The frame has to be the first texture issued, ahead of the health bar that goes with it.
        var frame = cmds.First(c => c.Kind == Gui.CommandKind.Texture);
        Assert.Equal(new RectF(left + 20 * k, 20 * k, 310 * k, 115 * k), frame.Rect);
    }

    [Fact]
    public void The_health_bar_draws_nothing_without_a_player_and_mana_prints_its_fraction()
    {
        var r = new CreatureRig();
        var status = r.Player.GetComponent<CharacterStatusC>()!;
        status.mana = 42.5f;
        r.Build(() => r.World.CreateObject("Bars").Add(new HealthBarC()));
        r.Step();
        // Mana keeps its decimal in the text, unlike health, which is a whole number.
        Assert.Contains(r.World.Gui.Commands.ToArray(), c => c.Text == "42.5/100");
        r.World.Destroy(r.Player);
        // Two frames pass before the check, so the removal of the player has taken effect and the
        // last frame was drawn without one.
        r.Step();
        r.Step();
        Assert.Equal(0, r.World.Gui.Count);
    }

    [Fact]
    public void A_creature_bar_slides_toward_its_health_and_is_left_alone_at_full_health()
    {
        var r = new CreatureRig();
        CharacterStatusC status = null!;
        UiImage fill = null!;
        r.Build(() =>
        {
            var wolf = r.World.CreateObject("Wolf");
            status = wolf.Add(new CharacterStatusC { maxHealth = 50, health = 50 });
            fill = wolf.Add(new UiImage());
            wolf.Add(new HealthBar1 { _healthSlider = fill });
        });
        r.Step();
        status.OnDamage(25, 0);
        r.Step();
        // One frame after losing half its health the bar has moved by only one to three
        // hundredths, so it slides instead of jumping to 0.5.
        Assert.InRange(fill.fillAmount, 0.97f, 0.99f);
        r.Run(5f);
        Assert.Equal(0.5f, fill.fillAmount, 2);
        // Back at full health the bar is not updated, so it keeps the 0.5 it last showed. A change
        // that refills it would alter this behaviour.
        status.health = 50;
        r.Run(1f);
        Assert.Equal(0.5f, fill.fillAmount, 2);
    }

    [Fact]
    public void A_damage_area_hurts_once_per_entry()
    {
        var r = new CreatureRig();
        var status = r.Player.GetComponent<CharacterStatusC>()!;
        r.Player.Add(new MovementCapsule { radius = 0.3f, height = 1.8f, center = new Vector3(0, 0.9f, 0) });
        r.Build(() =>
        {
            var thorns = r.World.CreateObject("Thorns", new Vector3(0, 0, 5));
            // The patch reaches from z = 4 to z = 6, around its centre at 5.
            thorns.Add(new BoxCollider { isTrigger = true, size = new Vector3(4, 2, 2), center = new Vector3(0, 1, 0) });
            thorns.Add(new DamageAreaC { damage = 30 });
        });
        r.Step();
        var capsule = r.Player.GetComponent<MovementCapsule>()!;
        // Into the patch, out the way it came, and in again.
        void Walk(float dz) { for (int i = 0; i < 50; i++) { capsule.Move(new Vector3(0, -0.01f, dz)); r.Step(); } }
        // Fifty moves of 0.1 carry the player 5 units, into the middle of the patch. Several
        // frames are spent inside, yet only one hit of 30 is taken.
        Walk(0.1f);
        Assert.Equal(70, status.health);
        Walk(-0.1f);
        // Leaving costs nothing, but it arms the area again, so the next entry takes 70 down to
        // 40.
        Assert.Equal(70, status.health);
        Walk(0.1f);
        Assert.Equal(40, status.health);
    }

    [Fact]
    public void Experience_is_granted_to_the_player_when_the_grant_appears()
    {
        var r = new CreatureRig();
        r.Build(() => r.World.CreateObject("Remains").Add(new GainEXPC { expGain = 30 }));
        // A single frame is enough: the grant looks up the player itself and needs no contact with
        // it.
        r.Step();
        Assert.Equal(30, r.Player.GetComponent<CharacterStatusC>()!.exp);
    }

    [Fact]
    public void A_straight_shot_flies_along_its_own_direction_and_stops_at_the_first_enemy_with_its_effect()
    {
        var r = new CreatureRig();
        SceneObject shot = null!;
        r.Build(() =>
        {
            // The wolf stands on the +X side, so the shot reaches it only by following its own 90°
            // turn and not the world's +Z.
            var wolf = r.World.CreateObject("Wolf", new Vector3(10, 1, 0));
            wolf.Tag = "Enemy";
            wolf.Add(new BoxCollider { isTrigger = true, size = new Vector3(1, 2, 1) });
            shot = r.World.CreateObject("Shot", new Vector3(0, 1, 0));
            shot.Transform.Rotation = MathX.Euler(0, 90, 0);
            shot.Add(new SphereCollider { radius = 0.1f, isTrigger = true });
            // The body starts out non-kinematic on purpose; the check below expects the shot to
            // have switched it, so that its movement does not depend on physics forces.
            shot.Add(new RigidBody { isKinematic = false, useGravity = false });
            shot.Add(new ProjectileStatusC { hitEffect = r.Template("Puff", "Untagged") });
            shot.Add(new BulletShotC { Speed = 20f, duration = 3f });
        });
        r.Run(0.3f);
        Assert.True(shot.IsAlive);
        Assert.True(shot.GetComponent<RigidBody>()!.isKinematic);
        // At 20 units a second for 0.3 s the shot is near x = 6, still short of the wolf's near
        // side at 9.5.
        Assert.Equal(6f, shot.Transform.Position.X, 0);
        // After 0.7 s in all it would have reached x = 14, so contact has happened by then, well
        // before its duration of 3 s.
        r.Run(0.4f);
        Assert.False(shot.IsAlive);
        Assert.NotNull(r.World.Find("Puff(Clone)"));
    }

    [Fact]
    public void A_shot_that_misses_is_gone_after_its_duration_and_a_child_part_carries_its_masters_damage()
    {
        var r = new CreatureRig();
        SceneObject shot = null!;
        ProjectileStatusC part = null!;
        r.Build(() =>
        {
            shot = r.World.CreateObject("Shot");
            shot.Add(new ProjectileStatusC { totalDamage = 37, shooterTag = "Player" });
            shot.Add(new BulletShotC { duration = 1f });
            var child = r.World.CreateObject("Blade", shot);
            part = child.Add(new ProjectileStatusC());
            child.Add(new BulletChildGetDamageC { master = shot });
        });
        r.Step();
        // The child had no values of its own set, so both damage and shooter tag must have come
        // from the master within the first frame.
        Assert.Equal(37, part.totalDamage);
        Assert.Equal("Player", part.shooterTag);
        // Together with the step above, this runs just past the duration of 1 s with nothing in
        // the way to hit.
        r.Run(1.05f);
        Assert.False(shot.IsAlive);
    }

    [Fact]
    public void A_sweep_rides_with_its_shooter_at_the_shooters_depth_and_ends_on_a_wall_unless_it_passes_walls()
    {
        foreach (bool penetrate in new[] { false, true })
        {
            var r = new CreatureRig();
            SceneObject sweep = null!;
            r.Build(() =>
            {
                r.Player.Transform.Position = new Vector3(0, 0, 4);
                // The sweep is created at z = 9 while its shooter stands at z = 4, which makes the
                // move to the shooter's depth visible.
                sweep = r.World.CreateObject("Sweep", new Vector3(2, 1, 9));
                sweep.Add(new ProjectileStatusC { shooter = r.Player });
                sweep.Add(new SphereCollider { radius = 0.3f, isTrigger = true });
                sweep.Add(new RigidBody { isKinematic = true, useGravity = false });
                sweep.Add(new BulletSetParentC { duration = 5f, penetrate = penetrate, setRotation = true, rotationSetTo = new Vector3(0, 90, 0) });
            });
            r.Step();
            Assert.Same(r.Player, sweep.Parent);
            // Only z is taken from the shooter; x and y keep the values the sweep was created
            // with.
            Assert.Equal(new Vector3(2, 1, 4), sweep.Transform.Position);
            Assert.Equal(90f, MathX.Wrap360(MathX.ToEuler(sweep.Transform.Rotation).Y), 1);
            // The wall is added only after the sweep has settled, so the position checks above are
            // made without it.
            r.Build(() =>
            {
                var wall = r.World.CreateObject("Wall", new Vector3(6, 1, 4));
                wall.Tag = "Wall";
                wall.Add(new BoxCollider { isTrigger = true, size = new Vector3(1, 3, 3) });
            });
            // Thirty steps of 0.2 carry the player, and the sweep with it, 6 units from x = 2 to x
            // = 8. The wall fills 5.5 to 6.5, so the sweep passes right through its place, and
            // steps this short cannot skip over it.
            for (int i = 0; i < 30; i++) { r.Player.Transform.Position += new Vector3(0.2f, 0, 0); r.Step(); }
            Assert.Equal(penetrate, sweep.IsAlive);
        }
    }

    [Fact]
    public void The_slow_test_bullet_removes_a_cube_it_reaches()
    {
        var r = new CreatureRig();
        SceneObject bullet = null!, cube = null!;
        r.Build(() =>
        {
            // The cube has no tag and no status component, so being reached is enough to remove
            // it.
            cube = r.World.CreateObject("Cube", new Vector3(0, 1, 3));
            cube.Add(new BoxCollider { isTrigger = true });
            bullet = r.World.CreateObject("Bullet", new Vector3(0, 1, 0));
            bullet.Add(new SphereCollider { radius = 0.05f, isTrigger = true });
            bullet.Add(new RigidBody { isKinematic = true, useGravity = false });
            bullet.Add(new Bullet());
        });
        // Forty frames give the bullet time to cover the 3 units, and the contact uses up the
        // bullet as well as the cube.
        for (int i = 0; i < 40; i++) r.Step();
        Assert.False(cube.IsAlive);
        Assert.False(bullet.IsAlive);
    }

    [Fact]
    public void Switching_aim_twice_returns_to_normal_aiming_at_1_6()
    {
        var r = new CreatureRig();
        SwitchAimModeC aim = null!;
        OrbitCameraC orbit = null!;
        r.Build(() =>
        {
            var cam = r.World.CreateObject("Main Camera");
            orbit = cam.Add(new OrbitCameraC());
            var zoom = r.World.CreateObject("Zoom", r.Player);
            r.Player.Add(new CombatC { mainCam = cam, cameraZoomPoint = zoom });
        });
        // It is added after the scene is built, because it works with the CombatC and the camera
        // created there.
        aim = r.Player.Add(new SwitchAimModeC());
        r.Step();
        var combat = r.Player.GetComponent<CombatC>()!;
        aim.SwitchMode();
        // The first switch changes three things together: the aiming type, the camera height and
        // the lock. The second has to undo them all.
        Assert.Equal(AimType.Raycast, combat.aimingType);
        Assert.Equal(1.2f, orbit.targetHeight);
        Assert.True(orbit.lockOn);
        aim.SwitchMode();
        Assert.Equal(AimType.Normal, combat.aimingType);
        Assert.Equal(1.6f, orbit.targetHeight);
        Assert.False(orbit.lockOn);
        // The camera must follow the player itself again, not the zoom point attached to it.
        Assert.Same(r.Player.Transform, orbit.target);
    }
}
