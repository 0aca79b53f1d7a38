/*
 * Plays named clips on a small world and checks the pose the WalkerRig gives its hips, spine and
 * legs. Rider builds the world, the clips and the rig; a test then plays a clip, steps the world
 * at 60 frames a second and reads local transforms. Swing and Lean turn those rotations into
 * degrees, so the limits in the assertions are angles.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Platform.Tests.Rendering;

/// <summary>The on-foot rider's rig follows the clips that play, weighted, and keeps mixed clips to the upper body.</summary>
public class WalkerRigTests
{
    private const float Dt = 1f / 60f;

    private static (World W, WalkerRig Rig, ClipAnimation Clips) Rider()
    {
        // playAutomatically is off below, so no pose comes from a clip the test did not start.
        var w = new World { Presenting = true };
        var o = w.CreateObject("Model");
        var clips = o.Add(new ClipAnimation { playAutomatically = false });
        // Only getOn holds its last frame, after 1.6 s; the other clips loop every 0.7 s.
        foreach (var n in new[] { "idle", "run", "hurt", "riding", "getOn" }) clips.AddClip(n, n == "getOn" ? 1.6f : 0.7f, n == "getOn" ? WrapMode.ClampForever : WrapMode.Loop);
        var rig = o.Add(new WalkerRig());
        // The tests use the rig's nullable parts as soon as they get it, so one step runs first.
        w.Step(Dt);
        return (w, rig, clips);
    }

    /// <summary>
    /// Turns the straight-down vector by the leg's rotation and takes the arctangent of its z part.
    /// A leg turned 45° about x has a z of size 0.707, which reads as about 35.
    /// </summary>
    private static float Swing(Transform leg) => MathF.Atan2(Vector3.Transform(-Vector3.UnitY, leg.LocalRotation).Z, 1f) * 180f / MathF.PI;

    [Fact]
    public void Running_swings_the_legs_and_idling_does_not()
    {
        var (w, rig, clips) = Rider();
        clips.Play("idle");
        float most = 0f;
        for (int i = 0; i < 60; i++) { w.Step(Dt); most = MathF.Max(most, MathF.Abs(Swing(rig.LeftLeg!))); }
        Assert.True(most < 5f, $"idle swings {most}°");
        clips.Play("run");
        // The maximum carries over from idling, but the check above holds it under 5, so a value
        // over 30 can only come from running.
        for (int i = 0; i < 60; i++) { w.Step(Dt); most = MathF.Max(most, MathF.Abs(Swing(rig.LeftLeg!))); }
        Assert.True(most > 30f, $"run swings only {most}°");
    }

    [Fact]
    public void Seated_the_hips_drop_to_the_saddle_and_getting_on_starts_on_the_ground_to_the_left()
    {
        var (w, rig, clips) = Rider();
        clips.Play("riding");
        w.Step(Dt);
        Assert.True(rig.Seated > 0.99f);
        Assert.InRange(rig.Hips!.LocalPosition.Y, 0.05f, 0.25f);
        clips.Play("getOn");
        w.Step(Dt);
        Assert.True(rig.Hips.LocalPosition.X < -0.8f);
        // Seated hips sit near the model's origin, so standing on the ground puts them lower by
        // the seat height: HipHeight - seatHeight, with a small margin.
        Assert.InRange(rig.Hips.LocalPosition.Y, WalkerRig.HipHeight - rig.seatHeight - 0.05f, WalkerRig.HipHeight - rig.seatHeight + 0.1f);
        Assert.True(rig.Seated < 0.05f);
    }

    [Fact]
    public void A_clip_mixed_to_the_spine_leans_the_torso_while_the_legs_keep_running()
    {
        var (w, rig, clips) = Rider();
        clips.Play("run");
        var hurt = clips["hurt"]!;
        // On its own layer hurt plays over run instead of replacing it, and the mixing transform
        // confines it to the spine, leaving the legs to run.
        hurt.layer = 5;
        hurt.AddMixingTransform(rig.Spine!.Object);
        // Ten steps let the running pose settle before its lean is taken as the baseline.
        w.Run(10, Dt);
        float runLean = Lean(rig.Spine);
        clips.Play("hurt");
        float most = 0f;
        for (int i = 0; i < 40; i++) { w.Step(Dt); most = MathF.Max(most, MathF.Abs(Swing(rig.LeftLeg!))); }
        Assert.True(Lean(rig.Spine) < runLean - 20f);
        Assert.True(most > 30f, "the legs stopped running");
    }

    [Fact]
    public void In_the_saddle_the_rider_crouches_deeper_as_the_horse_goes_faster()
    {
        var (w, rig, clips) = Rider();
        var horseObj = w.CreateObject("Horse");
        var horse = horseObj.Add(new HorseRig { state = HorseGait.Idle });
        var rider = w.CreateObject("Rider");
        rig.Object.SetParent(rider, keepWorldPose: false);
        // The horse needs a step too before its SaddlePoint is used below.
        w.Step(Dt);
        // The rider gets on: its root, not the model, goes onto the saddle.
        rider.SetParent(horse.SaddlePoint!.Object, keepWorldPose: false);
        clips.Play("riding");
        w.Run(10, Dt);
        float standing = Lean(rig.Spine!);
        horse.state = HorseGait.Gallop;
        horse.speed = 12f;
        w.Run(30, Dt);
        Assert.True(Lean(rig.Spine!) > standing + 20f, $"lean {Lean(rig.Spine!)}° at a gallop, {standing}° at a stand");
    }

    /// <summary>
    /// The z part of the turned up vector is the sine of the lean, positive when leaning forward.
    /// The clamp stops a rounding error just past 1 from making Asin return NaN.
    /// </summary>
    private static float Lean(Transform spine) => MathF.Asin(Math.Clamp(Vector3.Transform(Vector3.UnitY, spine.LocalRotation).Z, -1f, 1f)) * 180f / MathF.PI;
}
