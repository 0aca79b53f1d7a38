/*
 * Checks the bytes of the save file and what a restart makes of them. The launch tests play
 * through ProgressRig, parse the file with NrbfWalker and pass the result to AssertLayout, which
 * pins the record structure as well as the values. The last two tests need no world: they feed
 * SaveFileWriter's output straight to the reader or the walker.
 */
using Gallop.Game.Progress;

namespace Gallop.Game.Tests.Progress;

/// <summary>The save file on disk, read back by an independent walker, after the moments that write it.</summary>
public class SaveFileFormatTests
{
    /// <summary>
    /// Only the two arrays and the flag vary between callers; the record order, ids, names and
    /// types must be the same in each file checked, and highScore must be four zero bytes.
    /// </summary>
    private static void AssertLayout(NrbfWalker f, int[] stars, bool[] levels, bool firstTime)
    {
        Assert.Equal(new byte[] { 0, 12, 5, 9, 9, 15, 15, 11 }, f.RecordTypes);
        Assert.Equal((1, -1, 1, 0), (f.RootId, f.HeaderId, f.MajorVersion, f.MinorVersion));
        Assert.Equal(2, f.LibraryId);
        Assert.False(string.IsNullOrEmpty(f.LibraryName));
        Assert.Equal(1, f.ClassObjectId);
        Assert.Equal("LevelData", f.ClassName);
        Assert.Equal(new[] { "Stars", "highScore", "Levels", "IsGameStartedFirstTime" }, f.MemberNames);
        // This list and the next run parallel to MemberNames, so entry i describes member i.
        // Levels, for example, is third: 7 here and 1 below.
        Assert.Equal(new byte[] { 7, 0, 7, 0 }, f.BinaryTypes);
        Assert.Equal(new byte[] { 8, 8, 1, 1 }, f.AdditionalInfos);
        Assert.Equal(2, f.ClassLibraryId);
        // Stars and Levels hold only object ids; the contents are separate arrays, fetched by
        // those same ids 3 and 4 at the end.
        Assert.Equal(3, f.ReferenceOf("Stars"));
        Assert.Equal(4, f.ReferenceOf("Levels"));
        // A primitive member is stored as a boxed pair of type code and raw bytes, so the cast
        // itself fails if the walker recorded anything else, such as the "null" pair of an absent
        // array.
        var (scoreType, score) = ((byte, byte[]))f.Values["highScore"];
        Assert.Equal(8, scoreType);
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, score);
        var (flagType, flag) = ((byte, byte[]))f.Values["IsGameStartedFirstTime"];
        Assert.Equal(1, flagType);
        Assert.Equal(new[] { firstTime ? (byte)1 : (byte)0 }, flag);
        Assert.Equal(stars, f.Int32Array(3));
        Assert.Equal(levels, f.BoolArray(4));
    }

    [Fact]
    public void First_launch_writes_level_one_unlocked_and_no_stars()
    {
        using var rig = new ProgressRig();
        rig.Launch(w => w.Settings.SetInt("GameEnd", 1)); // no unlock-all, so the fresh file stays as written

        AssertLayout(NrbfWalker.Parse(File.ReadAllBytes(rig.SavePath)),
            [0, 0, 0, 0, 0], [true, false, false, false, false], firstTime: false);
    }

    [Fact]
    public void Won_missions_store_their_stars_and_unlock_the_next_level()
    {
        using var rig = new ProgressRig();
        var world = rig.Launch(w => w.Settings.SetInt("GameEnd", 1));
        var keeper = ProgressRig.Keeper(world);

        Prefs.ChooseLevel(world, 1);
        // Level numbers count from 1 and the arrays from 0: two stars for level 1 land in
        // Stars[0], and the win opens Levels[1]. Winning level 2 then opens Levels[2], which gives
        // the three unlocked levels expected below.
        keeper.LevelCompleted(2, 1);
        Prefs.ChooseLevel(world, 2);
        keeper.LevelCompleted(3, 2);

        AssertLayout(NrbfWalker.Parse(File.ReadAllBytes(rig.SavePath)),
            [2, 3, 0, 0, 0], [true, true, true, false, false], firstTime: false);

        // And the game itself reads the same after a restart.
        var again = ProgressRig.Keeper(rig.Launch());
        Assert.Equal([2, 3, 0, 0, 0], again.Stars);
        Assert.Equal([true, true, true, false, false], again.Levels);
        Assert.Equal(3, again.currentLevel);
    }

    [Fact]
    public void Reset_stores_the_fresh_start_flag_and_the_next_launch_starts_fresh()
    {
        using var rig = new ProgressRig();
        var world = rig.Launch(w => w.Settings.SetInt("GameEnd", 1));
        var keeper = ProgressRig.Keeper(world);
        Prefs.ChooseLevel(world, 1);
        keeper.LevelCompleted(3, 1);

        keeper.Reset();

        AssertLayout(NrbfWalker.Parse(File.ReadAllBytes(rig.SavePath)),
            [0, 0, 0, 0, 0], [true, false, false, false, false], firstTime: true);
        Assert.Equal(1, keeper.currentLevel);

        // No callback is needed here: the settings store belongs to the rig, so the "GameEnd"
        // value set for the first launch carries over.
        var relaunched = ProgressRig.Keeper(rig.Launch());
        Assert.Equal([true, false, false, false, false], relaunched.Levels);
        Assert.False(relaunched.IsGameStartedFirstTime);
        // Starting fresh also rewrites the file with the flag cleared, so the request made by
        // Reset is used up by one launch.
        AssertLayout(NrbfWalker.Parse(File.ReadAllBytes(rig.SavePath)),
            [0, 0, 0, 0, 0], [true, false, false, false, false], firstTime: false);
    }

    [Fact]
    public void Writer_and_safe_reader_agree_on_every_field()
    {
        var original = new LevelData([3, 0, 2, 1], 0, [true, true, false, true], isGameStartedFirstTime: true);
        // The 4 matches the length of both arrays. On failure the result is null and problem holds
        // the reason, which the next assertion shows as its message.
        var back = SaveFileReader.TryRead(SaveFileWriter.Write(original), 4, out var problem);

        Assert.True(back != null, problem);
        Assert.Equal(original.Stars, back.Stars);
        Assert.Equal(original.Levels, back.Levels);
        Assert.Equal(0, back.highScore);
        Assert.True(back.IsGameStartedFirstTime);
    }

    [Fact]
    public void An_absent_array_is_written_as_a_null_member()
    {
        var bytes = SaveFileWriter.Write(new LevelData(null, 0, [true], false));
        var f = NrbfWalker.Parse(bytes);

        Assert.Equal(("null", 0), f.Values["Stars"]);
        // Levels keeps id 4 although nothing uses id 3, so the ids do not shift when an array is
        // absent.
        Assert.Equal(4, f.ReferenceOf("Levels"));
        Assert.False(f.Arrays.ContainsKey(3));
        // Readable, but not usable progress.
        Assert.Null(SaveFileReader.TryRead(bytes, 1, out _));
    }
}
