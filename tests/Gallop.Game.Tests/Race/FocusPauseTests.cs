/*
 * Runs the real Race scene with a scripted input backend that can report lost focus at chosen
 * frames. Racing brings a world to the point where the race is on, and the first test then leaves
 * the window, comes back and resumes. The second loses focus early in the scene, where no pause
 * may follow.
 */
using Gallop.Game.Mission;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Tests.Race;

/// <summary>Leaving the window mid-race pauses it, and it stays paused until the player resumes.</summary>
public sealed class FocusPauseTests
{
    private const float Frame = 1f / 60f;

    private static (World World, QuestManager Quest, ScriptedInputBackend Script) Racing()
    {
        var world = GallopGame.CreateWorld(new GameConfig { EchoLog = false, Seed = 9 });
        world.Settings.SetInt("Tutorial", 1);
        world.Settings.SetInt("CurrentLevel", 1);
        world.GetSystem<GameSession>().Autoplay = true;
        var script = new ScriptedInputBackend();
        world.GetSystem<InputFacade>().Backend = script;
        world.Scenes.LoadNow("Race");
        var qm = QuestManager.ins!;
        // Steps at most 1800 frames, 30 seconds of game time, so a race that never starts fails at
        // the assertion below instead of looping for ever.
        for (int i = 0; i < 60 * 30 && !(qm.pauseBtn!.CanBeClicked && MountControllerC.ins is { StartRace: true }); i++) world.Step(Frame);
        Assert.True(qm.pauseBtn!.CanBeClicked, "the race is on");
        return (world, qm, script);
    }

    [Fact]
    public void Losing_focus_opens_the_pause_panel_and_the_race_waits_for_the_player()
    {
        var (world, qm, script) = Racing();
        var ui = world.GetSystem<UiSystem>();
        Assert.True(ui.Playing, "while riding, the arrows and Space are the race's, not the menus'");
        var mount = MountControllerC.ins!.Transform;
        script.LoseFocus(script.Frame);
        // With the call above this marks 21 frames in a row, counted from the current one. The 60
        // steps that follow outlast them, so the pause is checked after focus has returned.
        for (int f = 1; f <= 20; f++) script.LoseFocus(script.Frame + f); // away for a while
        for (int i = 0; i < 60; i++) world.Step(Frame);
        Assert.True(qm.pausePanel!.ActiveInHierarchy);
        Assert.Equal(0f, world.Time.TimeScale);

        // Back in the window: still paused, the horse where it stopped.
        var at = mount.Position;
        // Two more seconds' worth of frames with the time scale at 0; the exact comparison of
        // positions then allows no drift at all.
        for (int i = 0; i < 120; i++) world.Step(Frame);
        Assert.Equal(0f, world.Time.TimeScale);
        Assert.Equal(at, mount.Position);

        // While paused, the keys belong to the menus again and the resume button has the focus;
        // one frame with Escape pressed must be enough to restore the time scale.
        Assert.False(ui.Playing);
        Assert.Same(qm.resumeBtn, ui.FocusedButton);
        script.Press(Key.Escape, script.Frame);
        world.Step(Frame);
        Assert.Equal(1f, world.Time.TimeScale);
    }

    [Fact]
    public void Losing_focus_before_the_start_pauses_nothing()
    {
        var world = GallopGame.CreateWorld(new GameConfig { EchoLog = false, Seed = 9 });
        world.Settings.SetInt("Tutorial", 1);
        // Frame 5 falls well inside the 30 frames stepped below, half a second in all, so the loss
        // is over before the race can start.
        var script = new ScriptedInputBackend().LoseFocus(5);
        world.GetSystem<InputFacade>().Backend = script;
        world.Scenes.LoadNow("Race");
        for (int i = 0; i < 30; i++) world.Step(Frame);
        Assert.False(QuestManager.ins!.pausePanel!.ActiveInHierarchy);
        Assert.Equal(1f, world.Time.TimeScale);
    }
}
