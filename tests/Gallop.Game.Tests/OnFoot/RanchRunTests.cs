/*
 * Plays the start scene in a real game world stepped at 60 frames a second, and checks the ride,
 * the waiting horses, the pace switch and the pause panel. Each test gets a fresh world from
 * Ranch, with a fixed seed and the autopilot on or off, then advances it and reads the components
 * back. With the autopilot on, the test only watches its phase and records; with it off, the test
 * sets virtual keys and buttons itself. Input set between frames needs a step to be noticed, so a
 * short run follows each press before its effect is asserted.
 */
using System.Numerics;
using Gallop.Game.Creatures;
using Gallop.Game.Frontend;
using Gallop.Game.Riding;
using Gallop.Game.Scenes.Start;
using Gallop.Platform;
using Xunit.Abstractions;

namespace Gallop.Game.Tests.OnFoot;

/// <summary>
/// The ranch scene played through its controls by the autopilot, headless: spawn at "PlayerSpawn1", walk to a
/// horse, F, seated after the get-on animation, ride 50 m and over a fence, G, walk again. Every step is written
/// to the test's output with the rider's position and state.
/// </summary>
public sealed class RanchRunTests(ITestOutputHelper output)
{
    private const float Frame = 1f / 60f;

    private static World Ranch(bool autoplay)
    {
        var world = GallopGame.CreateWorld(new GameConfig { EchoLog = false, Seed = 5 });
        // Set before LoadNow, so the choice is already in place while the scene is being built.
        world.GetSystem<GameSession>().Autoplay = autoplay;
        world.Scenes.LoadNow(StartScene.Name);
        return world;
    }

    /// <summary>
    /// Facts that hold only for a moment, such as being airborne over a fence, are collected frame
    /// by frame into locals and asserted after the loop, once the whole run is over.
    /// </summary>
    [Fact]
    public void The_rider_walks_to_a_horse_mounts_rides_a_lap_over_the_fences_gets_off_and_walks_again()
    {
        var w = Ranch(autoplay: true);
        var pilot = w.FindFirst<RanchAutopilot>()!;
        var flags = GlobalConditionC.Of(w);
        // The scene's start-up work gets one step before the rider is looked up and compared with
        // its spawn point.
        w.Step(Frame);
        var rider = w.FindWithTag("Player")!;
        Assert.Equal(w.Find(StartScene.SpawnPoint)!.Transform.Position, rider.Transform.Position);
        var start = rider.Transform.Position;

        MountControllerC? mount = null;
        bool frozeWhileMounting = false, airborneOverFence = false;
        float walkedBefore = 0f, seatedHeight = 0f;
        var offAt = Vector3.Zero;
        // The limit is 2700 frames, 45 s of game time. A pilot that gets stuck ends the loop there
        // and is caught by the asserts below, not by a hang.
        for (int f = 0; f < 60 * 45 && pilot.phase != RanchAutopilot.Phase.Resting; f++)
        {
            w.Step(Frame);
            // The mount is reachable only through the rider's parent while seated. The first one
            // found is kept, so it can still be asked about OnRiding after the rider has got off
            // and Parent is null.
            mount ??= rider.Parent?.GetComponentInParent<MountControllerC>();
            // Overwritten on each frame of this phase, so it ends as the distance from the start
            // on the last frame of the walk.
            if (pilot.phase == RanchAutopilot.Phase.WalkToHorse) walkedBefore = Vector3.Distance(start, rider.Transform.Position);
            if (mount != null && mount.OnRiding && mount.Frozen) frozeWhileMounting |= flags.freezePlayer && pilot.phase == RanchAutopilot.Phase.Mounting;
            // Zero stands for not yet taken, so only the height on the first riding frame is kept.
            if (pilot.phase == RanchAutopilot.Phase.Riding && seatedHeight == 0f) seatedHeight = rider.Transform.Position.Y;
            if (mount != null && pilot.phase == RanchAutopilot.Phase.Riding)
            {
                var p = mount.Transform.Position;
                // One frame is enough: the horse must be within 0.5 m of the fence along Z and 4 m
                // along X, off the ground and higher than 0.5 m. The |= keeps that hit when later
                // frames miss.
                foreach (var fence in pilot.fences)
                    if (MathF.Abs(p.Z - fence.Z) < 0.5f && MathF.Abs(p.X - fence.X) < 4f) airborneOverFence |= mount.inAir && p.Y > 0.5f;
            }
            if (pilot.phase == RanchAutopilot.Phase.WalkOn && offAt == Vector3.Zero) offAt = rider.Transform.Position;
        }
        // Written before the asserts, so the step log is there to read when one of them fails.
        foreach (var line in pilot.steps) output.WriteLine(line);

        Assert.Equal(0, w.Log.ErrorCount);
        Assert.NotNull(mount);
        Assert.InRange(walkedBefore, 9.5f, 11.5f); // 10 m to the prompt, then it comes to a stop
        Assert.True(frozeWhileMounting, "freezePlayer was not held while getting on");
        Assert.InRange(seatedHeight, 1.6f, 2.1f);
        Assert.True(pilot.ridden >= 50f);
        Assert.True(airborneOverFence, "no fence was jumped");
        Assert.True(pilot.fencesJumped >= 2);
        Assert.Equal(1, pilot.laps);
        Assert.Equal(RanchAutopilot.Phase.Resting, pilot.phase);
        Assert.False(flags.freezePlayer);
        Assert.False(mount!.OnRiding);
        Assert.Null(rider.Parent);
        Assert.True(Vector3.Distance(offAt, rider.Transform.Position) > 5f, "the rider did not walk on after getting off");
        // The count must match as well as the order, so a third jump or a repeated step fails even
        // if the nine expected texts all occur.
        string[] order = ["spawned", "at the horse", "seated", "rode", "jumped the fence", "jumped the fence", "lap ridden", "off:", "walked on"];
        Assert.Equal(order.Length, pilot.steps.Count);
        for (int i = 0; i < order.Length; i++) Assert.Contains(order[i], pilot.steps[i], StringComparison.Ordinal);
    }

    [Fact]
    public void The_ranch_offers_the_owned_horses_tagged_Mount_waiting_for_a_rider()
    {
        var w = Ranch(autoplay: false);
        // Ranch has already loaded the scene once without this setting; the second load builds it
        // again with Comet owned. Thunder and Duchess are expected without any setting written
        // here.
        w.Settings.SetInt("Comet", 1);
        w.Scenes.LoadNow(StartScene.Name);
        w.Run(5, Frame);
        var horses = w.FindAllWithTag("Mount");
        Assert.Equal(["Thunder", "Duchess", "Comet"], horses.Select(h => h.Name));
        foreach (var h in horses)
        {
            var c = h.GetComponent<MountControllerC>()!;
            Assert.False(c.OnRiding);
            Assert.False(c.StartRace);
            Assert.Equal(Vector3.Zero, c.Motor!.inputMoveDirection);
        }
        // Jumping on foot does not make the waiting horses jump.
        w.GetSystem<InputFacade>().SetVirtualButton(InputFacade.Jump, true);
        // The button is never released, so it is down for all 30 frames before the grounded check.
        w.Run(30, Frame);
        foreach (var h in horses) Assert.True(h.GetComponent<MovementMotor>()!.grounded);
    }

    [Fact]
    public void R_switches_the_live_riders_pace_and_the_screen_shows_the_other_button()
    {
        var w = Ranch(autoplay: false);
        w.Run(5, Frame);
        var anim = w.FindFirst<PlayerAnimationC>()!;
        // Kept by reference, so ActiveSelf can still be read once the button has been switched
        // off.
        var run = w.Find("RunBtn")!;
        Assert.False(anim.isRunning);
        Assert.Null(w.Find("WalkBtn"));
        var input = w.GetSystem<InputFacade>();
        // Press and release both happen between two frames, yet must count as exactly one press: a
        // lost one would leave the pace alone, a doubled one would switch it back.
        input.SetVirtualKey(Key.R, true);
        input.SetVirtualKey(Key.R, false);
        w.Run(2, Frame);
        Assert.True(anim.isRunning);
        Assert.Equal(2.5f, anim.runMaxAnimationSpeed);
        Assert.False(run.ActiveSelf);
        Assert.NotNull(w.Find("WalkBtn"));
        input.SetVirtualKey(Key.R, true);
        input.SetVirtualKey(Key.R, false);
        w.Run(2, Frame);
        Assert.False(anim.isRunning);
        Assert.True(run.ActiveSelf);
    }

    [Fact]
    public void Escape_pauses_the_ranch_and_the_panel_leads_back_to_the_main_menu()
    {
        var w = Ranch(autoplay: false);
        w.Run(5, Frame);
        var pause = w.FindFirst<RanchPause>()!;
        var input = w.GetSystem<InputFacade>();
        Assert.True(input.CursorLocked);
        input.SetVirtualKey(Key.Escape, true);
        input.SetVirtualKey(Key.Escape, false);
        w.Run(2, Frame);
        Assert.True(pause.Paused);
        Assert.Equal(0f, w.Time.TimeScale);
        Assert.False(input.CursorLocked);
        pause.ShowControls();
        input.SetVirtualKey(Key.Escape, true);
        input.SetVirtualKey(Key.Escape, false);
        w.Run(2, Frame);
        Assert.True(pause.Paused); // Escape first closes the controls
        // No step follows, so Resume has to restore the time scale and the pointer lock within the
        // call itself.
        pause.Resume();
        Assert.Equal(1f, w.Time.TimeScale);
        Assert.True(input.CursorLocked);
        // Leaves while paused, so the way to the menu must itself put the time scale back from 0
        // to 1, or the menu would start with time stopped.
        pause.Pause();
        pause.GoToMainMenu();
        w.Run(2, Frame);
        Assert.Equal("MainMenu", w.Scenes.ActiveName);
        Assert.Equal(1f, w.Time.TimeScale);
        Assert.False(input.CursorLocked);
    }
}
