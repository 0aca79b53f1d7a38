/*
 * Drives the replay screen headless, one world step at a time, and checks what the viewer, its
 * player and the game around them do. The first test races from the menu, presses the result
 * panel's button and follows the replay to its end; the second feeds scripted keys to the loaded
 * screen; the third loads it with nothing requested. Two worlds are in play: the player's own,
 * which the tests step, and the viewer's stage, where the race is replayed. After a press or an
 * Exit the tests step once more before they read the active scene.
 */
using Gallop.Game.Progress;
using Gallop.Game.Replay;
using Gallop.Platform;

namespace Gallop.Game.Tests.Replay;

/// <summary>WATCH REPLAY on the result panel opens the replay screen, which plays the race on its own stage at the
/// chosen speed, pauses, changes views and goes back, and never pays the player's wallet again.</summary>
public sealed class ReplayScreenTests
{
    /// <summary>
    /// Throws with the button's name when the child or its component is missing, so a changed panel
    /// fails here and not later on a null.
    /// </summary>
    private static UiButton Button(World world, SceneObject panel, string name) =>
        panel.FindChild(name)?.GetComponent<UiButton>() ?? throw new InvalidOperationException($"no {name}");

    [Fact]
    public void Watching_a_won_race_records_it_then_plays_it_at_the_chosen_speed_and_goes_back_to_the_map()
    {
        var world = ReplayRun.NewWorld(13);
        ReplayRun.RaceFromMenu(world, 1);
        var qm = ReplayRun.Quest(world);
        Assert.True(qm.isCompleted);
        var watch = Button(world, qm.SuccessPanel!, "WatchReplayBtn");
        // The success panel's button comes on once the score sheet shows and the race is kept.
        for (int i = 0; i < 5 && !watch.interactable; i++) world.Step(ReplayRun.Frame);
        Assert.True(watch.interactable);
        // The keyboard's focus still starts on NEXT, the panel's main way on.
        world.Step(ReplayRun.Frame);
        Assert.Same(qm.nextLevelBtn, world.GetSystem<UiSystem>().FocusedButton);
        // Read before the replay starts, so that the comparison at the end shows whether the
        // replay touched this wallet.
        int coins = world.Wallet.Balance;

        Assert.True(watch.Press());
        world.Step(ReplayRun.Frame);
        Assert.Equal("Replay", world.Scenes.ActiveName);
        Assert.Equal(1, world.Settings.GetInt(PrefKeys.Complete));
        Assert.InRange(LevelManger.ins!.Stars[0], 1, 3);

        var viewer = world.FindFirst<ReplayViewer>()!;
        Assert.Same(viewer.Stage, ReplayViewer.StageOf(world));
        var player = viewer.Player!;
        int before = player.Frame;
        world.Step(ReplayRun.Frame);
        Assert.Equal(before + 1, player.Frame);

        viewer.Speed4();
        before = player.Frame;
        // At speed 4 each world step plays four race frames, so ten steps move the player 10 × 4 =
        // 40.
        for (int i = 0; i < 10; i++) world.Step(ReplayRun.Frame);
        Assert.Equal(before + 40, player.Frame);

        viewer.TogglePause();
        before = player.Frame;
        for (int i = 0; i < 10; i++) world.Step(ReplayRun.Frame);
        Assert.Equal(before, player.Frame);
        viewer.TogglePause();

        viewer.NextCamera();
        var cam = viewer.Stage!.FindFirst<ReplayCamera>();
        Assert.NotNull(cam);
        Assert.Equal(ReplayCamera.Side, cam!.mode);
        // At four frames a step, 3600 steps cover up to 14,400 race frames, which is four minutes
        // of racing.
        for (int i = 0; i < 60 * 60 && !player.Done; i++) world.Step(ReplayRun.Frame);
        Assert.True(player.Done);
        Assert.Equal(-1, player.DivergedAt);
        Assert.Empty(player.Differences());
        // The replayed race paid its coins into the stage's wallet, not the player's.
        Assert.Equal(coins, world.Wallet.Balance);
        Assert.Same(world, World.Current);

        viewer.Exit();
        world.Step(ReplayRun.Frame);
        Assert.Equal("LevelSelection", world.Scenes.ActiveName);
        Assert.Null(ReplayViewer.StageOf(world));
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void The_keys_pause_once_set_the_speed_change_the_view_and_go_back()
    {
        var world = ReplayRun.NewWorld(6);
        ReplayRun.RaceFromScene(world, 1);
        var request = ReplayRequest.Of(world);
        // The request must be filled in before the Replay scene loads, because the screen looks
        // there for what to play.
        request.Replay = ReplayRecorder.Of(world).Last;
        // The numbers place each press within the steps below: 5 falls in the first seven, 8 and
        // 10 in the next four, 14 in the last four.
        var keys = new ScriptedInputBackend().Press(Key.Space, 5).Press(Key.Alpha4, 8).Press(Key.C, 10).Press(Key.Escape, 14);
        world.GetSystem<InputFacade>().Backend = keys;
        world.Scenes.LoadNow("Replay");
        var viewer = world.FindFirst<ReplayViewer>()!;
        for (int i = 0; i < 7; i++) world.Step(ReplayRun.Frame);
        // Space toggles, so a press that counted on two frames would have switched the pause off
        // again.
        Assert.True(viewer.Paused, "Space paused the replay, once");
        for (int i = 0; i < 4; i++) world.Step(ReplayRun.Frame);
        Assert.Equal(4f, viewer.Speed);
        Assert.Equal(1, viewer.View);
        for (int i = 0; i < 4; i++) world.Step(ReplayRun.Frame);
        Assert.Equal("LevelSelection", world.Scenes.ActiveName);
    }

    [Fact]
    public void The_replay_screen_with_nothing_to_play_says_so_and_still_goes_back()
    {
        var world = ReplayRun.NewWorld(2);
        world.Scenes.LoadNow("Replay");
        world.Run(3);
        var viewer = world.FindFirst<ReplayViewer>()!;
        Assert.Null(viewer.Stage);
        Assert.Contains("no replay", viewer.statusText!.text, StringComparison.OrdinalIgnoreCase);
        viewer.Exit();
        world.Step(ReplayRun.Frame);
        Assert.Equal("LevelSelection", world.Scenes.ActiveName);
    }
}
