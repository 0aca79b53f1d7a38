/*
 * Drives the on-foot rider's two animation drivers, PlayerAnimationC on a ClipAnimation and
 * PlayerMecanimAnimationC on an AnimationController, and reads back clip weights, speeds, layers
 * and controller parameters. ClipRider and ControllerRider attach the model inside OnFootWorld's
 * extra callback, so the driver is in place before the constructor's ten settling frames and has
 * started when a test first looks. A test then sets the stick, a key or a freeze flag and runs
 * enough frames for axis smoothing and fades to finish. The upper-body mix needs no rider, so it
 * is checked in a bare World.
 */
using System.Numerics;
using Gallop.Game.Creatures;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Tests.OnFoot;

/// <summary>The on-foot rider's two animation drivers and the upper-body mix.</summary>
public class AnimationTests
{
    private static readonly string[] ClipNames = ["idle", "run", "left", "right", "back", "jump", "hurt", "doubleJump"];

    /// <summary>
    /// OnFootWorld invokes the callback inside its constructor, so the null! locals are assigned
    /// before the tuple is built.
    /// </summary>
    private static (OnFootWorld W, PlayerAnimationC Anim, ClipAnimation Clips) ClipRider()
    {
        ClipAnimation clips = null!;
        PlayerAnimationC anim = null!;
        var w = new OnFootWorld(extra: rider =>
        {
            var model = rider.World.CreateObject("Model", rider);
            clips = model.Add(new ClipAnimation());
            // The one-shot clips play through once; the movement clips loop so that a held stick
            // keeps them playing.
            foreach (var n in ClipNames) clips.AddClip(n, 0.8f, n is "jump" or "hurt" or "doubleJump" ? WrapMode.Once : WrapMode.Loop);
            // CombatC is already on the rider here, because OnFootWorld adds its kit components
            // before it invokes the callback.
            rider.GetComponent<CombatC>()!.mainModel = model;
            anim = rider.Add(new PlayerAnimationC
            {
                idle = "idle",
                run = "run",
                left = "left",
                right = "right",
                back = "back",
                jump = "jump",
                hurt = "hurt",
                doubleJump = "doubleJump",
                runMaxAnimationSpeed = 1.5f,
                backMaxAnimationSpeed = 1.2f,
            });
        });
        return (w, anim, clips);
    }

    /// <summary>
    /// The rows pin the order and the edge: (0.5, 1) gives "right" although the forward axis is
    /// larger, and 0.1 is still idle while 0.11 is not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "idle")]
    [InlineData(0.1f, -0.1f, "idle")]
    [InlineData(-0.1f, 0.1f, "idle")]
    [InlineData(0.11f, 0f, "right")]
    [InlineData(-0.5f, 0f, "left")]
    [InlineData(0.5f, 1f, "right")]
    [InlineData(0f, 0.11f, "run")]
    [InlineData(0f, -0.6f, "back")]
    public void The_axes_choose_the_clip_sideways_first_and_within_a_tenth_is_idle(float h, float v, string clip)
    {
        var (_, anim, _) = ClipRider();
        Assert.Equal(clip, anim.Choose(h, v));
    }

    [Fact]
    public void Running_on_the_stick_cross_fades_to_the_run_clip_and_the_freeze_flags_back_to_idle()
    {
        var (w, _, clips) = ClipRider();
        // No input has been given yet: the driver applies these speeds during the settling frames,
        // 1.5 from runMaxAnimationSpeed to run and left, 1.2 from backMaxAnimationSpeed to back.
        Assert.Equal(1.5f, clips["run"]!.speed);
        Assert.Equal(1.5f, clips["left"]!.speed);
        Assert.Equal(1.2f, clips["back"]!.speed);
        Assert.Equal(5, clips["hurt"]!.layer);
        w.Stick = new Vector2(0, 1);
        // Forty frames are two thirds of a second, long enough for the axis to ramp up and the
        // fade to complete, so the weight can be compared to three decimals.
        w.Run(40);
        Assert.Equal(1f, clips["run"]!.weight, 3);
        Assert.False(clips.IsPlaying("idle"));

        // The stick stays forward, so only the freeze flag can bring idle back.
        GlobalConditionC.Of(w.World).freezePlayer = true;
        w.Run(40);
        Assert.Equal(1f, clips["idle"]!.weight, 3);
        Assert.False(clips.IsPlaying("run"));
    }

    [Fact]
    public void The_run_and_walk_buttons_set_the_clip_speeds_and_swap_the_buttons()
    {
        var (w, anim, clips) = ClipRider();
        var run = w.World.CreateObject("RunBtn");
        var walk = w.World.CreateObject("WalkBtn");
        anim.runBtn = run;
        anim.walkBtn = walk;
        anim.runBtnPressed();
        Assert.True(anim.isRunning);
        // ClipRider never sets 2.5; it comes from the component's own running speed, while walking
        // goes back to the configured 1.5.
        Assert.Equal(2.5f, clips["run"]!.speed);
        Assert.Equal(2.5f, clips["right"]!.speed);
        Assert.False(run.ActiveSelf);
        Assert.True(walk.ActiveSelf);
        anim.walkBtnPressed();
        Assert.False(anim.isRunning);
        Assert.Equal(1.5f, clips["left"]!.speed);
        Assert.True(run.ActiveSelf);
        Assert.False(walk.ActiveSelf);
    }

    [Fact]
    public void The_double_jump_clip_plays_on_layer_two_over_the_jump()
    {
        var (w, _, clips) = ClipRider();
        w.TapJump();
        // The first tap is the ordinary jump from the floor. Eight frames get the rider airborne,
        // so that the next tap counts as a double jump.
        w.Run(8);
        Assert.True(clips.IsPlaying("jump"));
        w.TapJump();
        Assert.True(clips.IsPlaying("doubleJump"));
        Assert.Equal(2, clips["doubleJump"]!.layer);
    }

    [Fact]
    public void An_empty_entry_ends_the_upper_body_list_and_later_clips_stay_full_body()
    {
        var w = new World();
        var model = w.CreateObject("Model");
        var spine = w.CreateObject("Spine", model);
        var leg = w.CreateObject("Leg", model);
        var clips = model.Add(new ClipAnimation());
        foreach (var n in new[] { "attack", "hurt", "cast" }) clips.AddClip(n, 1f);
        // The list is read up to the null: "attack" and "hurt" are limited to the spine's subtree,
        // while "cast" comes after it and still moves the leg, which is the spine's sibling.
        model.Add(new UpperBodyAnimationMixC { mainModel = model, upperBody = spine, animationFile = ["attack", "hurt", null, "cast"] });
        // The mix is applied when the component runs, so the world has to step once before the
        // clips are asked.
        w.Step(1f / 60f);
        Assert.True(clips["attack"]!.Affects(spine));
        Assert.False(clips["attack"]!.Affects(leg));
        Assert.False(clips["hurt"]!.Affects(leg));
        Assert.True(clips["cast"]!.Affects(leg));
        // A newly made component starts with one entry in its list, not with an empty list.
        Assert.Single(new UpperBodyAnimationMixC().animationFile);
    }

    private static (OnFootWorld W, AnimationController A) ControllerRider()
    {
        AnimationController a = null!;
        var w = new OnFootWorld(extra: rider =>
        {
            var model = rider.World.CreateObject("Model", rider);
            a = model.Add(new AnimationController());
            // Author fills the controller with the states and parameters that the tests below
            // name, before the driver is added to the rider.
            PlayerMecanimAnimationC.Author(a);
            rider.GetComponent<CombatC>()!.mainModel = model;
            rider.Add(new PlayerMecanimAnimationC());
        });
        return (w, a);
    }

    [Fact]
    public void The_controller_gets_the_axes_on_the_ground_and_R_toggles_run_mode()
    {
        var (w, a) = ControllerRider();
        Assert.True(w.Combat.useMecanim);
        w.Stick = new Vector2(0.5f, 1f);
        w.Run(40);
        Assert.Equal(0.5f, a.GetFloat("horizontal"), 2);
        Assert.Equal(1f, a.GetFloat("vertical"), 2);
        // Both axes are pushed and forward is the larger, yet the sideways state wins, as it does
        // for the clip driver.
        Assert.Equal("right", a.CurrentStateName);
        w.Stick = new Vector2(0, 1);
        w.Run(30);
        Assert.Equal("walk", a.CurrentStateName);
        // The key goes down and up before any frame runs; the next frame still sees the press, and
        // one press flips the mode once.
        w.Input.SetVirtualKey(Key.R, true);
        w.Input.SetVirtualKey(Key.R, false);
        w.Run(20);
        Assert.True(a.GetBool("isRunning"));
        Assert.Equal("run", a.CurrentStateName);
    }

    [Fact]
    public void Flinching_updates_hurt_but_not_the_movement_floats_and_frozen_keeps_them()
    {
        var (w, a) = ControllerRider();
        w.Stick = new Vector2(0, 1);
        w.Run(40);
        w.Combat.flinch = true;
        w.Combat.flinchTime = 10f;
        // Letting go of the stick would bring "vertical" down to 0 within these frames, so a value
        // still at 1 shows that flinching stops the writes.
        w.Stick = Vector2.Zero;
        w.Run(40);
        Assert.True(a.GetBool("hurt"));
        Assert.Equal(1f, a.GetFloat("vertical"), 2);
        w.Combat.flinch = false;
        // The freeze takes over from the flinch with the stick still at zero: "hurt" is still
        // refreshed to false, but "vertical" keeps its 1.
        GlobalConditionC.Of(w.World).freezePlayer = true;
        w.Run(5);
        Assert.False(a.GetBool("hurt"));
        Assert.Equal(1f, a.GetFloat("vertical"), 2);
    }
}
