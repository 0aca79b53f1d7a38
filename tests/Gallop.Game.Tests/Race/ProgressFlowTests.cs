/*
 * Plays whole trips through the game's own scenes with a data folder on disk. Launch creates a
 * world on that folder and opens level select, with or without the autopilot. One test lets the
 * autopilot win a level and then launches a second world on the same folder to see what was kept.
 * The other loses by hand, retries and goes home, comparing the save file before and after.
 */
using Gallop.Game.Frontend;
using Gallop.Game.Mission;
using Gallop.Game.Progress;
using Gallop.Game.Scenes;
using Gallop.Platform;

namespace Gallop.Game.Tests.Race;

/// <summary>Level select → race won by the autopilot → next level → level select, and the save file after a restart.</summary>
public sealed class ProgressFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the tests do not share this
    /// folder, while two launches inside one test do.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gallop-flow-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private World Launch(bool autoplay, int level)
    {
        var world = GallopGame.CreateWorld(new GameConfig { DataFolder = _dir, EchoLog = false, Seed = 3 });
        var session = world.GetSystem<GameSession>();
        session.Autoplay = autoplay;
        session.AutoplayLevel = level;
        session.AutoplayNextLevel = autoplay;
        world.GetSystem<AutoplayDirector>();
        world.Scenes.LoadNow(LevelSelectionScene.Name);
        return world;
    }

    [Fact]
    public void A_won_level_is_recorded_and_still_there_after_a_restart()
    {
        var world = Launch(autoplay: true, level: 2);
        var scenes = new List<string>();
        world.Scenes.ActiveSceneChanged += (_, now) => scenes.Add(now);
        // Up to ten minutes of game time. The handler was added after Launch had loaded level
        // select, so the name enters the list only when the game comes back to it.
        for (int i = 0; i < 60 * 60 * 10 && !scenes.Any(s => s == LevelSelectionScene.Name); i++) world.Step(1f / 60f);
        world.Step(1f / 60f);
        Assert.Equal(new[] { "Loading", "Race", "LevelSelection" }, scenes);
        var keeper = LevelManger.ins!;
        // Level 2 sits at index 1, and index 2 is level 3, the one its win unlocks.
        Assert.InRange(keeper.Stars[1], 1, 3);
        Assert.True(keeper.Levels[2]);
        Assert.Equal(2, world.Settings.GetInt(PrefKeys.CurrentLevel));
        int stars = keeper.Stars[1];
        int coins = world.Wallet.Balance;
        Assert.True(coins > 0);
        // The next world shares nothing with this one but the folder, so settings and coins must
        // be written out before it is created.
        world.Settings.Save();
        world.Wallet.Save();
        world.Log.Dispose();

        // A new process: the save file, the settings and the wallet come back from disk.
        var again = Launch(autoplay: false, level: 0);
        again.Step(1f / 60f);
        Assert.Equal(stars, LevelManger.ins!.Stars[1]);
        Assert.True(LevelManger.ins.Levels[2]);
        Assert.Equal(coins, again.Wallet.Balance);
        var icon = again.FindAll<Levels>().First(l => l.Object.Name == "2");
        Assert.Equal(stars, icon.Stars.Count(s => s.ActiveSelf)); // the map shows what the file says
        Assert.True(File.Exists(Path.Combine(_dir, LevelSelectionScene.SaveFileName + ".dat")));
        again.Log.Dispose();
    }

    [Fact]
    public void Retry_and_home_after_a_loss_leave_the_progress_untouched()
    {
        var world = Launch(autoplay: false, level: 0);
        world.Step(1f / 60f);
        var icon = world.FindAll<Levels>().First(l => l.Object.Name == "3");
        icon.Play();
        for (int i = 0; i < 200 && world.Scenes.ActiveName != "Race"; i++) world.Step(1f / 60f);
        Assert.Equal("Race", world.Scenes.ActiveName);
        var save = Path.Combine(_dir, LevelSelectionScene.SaveFileName + ".dat");
        // Taken once the race is open, so anything written on the way there is already included
        // and only the losses can make a difference.
        var before = File.ReadAllBytes(save);
        // A copy, because a change made in place to the keeper's array would otherwise change the
        // expected value too.
        var starsBefore = (int[])LevelManger.ins!.Stars.Clone();

        var qm = QuestManager.ins!;
        qm.QuestFail();
        // 150 frames are 2.5 seconds, time for the failure panel to appear after the loss.
        for (int i = 0; i < 150; i++) world.Step(1f / 60f);
        Assert.True(qm.FailurePanel!.ActiveSelf);
        qm.RetryQuest();
        world.Step(1f / 60f);
        Assert.Equal("Race", world.Scenes.ActiveName);
        // A different manager shows that the scene was really loaded again, not just reset.
        Assert.NotSame(qm, QuestManager.ins);
        // The quest index counts from 0, so icon "3" gives 2.
        Assert.Equal(2, QuestManager.ins!.currentQuest); // the same mission again
        Assert.Equal(1f, world.Time.TimeScale);

        QuestManager.ins.QuestFail();
        for (int i = 0; i < 150; i++) world.Step(1f / 60f);
        QuestManager.ins.GotoHome();
        // GotoHome only requests the scene; no frame is stepped afterwards, so the name is still
        // pending.
        Assert.Equal("MainMenu", world.Scenes.PendingName);
        Assert.Equal(before, File.ReadAllBytes(save));
        Assert.Equal(starsBefore, LevelManger.ins!.Stars);
        world.Log.Dispose();
    }
}

internal static class WorldListExtensions
{
    /// <summary>
    /// Wraps the world's own FindAll, which fills a list given by the caller, and includes inactive
    /// objects so that hidden icons are found as well.
    /// </summary>
    public static List<T> FindAll<T>(this World w) where T : class
    {
        var list = new List<T>();
        w.FindAll(list, includeInactive: true);
        return list;
    }
}
