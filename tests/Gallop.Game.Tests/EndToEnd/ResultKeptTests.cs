/*
 * Plays a first mission to its success panel, leaves it in a chosen way, then decodes the save
 * file from disk to see that the stars and the next level's unlocking were kept. Launch prepares a
 * world over a temporary folder, Press walks the menus, RideToTheSuccessPanel runs the race, and
 * ReadSave looks at the result independently of the game's own loading code. The test must save
 * the settings and dispose the log before it reads the folder.
 */
using System.Formats.Nrbf;
using Gallop.Game.Mission;
using Gallop.Game.Progress;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Tests.EndToEnd;

/// <summary>
/// A won mission reaches the save file whichever way the race was entered (the shop's RIDE!, the demo) and
/// whichever way it is left (NEXT, Home, Retry, or the game closed on the success panel). The menus are walked
/// by their real buttons; the autopilot only rides.
/// </summary>
public sealed class ResultKeptTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// The test framework makes a new instance for each case, so each gets its own folder and no
    /// progress leaks from one case to the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gallop-kept-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private World Launch()
    {
        var world = GallopGame.CreateWorld(new GameConfig { DataFolder = _dir, EchoLog = false, Seed = 5 });
        // No unlock-all, so the save shows exactly what the race recorded.
        world.Settings.SetInt(PrefKeys.GameEnd, 1);
        // Jockey setup and the tutorial are marked as done, so choosing a player leads straight on
        // to steering and the race shows no tutorial cards to answer.
        world.Settings.SetInt(PrefKeys.JockeySet, 1);
        world.Settings.SetInt(PrefKeys.Tutorial, 1);
        world.Scenes.LoadNow(GallopGame.FirstScene);
        world.Step(Frame);
        return world;
    }

    public enum Way { Ride, Demo }
    public enum Leave { Next, Home, Retry, Close }

    [Theory]
    [InlineData(Way.Ride, Leave.Home)]
    [InlineData(Way.Ride, Leave.Next)]
    [InlineData(Way.Ride, Leave.Retry)]
    [InlineData(Way.Ride, Leave.Close)]
    [InlineData(Way.Demo, Leave.Home)]
    public void A_won_mission_is_in_the_save_file(Way way, Leave leave)
    {
        var world = Launch();
        if (way == Way.Ride)
        {
            Press(world, "MenuCanvas/MenuRoot/MainPanel/Buttons/Play");
            Press(world, "MenuCanvas/MenuRoot/ChoosePlayerPnl/Player1");
            Press(world, "MenuCanvas/MenuRoot/chooseGame/Steering/OnScreen");
            Press(world, "MenuCanvas/MenuRoot/chooseGame/StartBtn/Race");
            Press(world, "ShopCanvas/InApp/Play");
        }
        else Press(world, "MenuCanvas/MenuRoot/MainPanel/Buttons/Demo");
        // Nothing chose a level on the map: "Complete" holds no hand-over.
        Assert.Equal(0, world.Settings.GetInt(PrefKeys.Complete));

        var qm = RideToTheSuccessPanel(world);
        // The stars are read while the success panel is still up, since leaving can replace the
        // race scene this manager belongs to.
        int stars = qm.stars;
        Assert.InRange(stars, 1, 3);
        switch (leave)
        {
            case Leave.Next: qm.nextLevelBtn!.Press(); break;
            case Leave.Home: Press(world, "RaceScreen/SuccessPanel/Card/HomeBtn"); break;
            case Leave.Retry: Press(world, "RaceScreen/SuccessPanel/Card/RetryBtn"); break;
            // Closing presses nothing, so this case shows that the result is recorded without any
            // button on the panel.
            case Leave.Close: break;
        }
        for (int i = 0; i < 5; i++) world.Step(Frame);
        world.Settings.Save();
        world.Log.Dispose();

        var (saved, open) = ReadSave();
        // Both arrays count from zero: index 0 holds the stars of level 1, and index 1 tells
        // whether level 2 is open.
        Assert.Equal(stars, saved[0]);
        Assert.True(open[1], "level 2 is unlocked");
        Assert.DoesNotContain("not recorded", File.ReadAllText(Path.Combine(_dir, GallopGame.LogFileName)));
    }

    private static QuestManager RideToTheSuccessPanel(World world)
    {
        // Waits up to two seconds for the race to load.
        for (int i = 0; i < 120 && world.Scenes.ActiveName != "Race"; i++) world.Step(Frame);
        Assert.Equal("Race", world.Scenes.ActiveName);
        var pilot = world.FindFirst<Autopilot>(includeInactive: true)!;
        pilot.Enabled = true;
        var qm = QuestManager.ins!;
        // All three conditions are needed: the success panel can be up before the scores are shown
        // and NEXT can be pressed, and the star count is read right after this.
        bool Scored() => qm.SuccessPanel!.ActiveInHierarchy && qm.AllScoresPanel!.ActiveInHierarchy && qm.nextLevelBtn!.interactable;
        // The limit is 18000 steps, five minutes of game time. No button is pressed here; enabling
        // the autopilot is enough to get from loading to the scored panel.
        for (int i = 0; i < 60 * 60 * 5 && !Scored(); i++) world.Step(Frame);
        Assert.True(Scored(), "the race was won and scored");
        Assert.False(qm.Failed);
        return qm;
    }

    private (int[] Stars, bool[] Levels) ReadSave()
    {
        using var stream = File.OpenRead(Path.Combine(_dir, ProgressKeeping.FileName + ".dat"));
        // The decoder reads the binary format as plain records without creating the saved type.
        // The root has to be a class record with an int array and a bool array under these names.
        var root = NrbfDecoder.DecodeClassRecord(stream);
        return (((SZArrayRecord<int>)root.GetArrayRecord("Stars")!).GetArray(),
            ((SZArrayRecord<bool>)root.GetArrayRecord("Levels")!).GetArray());
    }

    private static void Press(World world, string path)
    {
        // Splits at the first slash only: "RaceScreen/SuccessPanel/Card/HomeBtn" looks up the root
        // "RaceScreen" and then its child path "SuccessPanel/Card/HomeBtn". A path therefore needs
        // at least one slash.
        int slash = path.IndexOf('/');
        var obj = world.Find(path[..slash])?.FindChild(path[(slash + 1)..]) ?? throw new InvalidOperationException($"no object at '{path}'");
        var button = obj.GetComponent<UiButton>() ?? throw new InvalidOperationException($"'{path}' is not a button");
        // A button that refuses the press fails the test here, with its path. The step afterwards
        // lets the screen react before the next press.
        Assert.True(button.Press(), $"'{path}' could not be pressed");
        world.Step(Frame);
    }
}
