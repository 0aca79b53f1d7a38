/*
 * Runs the level keeper against saves whose arrays are shorter or longer than the campaign. Each
 * size test writes a file first, launches the game on it, then records a win and parses the
 * rewritten bytes to see what survived. The last test follows the Show setting, which is raised by
 * a win on the chosen level or by loading a save that already holds one.
 */
using Gallop.Game.Progress;

namespace Gallop.Game.Tests.Progress;

/// <summary>A save written for another number of levels loads as it stands: nothing is lost or moved aside.</summary>
public sealed class CampaignSizeTests
{
    /// <summary>
    /// Stars(24, 3, 2, 1, 3) gives 3, 2, 1, 3 and then twenty zeros. CopyTo throws if more values
    /// are given than n.
    /// </summary>
    private static int[] Stars(int n, params int[] first)
    {
        var s = new int[n];
        first.CopyTo(s, 0);
        return s;
    }

    private static bool[] Open(int n, int open)
    {
        var l = new bool[n];
        for (int i = 0; i < open; i++) l[i] = true;
        return l;
    }

    [Fact]
    public void A_shorter_save_keeps_its_stars_and_the_new_levels_start_locked()
    {
        using var rig = new ProgressRig { TotalLevels = 24 };
        File.WriteAllBytes(rig.SavePath, SaveFileWriter.Write(new LevelData(Stars(20, 3, 2, 1, 3), 0, Open(20, 20), false)));

        // With GameEnd at 1 the launch leaves locked levels locked; without it the keeper would
        // open the whole campaign and hide what the save contained.
        var world = rig.Launch(w => w.Settings.SetInt("GameEnd", 1));
        var keeper = ProgressRig.Keeper(world);

        Assert.Equal(Stars(24, 3, 2, 1, 3), keeper.Stars);
        Assert.Equal(Open(24, 20), keeper.Levels);
        Assert.Equal(20, keeper.currentLevel);
        Assert.False(File.Exists(rig.BadPath));
        Assert.Equal(0, world.Log.ErrorCount);

        // Winning level 20 opens level 21, and the file grows to the campaign's size.
        Prefs.ChooseLevel(world, 20);
        // RecordWin takes the stars first and the one-based level second, so level 20 lands at
        // index 19 and opens index 20.
        keeper.RecordWin(2, 20);
        var file = NrbfWalker.Parse(rig.SaveBytes(world));
        Assert.Equal(24, file.Int32Array(3).Length);
        Assert.Equal(2, file.Int32Array(3)[19]);
        Assert.True(ProgressRig.Keeper(rig.Launch(w => w.Settings.SetInt("GameEnd", 1))).Levels[20]);
    }

    [Fact]
    public void A_longer_save_is_kept_whole_and_only_the_known_levels_are_played()
    {
        using var rig = new ProgressRig { TotalLevels = 5 };
        var stored = Stars(8, 1, 2, 3, 1, 2, 3, 3, 3);
        File.WriteAllBytes(rig.SavePath, SaveFileWriter.Write(new LevelData(stored, 0, Open(8, 8), false)));

        var world = rig.Launch(w => w.Settings.SetInt("GameEnd", 1));
        var keeper = ProgressRig.Keeper(world);
        // Eight levels are open in the file, but the current level is capped at the five the
        // campaign has.
        Assert.Equal(5, keeper.currentLevel);
        var rows = world.Find("Canvas")!;
        Assert.Equal(5, rows.FindChild("RowOdd")!.Children.Count + rows.FindChild("RowEven")!.Children.Count);

        Prefs.ChooseLevel(world, 2);
        keeper.RecordWin(3, 2);
        var file = NrbfWalker.Parse(rig.SaveBytes(world)).Int32Array(3);
        // Only index 1 changes, from 2 to 3. The last three entries belong to levels beyond the
        // campaign and must survive the rewrite.
        Assert.Equal(Stars(8, 1, 3, 3, 1, 2, 3, 3, 3), file);
        Assert.False(File.Exists(rig.BadPath));
    }

    [Fact]
    public void Show_mode_opens_with_its_level_won_and_for_a_save_that_already_won_it()
    {
        using var rig = new ProgressRig { TotalLevels = 5 };
        var world = rig.Launch(w => w.Settings.SetInt("GameEnd", 1));
        var keeper = ProgressRig.Keeper(world);
        keeper.ShowUnlockLevel = 3;
        keeper.RecordWin(3, 2);
        // Level 2 is not the show level, so this win must leave the setting at 0.
        Assert.Equal(0, rig.Settings.GetInt("Show"));
        keeper.RecordWin(1, 3);
        Assert.Equal(1, rig.Settings.GetInt("Show"));

        // An older save with level 3 won opens it when loaded.
        rig.Settings.DeleteKey("Show");
        var again = rig.NewWorld();
        again.Scenes.LoadNow("LevelSelection");
        // ShowUnlockLevel is set before the keeper joins the world because the save is read as it
        // is added: the setting is checked without a single step in between.
        var fresh = new LevelManger { TotalLevels = 5, FileName = ProgressRig.FileName, ShowUnlockLevel = 3 };
        again.CreateObject("Another keeper").Add(fresh);
        Assert.Equal(1, rig.Settings.GetInt("Show"));
    }
}
