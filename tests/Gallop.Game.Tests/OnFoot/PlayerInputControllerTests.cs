/*
 * Feeds stick, jump and Shift input to PlayerInputControllerC through OnFootWorld and reads the
 * result from the motor's direction, speed and gravity flags and from the controller's stamina and
 * dash state. The world steps in fixed frames of 1/60 s, so the waits are chosen to end just
 * before or after a timer runs out. Input set between steps acts in the next frame, and the stick
 * needs many frames to pass the axis smoothing. Only the last test adds a main camera; in the
 * others there is none to turn the rider.
 */
using System.Numerics;
using Gallop.Game.Creatures;
using Gallop.Platform;

namespace Gallop.Game.Tests.OnFoot;

/// <summary>The on-foot controller: stick response, double jump, sprint and stamina, freezing and turning.</summary>
public class PlayerInputControllerTests
{
    /// <summary>
    /// The length is squared: 0.5 gives 0.25, and (0.6, 0.8) has length 1 and stays 1. The corner
    /// (1, 1) is 1.41 long and is capped.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.25f)]
    [InlineData(0f, 0.5f, 0.25f)]
    [InlineData(0f, -0.5f, 0.25f)]
    [InlineData(0.6f, 0.8f, 1f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0f, 0f, 0f)]
    public void The_stick_response_is_quadratic_and_capped_at_one(float x, float y, float length)
    {
        // The initialiser sets Stick after the constructor has returned, so the rider settles on
        // the floor without moving.
        var r = new OnFootWorld { Stick = new Vector2(x, y) };
        r.Run(40); // past the axis smoothing
        Assert.Equal(length, r.Motor.inputMoveDirection.Length(), 3);
    }

    [Fact]
    public void Movement_is_relative_to_the_riders_facing()
    {
        var r = new OnFootWorld();
        // Yaw 90 faces +X, so pushing the stick forward has to come out on X with nothing on Z.
        r.Rider.Transform.Rotation = MathX.Euler(0, 90, 0);
        r.Stick = new Vector2(0, 1);
        r.Run(40);
        var d = r.Motor.inputMoveDirection;
        Assert.Equal(1f, d.X, 3);
        Assert.Equal(0f, d.Z, 3);
    }

    [Fact]
    public void A_double_jump_on_the_ground_does_nothing_and_counts_once_per_airtime()
    {
        var r = new OnFootWorld();
        Assert.True(r.Motor.grounded);
        r.TapJump(); // from the ground: the motor's own jump, no air-dash
        Assert.False(r.Controller.AirDashing);
        Assert.False(r.Controller.DoubleJumpUsed);
        // Eight frames take the rider clear of the floor; a tap counts as a double jump only once
        // the motor is no longer grounded.
        r.Run(8);
        Assert.False(r.Motor.grounded);

        r.TapJump();
        Assert.True(r.Controller.AirDashing);
        Assert.True(r.Motor.freezeGravity);
        float y0 = r.Rider.Transform.Position.Y;
        // This rounds to 16 frames, one more than the 15 that the quarter-second dash lasts.
        r.RunSeconds(0.27f);
        Assert.False(r.Controller.AirDashing);
        Assert.False(r.Motor.freezeGravity);
        // Rising 8 units/s for the dash's quarter second.
        Assert.InRange(r.Rider.Transform.Position.Y - y0, 1.6f, 2.3f);

        r.TapJump(); // a second one in the same airtime
        Assert.False(r.Controller.AirDashing);
        Assert.True(r.Controller.DoubleJumpUsed);

        // Two seconds are enough to fall back to the floor, and landing is what makes the double
        // jump available again.
        r.RunSeconds(2f);
        Assert.True(r.Motor.grounded);
        Assert.False(r.Controller.DoubleJumpUsed);
    }

    [Fact]
    public void Without_the_double_jump_ability_a_press_in_the_air_does_nothing()
    {
        var r = new OnFootWorld(doubleJump: false);
        r.TapJump();
        r.Run(8);
        r.TapJump();
        Assert.False(r.Controller.AirDashing);
        // The status can grant the ability even though the controller was built without it. The
        // refused tap did not use up the airtime's one double jump, so the next tap dashes.
        r.Status.hiddenStatus.doubleJump = true;
        r.Run(1);
        r.TapJump();
        Assert.True(r.Controller.AirDashing);
    }

    [Fact]
    public void A_sprint_spends_a_point_per_wait_and_ends_when_shift_is_released()
    {
        var r = new OnFootWorld { Stick = new Vector2(0, 1) };
        r.Input.SetVirtualKey(Key.LeftShift, true);
        r.Run(2);
        Assert.True(r.Controller.Sprinting);
        Assert.Equal(r.Controller.sprintSpeed, r.Motor.maxForwardSpeed);
        r.Run(60);
        // 0.04 s waits end on frame boundaries: one point every third frame at 60 frames a second.
        Assert.InRange(r.Controller.stamina, 78f, 82f);

        r.Input.SetVirtualKey(Key.LeftShift, false);
        r.Run(1);
        Assert.False(r.Controller.Sprinting);
        Assert.Equal(r.Controller.walkSpeed, r.Motor.maxForwardSpeed);
        float left = r.Controller.stamina;
        // Three frames are a full spending interval, so a sprint still draining would show here.
        r.Run(3);
        Assert.Equal(left, r.Controller.stamina);
    }

    [Fact]
    public void Stamina_never_goes_below_zero_and_a_sprint_cannot_start_at_zero()
    {
        var r = new OnFootWorld { Stick = new Vector2(0, 1) };
        r.Input.SetVirtualKey(Key.LeftShift, true);
        r.Run(2);
        // Two points last only a few frames, so the sprint runs dry with Shift still held. The
        // rest of the 30 frames is shorter than the recovery delay, which keeps stamina at exactly
        // 0.
        r.Controller.stamina = 2f;
        r.Run(30);
        Assert.Equal(0f, r.Controller.stamina);
        Assert.False(r.Controller.Sprinting);
        Assert.Equal(r.Controller.walkSpeed, r.Motor.maxForwardSpeed);
        r.Run(30); // Shift still held, nothing left: no new sprint until stamina comes back
        Assert.False(r.Controller.Sprinting);
        Assert.True(r.Controller.stamina >= 0f);
    }

    [Fact]
    public void Stamina_comes_back_after_the_recovery_delay_then_a_point_every_third_frame()
    {
        var r = new OnFootWorld();
        r.Controller.stamina = 50f;
        // At 81 frames nothing has come back; six frames later the first points have, so the delay
        // ends between 1.35 and 1.45 s.
        r.RunSeconds(1.35f);
        Assert.Equal(50f, r.Controller.stamina);
        r.RunSeconds(0.1f);
        Assert.InRange(r.Controller.stamina, 51f, 54f);
        float at = r.Controller.stamina;
        // 0.02 s after a point the timer is due again; checked before it adds the frame, that is every third frame.
        r.Run(30);
        Assert.Equal(at + 10f, r.Controller.stamina);
        // Another 120 frames are worth 40 points. Even from the lowest case, 51 + 10 + 40 = 101,
        // that passes 100, so the exact value shows the cap.
        r.RunSeconds(2f);
        Assert.Equal(100f, r.Controller.stamina);
    }

    [Fact]
    public void Frozen_there_is_no_input_direction_and_paused_it_keeps_its_last_value()
    {
        var r = new OnFootWorld { Stick = new Vector2(0, 1) };
        r.Run(30);
        var moving = r.Motor.inputMoveDirection;
        Assert.True(moving.Length() > 0.9f);

        // The stick is let go during the pause, so an unchanged direction means the controller did
        // not read input at all.
        r.World.Time.TimeScale = 0f;
        r.Stick = Vector2.Zero;
        r.Run(30);
        Assert.Equal(moving, r.Motor.inputMoveDirection);
        r.World.Time.TimeScale = 1f;

        r.Stick = new Vector2(0, 1);
        // Any one of the three flags is enough to stop the rider. Each is cleared before the next
        // round, and the 30 frames at the top bring the direction back, so every flag is tried
        // alone.
        foreach (var freeze in new Action<bool>[] { f => GlobalConditionC.Of(r.World).freezePlayer = f, f => GlobalConditionC.Of(r.World).freezeAll = f, f => r.Status.freeze = f })
        {
            r.Run(30);
            Assert.True(r.Motor.inputMoveDirection.Length() > 0.9f);
            freeze(true);
            r.Run(1);
            Assert.Equal(Vector3.Zero, r.Motor.inputMoveDirection);
            freeze(false);
        }
    }

    [Fact]
    public void While_it_moves_the_rider_turns_toward_where_the_camera_looks()
    {
        var r = new OnFootWorld();
        var cam = r.World.CreateObject("Main Camera", new Vector3(0, 3, 0));
        cam.Tag = "MainCamera";
        cam.Add(new Camera());
        cam.Transform.Rotation = MathX.Euler(10, 90, 0);
        // The camera already looks along +X, but without movement the rider keeps facing +Z.
        r.Run(30);
        Assert.True(Vector3.Dot(r.Rider.Transform.Forward, Vector3.UnitZ) > 0.99f); // standing still: no turn
        r.Stick = new Vector2(0, 1);
        r.Run(30);
        // The rider takes only the camera's yaw: tilted down by its 10 degrees as well, the
        // product would be cos 10° = 0.985 and fall short.
        Assert.True(Vector3.Dot(r.Rider.Transform.Forward, Vector3.UnitX) > 0.99f);
        Assert.True(r.Rider.Transform.Position.X > 1f);
    }
}
