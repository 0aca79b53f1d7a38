/*
 * Exercises the level keeper through whole launches: its lifetime across scenes, unlocking,
 * recording of results, saving and the level grid. A test usually makes a ProgressRig, launches a
 * world, acts on the keeper and then parses the saved bytes independently with NrbfWalker. The
 * GameEnd setting decides the starting state: at 1 the launch respects the save, and when it is
 * missing the launch opens every level. Tests that need locked levels must therefore set it in the
 * launch callback, before the keeper loads.
 */
using Gallop.Game.Progress;
using Gallop.Platform;

namespace Gallop.Game.Tests.Progress;

public class LevelMangerTests
{
    /// <summary>
    /// Destroyed keepers are filtered out by IsAlive, so the count reflects those still in play,
    /// active or not.
    /// </summary>
    private static List<LevelManger> LiveKeepers(World world)
    {
        var all = new List<LevelManger>();
        world.FindAll(all, includeInactive: true);
        return all.FindAll(k => k.IsAlive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void One_keeper_survives_scene_loads_and_later_ones_go_after_loading_the_file(bool onDisk)
    {
        using var rig = new ProgressRig(onDisk);
        var world = rig.Launch(w => w.Settings.SetInt("GameEnd", 1));
        var first = ProgressRig.Keeper(world);
        Prefs.ChooseLevel(world, 1);
        first.LevelCompleted(3, 1);

        world.Scenes.LoadNow("Race");
        world.Step(1f / 60f);
        Assert.True(first.IsAlive);
        Assert.Same(first, LevelManger.ins);

        world.Scenes.LoadNow("LevelSelection");
        // Looked up before any step, because the second keeper exists only between the scene load
        // and the next frame.
        var later = LiveKeepers(world).Find(k => k != first)!;
        // The newcomer read the saved progress and built this scene's grid before leaving.
        Assert.Equal([3, 0, 0, 0, 0], later.Stars);
        Assert.Equal(5, world.Find("RowOdd")!.Children.Count + world.Find("RowEven")!.Children.Count);

        // One frame is enough for the newcomer to go, while the static reference still points at
        // the first keeper.
        world.Step(1f / 60f);
        Assert.False(later.IsAlive);
        Assert.Same(first, LevelManger.ins);
        Assert.Single(LiveKeepers(world));
    }

    [Fact]
    public void First_launch_unlocks_every_level_saving_once_per_level()
    {
        using var rig = new ProgressRig();
        int writes = 0;
        // The hook runs once for each save, just before the new file takes its final name, so the
        // counter equals the number of saves. GameEnd is left unset here to let the unlocking
        // happen.
        var world = rig.Launch(w => w.GetSystem<SaveFiles>().BeforeRename = () => writes++);
        var keeper = ProgressRig.Keeper(world);

        Assert.Equal(1 + 4, writes); // the fresh file, then one per unlocked level
        var log = world.Log.Recent();
        Assert.Equal(["Unlocked = 1", "Unlocked = 2", "Unlocked = 3", "Unlocked = 4"],
            log.Where(l => l.StartsWith("Unlocked = ", StringComparison.Ordinal)));
        Assert.Equal(5, keeper.currentLevel);
        var file = NrbfWalker.Parse(File.ReadAllBytes(rig.SavePath));
        Assert.All(file.BoolArray(4), Assert.True);
        Assert.Equal(new int[5], file.Int32Array(3));
    }

    [Fact]
    public void Unlock_all_clears_stars_from_the_old_current_level_on()
    {
        using var rig = new ProgressRig();
        File.WriteAllBytes(rig.SavePath,
            SaveFileWriter.Write(new LevelData([3, 2, 1, 0, 0], 0, [true, true, true, false, false], false)));

        var keeper = ProgressRig.Keeper(rig.Launch());

        // Clearing starts at level 3, so index 2 loses its star while indices 0 and 1 keep theirs.
        Assert.Equal([3, 2, 0, 0, 0], keeper.Stars);
        Assert.Equal(5, keeper.currentLevel);
    }

    [Fact]
    public void After_level_19_the_keeper_no_longer_unlocks_everything()
    {
        using var rig = new ProgressRig { TotalLevels = 20 };
        var world = rig.Launch(w => w.Settings.SetInt("GameEnd", 1));
        // GameEnd was needed only to get through the launch with levels locked. Removing it shows
        // that completing level 19 is what sets it again.
        rig.Settings.DeleteKey("GameEnd");
        var keeper = ProgressRig.Keeper(world);
        Prefs.ChooseLevel(world, 19);

        keeper.LevelCompleted(2, 19);

        Assert.Equal(1, rig.Settings.GetInt("GameEnd"));
        // Setting names are case-sensitive: the lower-case key must stay absent, and reading it
        // gives 0.
        Assert.Equal(0, rig.Settings.GetInt("gameEnd"));
        Assert.False(rig.Settings.HasKey("gameEnd"));
        // This launch passes no callback, so it depends on the GameEnd value stored by the win. If
        // that were missing, the unlocking would run again and log its lines.
        var relaunched = rig.Launch();
        Assert.False(relaunched.Log.Contains("Unlocked = "));
        Assert.Equal(2, ProgressRig.Keeper(relaunched).Stars[18]);
    }

    /// <summary>
    /// Every row starts from stars 1, 0, 0, 0, 0 with levels 1 and 2 open. Playing level 3 for 2
    /// stars writes index 2 and opens index 3, while level 3 itself stays locked because a win
    /// opens only the next level.
    /// </summary>
    public static TheoryData<int, int, int, int[], bool[]> Completions => new()
    {
        // complete, level played, stars, expected stars, expected unlocked
        { 2, 2, 3, [1, 3, 0, 0, 0], [true, true, true, false, false] },
        { 1, 1, 2, [2, 0, 0, 0, 0], [true, true, false, false, false] }, // replay: the latest stars win
        { 4, 4, 2, [1, 0, 0, 2, 0], [true, true, false, false, true] },
        { 5, 5, 3, [1, 0, 0, 0, 3], [true, true, false, false, false] }, // last level: stars kept, nothing to unlock
        { 0, 3, 2, [1, 0, 2, 0, 0], [true, true, false, true, false] }, // reached without the level icon (RIDE!, demo)
        { 4, 2, 3, [1, 3, 0, 0, 0], [true, true, true, false, false] }, // a stale hand-over: the level played counts
    };

    [Theory]
    [MemberData(nameof(Completions))]
    public void LevelCompleted_records_the_chosen_level(int complete, int level, int star, int[] stars, bool[] unlocked)
    {
        using var rig = new ProgressRig(onDisk: false);
        var world = rig.Launch(w => w.Settings.SetInt("GameEnd", 1));
        var keeper = ProgressRig.Keeper(world);
        Prefs.ChooseLevel(world, 1);
        keeper.LevelCompleted(3, 1);
        // Together the two calls leave one star on level 1 and level 2 open, the base state the
        // rows are written against.
        keeper.LevelCompleted(1, 1); // fewer stars than before, still stored
        var before = rig.SaveBytes(world);

        // The chosen level can differ from the level passed below; the expected values follow the
        // latter.
        Prefs.ChooseLevel(world, complete);
        // Only lines logged during this call are collected, so the check for a single number is
        // not disturbed by the set-up wins.
        var logged = LogLines.During(world.Log, () => keeper.LevelCompleted(star, level));

        Assert.Equal(stars, keeper.Stars);
        Assert.Equal(unlocked, keeper.Levels);
        Assert.Equal(1, keeper.currentLevel); // the marker keeps its place until the next launch
        Assert.Equal([level.ToString(System.Globalization.CultureInfo.InvariantCulture)], LogLines.Numbers(logged));
        // The scene change is only requested here; no step has run, so it is still pending.
        Assert.Equal("LevelSelection", world.Scenes.PendingName);
        Assert.NotEqual(before, rig.SaveBytes(world));
        Assert.Equal(stars, NrbfWalker.Parse(rig.SaveBytes(world)).Int32Array(3));
    }

    /// <summary>
    /// 0 and 6 sit just outside the valid range of 1 to 5, and -3 covers negative input.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(-3)]
    public void An_out_of_range_level_is_reported_and_changes_nothing(int level)
    {
        using var rig = new ProgressRig(onDisk: false);
        var world = rig.Launch(w => w.Settings.SetInt("GameEnd", 1));
        var keeper = ProgressRig.Keeper(world);
        var before = rig.SaveBytes(world);
        world.Settings.SetInt("Complete", level);

        keeper.LevelCompleted(3, level);

        Assert.True(world.Log.Contains($"level {level} is outside"), string.Join('\n', world.Log.Recent()));
        // Comparing the saved bytes as well as the arrays shows that a refused level leaves the
        // stored progress alone too.
        Assert.Equal(before, rig.SaveBytes(world));
        Assert.Equal([true, false, false, false, false], keeper.Levels);
        Assert.Equal(new int[5], keeper.Stars);
    }

    [Fact]
    public void Completed_records_the_current_level_without_moving_the_marker()
    {
        using var rig = new ProgressRig(onDisk: false);
        var keeper = ProgressRig.Keeper(rig.Launch(w => w.Settings.SetInt("GameEnd", 1)));

        // Takes only the stars; the level comes from currentLevel, which is 1. Level 2 opens, yet
        // the marker stays at 1.
        keeper.Completed(2);

        Assert.Equal([2, 0, 0, 0, 0], keeper.Stars);
        Assert.Equal([true, true, false, false, false], keeper.Levels);
        Assert.Equal(1, keeper.currentLevel);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_interrupted_save_leaves_the_previous_file_whole(bool onDisk)
    {
        using var rig = new ProgressRig(onDisk);
        var world = rig.Launch(w => w.Settings.SetInt("GameEnd", 1));
        var keeper = ProgressRig.Keeper(world);
        var before = rig.SaveBytes(world);
        // Throwing from the hook stops the save after the new content is prepared but before it
        // replaces the old file.
        world.GetSystem<SaveFiles>().BeforeRename = () => throw new IOException("No space left on device");
        Prefs.ChooseLevel(world, 1);

        keeper.LevelCompleted(3, 1); // must not throw

        // The stored file keeps its old content although the keeper in memory already has the win,
        // which is why a later Save can still write the 3 stars.
        Assert.Equal(before, rig.SaveBytes(world));
        Assert.True(world.Log.Contains("could not be saved"));
        Assert.True(world.Log.Contains("No space left on device"));
        // The save must be the only file left in the folder, so a failed attempt may not leave a
        // temporary one behind.
        if (onDisk) Assert.Equal([rig.SavePath], Directory.GetFiles(rig.Folder));

        // The next good save goes through.
        world.GetSystem<SaveFiles>().BeforeRename = null;
        keeper.Save();
        Assert.Equal([3, 0, 0, 0, 0], NrbfWalker.Parse(rig.SaveBytes(world)).Int32Array(3));
    }

    /// <summary>
    /// Zigzag alternates the levels between the two rows, while icons puts all five in the first
    /// row. With both on, the first row gets its three zigzag entries and then the five others,
    /// eight in total.
    /// </summary>
    [Theory]
    [InlineData(true, false, new[] { "1", "3", "5" }, new[] { "2", "4" })]
    [InlineData(false, true, new[] { "1", "2", "3", "4", "5" }, new string[0])]
    [InlineData(true, true, new[] { "1", "3", "5", "1", "2", "3", "4", "5" }, new[] { "2", "4" })]
    [InlineData(false, false, new string[0], new string[0])]
    public void The_grid_is_built_from_the_icon_template(bool zigzag, bool icons, string[] odd, string[] even)
    {
        using var rig = new ProgressRig(onDisk: false) { Zigzag = zigzag, Icons = icons };
        var world = rig.Launch(w => w.Settings.SetInt("GameEnd", 1));

        var first = world.Find("RowOdd")!.Children;
        var second = world.Find("RowEven")!.Children;
        Assert.Equal(odd, first.Select(c => c.Name));
        Assert.Equal(even, second.Select(c => c.Name));
        Assert.All(first.Concat(second), c =>
        {
            Assert.Equal(System.Numerics.Vector3.One, c.Transform.LocalScale);
            Assert.NotNull(c.FindChild("Lock"));
        });
    }

    /// <summary>
    /// The names cover climbing out of the folder, an empty name and a subfolder.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("")]
    [InlineData("sub/progress")]
    public void A_save_name_that_leaves_the_data_folder_is_refused(string fileName)
    {
        using var rig = new ProgressRig { KeeperFileName = fileName };
        var world = rig.Launch(w => w.Settings.SetInt("GameEnd", 1));

        Assert.True(world.Log.Contains("not a usable save-file name"));
        // Neither a save nor a subfolder may be created; the next check looks in the parent
        // folder, where the first name would have ended up.
        Assert.Empty(Directory.GetFileSystemEntries(rig.Folder));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(rig.Folder)!, "outside.dat")));
        Assert.Equal([true, false, false, false, false], ProgressRig.Keeper(world).Levels); // the game goes on
    }
}
