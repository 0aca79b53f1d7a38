/*
 * Steers a mount on a real track layout and measures the result from its heading and its place
 * relative to the path. Racing gives a rig whose start signal has been given, PlaceMount sets the
 * starting point, and virtual axes and keys stay held until released. The first two tests compare
 * headings before and after steering; the rail test aims the mount at a rail and checks every
 * frame that it stays inside, then that it has covered enough ground.
 */
using System.Numerics;
using Gallop.Game.Tests.Race;
using Gallop.Platform;
using Xunit.Abstractions;

namespace Gallop.Game.Tests.Riding;

/// <summary>Steering on the real track: the turn builds up and eases off, rails are walls the mount glances off.</summary>
public class SteeringTests(ITestOutputHelper output)
{
    /// <summary>Metres along the meadow's first straight where a test starts, well clear of the bends.</summary>
    private const float Straight = 15f;

    private static RaceRig Racing(int level = 1)
    {
        var rig = new RaceRig(level);
        rig.StartAndWaitForSignal();
        return rig;
    }

    /// <summary>
    /// Heading in degrees from the forward vector's ground part: 0 along +Z and 90 along +X. It
    /// jumps between 180 and -180, so turns are measured with DeltaAngle, which makes 179 to -179 a
    /// turn of 2 and not of 358.
    /// </summary>
    private static float Yaw(RaceRig rig)
    {
        var f = rig.Mount.Transform.Forward;
        return MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
    }

    [Fact]
    public void Full_steering_builds_the_turn_up_over_frames_and_eases_it_off_after_release()
    {
        var rig = Racing();
        rig.PlaceMount(Straight, -5f);
        float before = Yaw(rig);
        rig.Input.SetVirtualAxis("Horizontal", 1f);
        rig.Step(1);
        float first = MathX.DeltaAngle(before, Yaw(rig));
        Assert.InRange(first, 0f, 1f); // no snap: the first frame turns less than a degree
        rig.Step(30);
        float turned = MathX.DeltaAngle(before, Yaw(rig));
        Assert.InRange(turned, 8f, 40f);
        var lean = rig.Mount.Object.GetComponentInChildren<Gallop.Game.Presentation.MountLean>()!;
        Assert.True(lean.Roll > 3f, $"leans {lean.Roll:0.0}° into the right turn");
        rig.Input.ReleaseVirtualAxis("Horizontal");
        rig.Step(1);
        Assert.True(rig.Mount.Turn > 0f, "the turn eases off instead of stopping dead");
        rig.Step(30);
        // Exact equality: the turn has to arrive at zero, as a small remainder would keep bending
        // the line.
        Assert.Equal(0f, rig.Mount.Turn);
        float settled = Yaw(rig);
        rig.Step(10);
        Assert.Equal(settled, Yaw(rig), 0.01f); // and then it runs straight
    }

    [Fact]
    public void A_short_tap_bends_the_line_by_a_few_degrees_instead_of_zig_zagging()
    {
        var rig = Racing();
        rig.PlaceMount(Straight);
        float before = Yaw(rig);
        rig.Input.SetVirtualAxis("Horizontal", 1f);
        rig.Step(6);
        rig.Input.ReleaseVirtualAxis("Horizontal");
        rig.Step(40);
        // The lower bound shows that six frames of steering have an effect at all, the upper one
        // that the effect stays small.
        Assert.InRange(MathX.DeltaAngle(before, Yaw(rig)), 0.5f, 6f);
    }

    public static TheoryData<float, float> IntoTheRail() => new()
    {
        // angle from the direction of travel, side (1 = outer rail on the right of the first straight, -1 = inner)
        { 10f, 1f }, { 30f, 1f }, { 60f, 1f }, { 90f, 1f },
        { 10f, -1f }, { 30f, -1f }, { 60f, -1f }, { 90f, -1f },
    };

    [Theory]
    [MemberData(nameof(IntoTheRail))]
    public void Steering_into_a_rail_at_top_speed_stays_on_the_track_and_keeps_moving(float angle, float side)
    {
        var rig = Racing();
        var layout = rig.Layout;
        // Starts 3 m off the centre, already on the side of the rail under test.
        rig.PlaceMount(Straight, side * 3f);
        var motor = rig.Mount.GetComponent<MovementMotor>()!;
        motor.maxForwardSpeed = motor.maxSidewaysSpeed = rig.Mount.MaxRunSpeed;
        var t = rig.Mount.Transform;
        // Side gives the angle its sign: 30 on the inner side becomes -30 and turns the mount
        // left.
        t.Rotation = t.Rotation * MathX.Euler(0, side * angle, 0);
        // The velocity follows the new heading, so the mount meets the rail at full speed instead
        // of building it up on the way.
        motor.velocity = t.Forward * rig.Mount.MaxRunSpeed;
        rig.Input.SetVirtualAxis("Horizontal", side);
        rig.Input.SetVirtualKey(Key.P, true);

        float start = rig.MountDistance();
        float worst = 0f;
        // The mount's position must stay at least 0.3 m short of the rail line.
        float inside = layout.RailOffset - 0.3f;
        for (int i = 0; i < 4 * 60; i++)
        {
            rig.Step();
            var p = t.Position;
            float d = layout.Path.ClosestDistance(p, -1f);
            // The offset is signed, so its absolute value is what checks both rails with one
            // limit.
            float lateral = layout.Path.LateralOffset(p, d);
            worst = MathF.Max(worst, MathF.Abs(lateral));
            Assert.True(MathF.Abs(lateral) < inside, $"frame {i}: {lateral:0.00} m from the centre, rail at {layout.RailOffset}");
        }
        float gone = rig.MountDistance() - start;
        // Distance starts again at the line, so rolling back over it looks like nearly a whole
        // lap. On a 400 m lap, going from 15 to 395 reads as 380 and becomes -20.
        if (gone > layout.Length / 2) gone -= layout.Length;
        output.WriteLine($"{angle}° side {side}: widest {worst:0.00} m, {gone:0.0} m in 4 s");
        // Asks for 60 % of what EasySpeed covers in four seconds, so a mount stuck against the
        // rail fails even though it stayed on the track.
        Assert.True(gone > 4 * rig.Mount.EasySpeed * 0.6f, $"only {gone:0.0} m in 4 s");
    }
}
