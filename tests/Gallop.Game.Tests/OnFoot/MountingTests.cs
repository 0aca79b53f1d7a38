/*
 * Takes a MountControllerC through getting on, riding, getting off and removal, and checks the
 * rider's parent, the freeze flags, the ignored collision and the camera target at each stage.
 * Yard builds the scene: an on-foot rider with a clip model and an activator probe, a main camera,
 * and a mount with a saddle and a get-off point. The tests call GetOn and GetOff, send messages by
 * name or press F, then run to just before and just after a clip's end, because the hand-overs
 * happen there. The player freeze is held in the world's GlobalConditionC, not on the mount.
 */
using System.Numerics;
using Gallop.Game.Creatures;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Tests.OnFoot;

/// <summary>Getting on and off a mount, its removal, and the activator's prompt.</summary>
public class MountingTests
{
    /// <summary>
    /// The clips are built with these lengths and the waits are computed from them, so the two stay
    /// in step.
    /// </summary>
    private const float GetOnLength = 1.6f, GetOffLength = 1.3f;

    private sealed class Yard
    {
        public readonly OnFootWorld W;
        public readonly MountControllerC Mount;
        public readonly SceneObject Saddle;
        public readonly OrbitCameraC Orbit;
        public readonly ClipAnimation RiderClips;
        public readonly MountActivatorC Activator;

        /// <summary>
        /// riddenFromCreation marks the mount as ridden although it has no rider; animator puts an
        /// AnimationController beside the clips and switches CombatC over to it.
        /// </summary>
        public Yard(bool riddenFromCreation = false, bool animator = false)
        {
            ClipAnimation clips = null!;
            MountActivatorC act = null!;
            W = new OnFootWorld(extra: rider =>
            {
                var model = rider.World.CreateObject("Model", rider);
                clips = model.Add(new ClipAnimation());
                clips.AddClip("idle", 2f, WrapMode.Loop);
                clips.AddClip("getOn", GetOnLength, WrapMode.ClampForever);
                clips.AddClip("riding", 1f, WrapMode.Loop);
                clips.AddClip("getOff", GetOffLength, WrapMode.ClampForever);
                if (animator)
                {
                    var a = model.Add(new AnimationController());
                    PlayerMecanimAnimationC.Author(a);
                    rider.GetComponent<CombatC>()!.useMecanim = true;
                }
                rider.GetComponent<CombatC>()!.mainModel = model;
                var probe = rider.World.CreateObject("Probe", rider);
                // One metre up puts the probe level with the mount's capsule, which spans 0 to
                // 1.9.
                probe.Transform.LocalPosition = new Vector3(0, 1f, 0);
                act = probe.Add(new MountActivatorC());
            });
            RiderClips = clips;
            Activator = act;
            var w = W.World;
            var cam = w.CreateObject("Main Camera", new Vector3(0, 3, -6));
            cam.Tag = "MainCamera";
            cam.Add(new Camera());
            Orbit = cam.Add(new OrbitCameraC { target = W.Rider.Transform });

            // The mount stands side on, its flank 1.35 m ahead of the probe.
            var root = w.CreateObject("Horse", new Vector3(0, 0, 1.9f));
            // This turn maps the mount's local -X onto world -Z, so the get-off point at local
            // -0.95 lies at z = 1.9 - 0.95 = 0.95, on the rider's side. That also clears the two
            // capsules, whose radii add up to 0.55 + 0.32 = 0.87.
            root.Transform.Rotation = MathX.Euler(0, -90, 0);
            root.Tag = "Mount";
            root.Add(new MovementCapsule { radius = 0.55f, height = 1.9f, center = new Vector3(0, 0.95f, 0) });
            root.Add(new MovementMotor());
            Saddle = w.CreateObject("Saddle", root);
            Saddle.Transform.LocalPosition = new Vector3(0, 1.8f, 0);
            var off = w.CreateObject("GetOff", root);
            off.Transform.LocalPosition = new Vector3(-0.95f, 0, 0);
            Mount = root.Add(new MountControllerC
            {
                OnRiding = riddenFromCreation,
                getOnPosition = Saddle,
                mountPoint = Saddle,
                getOffPosition = off,
                legacyAnimationSet = new MountLegacyC { getOnAnimation = "getOn", ridingAnimation = "riding", getOffAnimation = "getOff" },
            });
            // Two frames let the camera, mount and activator run their started calls before a test
            // acts.
            W.Run(2);
        }

        public bool FreezePlayer => GlobalConditionC.Of(W.World).freezePlayer;

        /// <summary>
        /// Asks the physics world about this one pair, the mount's capsule and the rider's.
        /// </summary>
        public bool Ignored => W.World.GetSystem<PhysicsWorld>().GetIgnoreCollision(Mount.GetComponent<MovementCapsule>()!, W.Capsule);
    }

    [Fact]
    public void GetOn_on_a_mount_ridden_from_creation_does_nothing()
    {
        var y = new Yard(riddenFromCreation: true);
        y.Mount.GetOn(y.W.Rider);
        // Two seconds outlast the 1.6 s clip, so an effect that came only at its end would show as
        // well.
        y.W.Run(120);
        Assert.Null(y.W.Rider.Parent);
        Assert.False(y.FreezePlayer);
        Assert.False(y.Mount.Frozen);
        Assert.Null(y.Mount.Rider);
        // No rider, nothing to let down either.
        y.Mount.GetOff();
        // The flag stays as it was created: with no rider, GetOff returns without clearing it.
        Assert.True(y.Mount.OnRiding);
    }

    [Fact]
    public void Getting_on_holds_everything_through_the_clip_then_hands_the_camera_to_the_mount()
    {
        var y = new Yard();
        y.Mount.GetOn(y.W.Rider);
        // No frame has run since GetOn, so the freezes, the parenting, the ignored collision and
        // the clip start all happen inside the call itself.
        Assert.True(y.FreezePlayer);
        Assert.True(y.Mount.Frozen);
        Assert.True(y.Ignored);
        Assert.Equal(y.Saddle, y.W.Rider.Parent);
        Assert.Equal(y.Saddle.Transform.Position, y.W.Rider.Transform.Position);
        Assert.False(y.W.Motor.Enabled);
        Assert.True(y.RiderClips.IsPlaying("getOn"));
        Assert.Equal(2, y.RiderClips["getOn"]!.layer);
        Assert.Same(y.Mount, MountControllerC.ins);

        // This stops at 1.5 s of the 1.6 s clip; the next wait ends at 1.65 s, just past the
        // hand-over.
        y.W.RunSeconds(GetOnLength - 0.1f);
        Assert.True(y.Mount.Frozen);
        Assert.Equal(y.W.Rider.Transform, y.Orbit.target);
        y.W.RunSeconds(0.15f);
        Assert.False(y.Mount.Frozen);
        Assert.True(y.FreezePlayer); // held while riding, so the on-foot controls stay still
        Assert.True(y.RiderClips.IsPlaying("riding"));
        Assert.False(y.RiderClips.IsPlaying("getOn"));
        Assert.Equal(y.Mount.Transform, y.Orbit.target);
        Assert.True(y.Mount.StartRace);

        // A second rider cannot get on an occupied mount.
        var other = y.W.World.CreateObject("Other");
        y.Mount.GetOn(other);
        Assert.Same(y.W.Rider, y.Mount.Rider);
    }

    [Fact]
    public void Getting_off_puts_the_rider_beside_the_mount_and_lets_go_after_the_clip()
    {
        var y = new Yard();
        y.Mount.GetOn(y.W.Rider);
        y.W.RunSeconds(GetOnLength + 0.1f);
        y.Mount.GetOff();
        // Riding ends at once, but the mount is frozen again so that it stands still while the
        // rider climbs down.
        Assert.False(y.Mount.OnRiding);
        Assert.True(y.Mount.Frozen);
        Assert.True(y.RiderClips.IsPlaying("getOff"));
        Assert.False(y.RiderClips.IsPlaying("riding"));
        y.W.RunSeconds(GetOffLength - 0.1f);
        Assert.Equal(y.Saddle, y.W.Rider.Parent); // still climbing down
        // Letting go has two stages. At 72 + 7 = 79 frames, one past the clip's 78, the rider is
        // off the saddle but GettingOff and the ignored collision still hold; nine frames later
        // everything is released.
        y.W.RunSeconds(0.12f);
        Assert.Null(y.W.Rider.Parent);
        Assert.True(y.Mount.GettingOff);
        Assert.True(y.Ignored);
        y.W.RunSeconds(0.15f);
        Assert.False(y.Mount.GettingOff);
        Assert.False(y.Ignored);
        Assert.False(y.Mount.Frozen);
        Assert.False(y.FreezePlayer);
        Assert.True(y.W.Motor.Enabled);
        Assert.Equal(y.W.Rider.Transform, y.Orbit.target);
        // The expected spot is the get-off point's local offset taken through the mount's
        // transform, so it holds wherever the mount stands.
        var beside = y.Mount.Transform.TransformPoint(new Vector3(-0.95f, 0, 0));
        Assert.True(Vector3.Distance(beside, y.W.Rider.Transform.Position) < 0.2f);
        Assert.False(y.Mount.StartRace);
    }

    [Fact]
    public void A_rider_driven_by_an_animation_controller_gets_on_with_the_riding_trigger_in_one_second()
    {
        var y = new Yard(animator: true);
        var a = y.RiderClips.Object.GetComponent<AnimationController>()!;
        y.Mount.GetOn(y.W.Rider);
        y.W.Run(2);
        // After two frames the controller may still be blending, so the state it is heading for
        // counts as well.
        Assert.Equal("getOn", a.IsInTransition ? a.NextState!.name : a.CurrentStateName);
        // These waits end at 56 and 65 frames, either side of one second. The 1.6 s clip on the
        // same model would still hold the mount at the second check, so its length is not used
        // here.
        y.W.RunSeconds(0.9f);
        Assert.True(y.Mount.Frozen);
        y.W.RunSeconds(0.15f);
        Assert.False(y.Mount.Frozen);
        y.W.RunSeconds(0.5f);
        Assert.Equal("riding", a.CurrentStateName);
    }

    [Fact]
    public void DestroySelf_keeps_a_ridden_mount_and_removes_an_empty_one()
    {
        var y = new Yard();
        y.Mount.GetOn(y.W.Rider);
        // Two seconds take the rider past the get-on clip and into riding.
        y.W.RunSeconds(2f);
        y.Mount.Object.SendMessage("DestroySelf");
        y.W.Run(2);
        Assert.True(y.Mount.IsAlive);

        var empty = new Yard();
        empty.Mount.Object.SendMessage("DestroySelf");
        // Removal shows once the world has stepped, so the mount is asked only after these frames.
        empty.W.Run(2);
        Assert.False(empty.Mount.IsAlive);
        Assert.True(empty.W.Rider.IsAlive);
    }

    [Fact]
    public void Deactivate_takes_the_rider_off_at_once_and_removes_the_mount()
    {
        var y = new Yard();
        y.Mount.GetOn(y.W.Rider);
        y.W.RunSeconds(2f);
        // The checks that follow run before any frame does: Deactivate skips the get-off clip, and
        // only the removal of the mount waits for a step.
        y.Mount.Object.SendMessage("Deactivate");
        Assert.Null(y.W.Rider.Parent);
        Assert.False(y.FreezePlayer);
        Assert.True(y.W.Motor.Enabled);
        Assert.Equal(y.W.Rider.Transform, y.Orbit.target);
        y.W.Run(2);
        Assert.False(y.Mount.IsAlive);
        Assert.True(y.W.Rider.IsAlive);
    }

    [Fact]
    public void The_prompt_shows_only_while_the_probe_meets_a_mount_and_nothing_is_mounting()
    {
        var y = new Yard();
        y.W.Run(1);
        Assert.True(y.Activator.showUi);
        AssertPrompt(y.W.World, shown: true);

        // Turned away: nothing ahead.
        y.W.Rider.Transform.Rotation = MathX.Euler(0, 180, 0);
        y.W.Run(1);
        Assert.False(y.Activator.showUi);
        AssertPrompt(y.W.World, shown: false);

        // A wall that is not a mount.
        y.W.Rider.Transform.Rotation = Quaternion.Identity;
        // The mount still stands in front of the probe; only its tag has changed, so the prompt
        // goes by the tag and not by the hit alone.
        y.Mount.Object.Tag = "Untagged";
        y.W.Run(1);
        Assert.False(y.Activator.showUi);
        y.Mount.Object.Tag = "Mount";

        // Pressed and released between frames, the key still registers in the next one, and the
        // activator gets the rider on.
        y.W.Input.SetVirtualKey(Key.F, true);
        y.W.Input.SetVirtualKey(Key.F, false);
        y.W.Run(1);
        Assert.True(y.FreezePlayer);
        Assert.Same(y.W.Rider, y.Mount.Rider);
        y.W.Run(10);
        // The mount is still there and tagged, but the prompt stays away during mounting.
        AssertPrompt(y.W.World, shown: false);
    }

    /// <summary>
    /// Looks for the prompt among the last frame's GUI commands, so a frame must have run after the
    /// change being checked. With shown false it only requires that the text is absent.
    /// </summary>
    private static void AssertPrompt(World w, bool shown)
    {
        var cmds = w.Gui.Commands;
        int found = -1;
        for (int i = 0; i < cmds.Length; i++) if (cmds[i].Text == MountActivatorC.Prompt) found = i;
        Assert.Equal(shown, found >= 0);
        if (!shown) return;
        var size = w.Gui.ScreenSize;
        // The box is 500 wide, centred, with its top 65 above the bottom edge: on a 1280 by 720
        // screen it starts at (390, 655).
        Assert.Equal(new RectF((int)size.X / 2 - 250, size.Y - 65, 500, 50), cmds[found].Rect);
        Assert.Equal("Press [F] to ride.", cmds[found].Text);
    }
}
