using System.Diagnostics;
using Gallop.Game.Progress;

namespace Gallop.Game.Tests.Progress;

/// <summary>
/// The keeper with a save file it cannot read now (it must be left exactly as it is), a save with nothing playable,
/// and a history of damaged saves.
/// </summary>
public class SaveFileSafetyTests
{
    private const int Levels = 5;

    private static readonly byte[] Valid =
        SaveFileWriter.Write(new LevelData([1, 2, 3, 0, 0], 0, [true, true, true, true, false], false));

    internal static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "mkfifo failed");
    }

    public static TheoryData<string> Unreadable => new("a FIFO", "a folder");

    [Theory]
    [MemberData(nameof(Unreadable))]
    public async Task A_save_that_cannot_be_read_now_is_left_alone_and_never_overwritten(string kind)
    {
        if (!OperatingSystem.IsLinux()) return; // the game's check for FIFOs is Linux's
        using var rig = new ProgressRig { TotalLevels = Levels };
        if (kind == "a FIFO") MakeFifo(rig.SavePath);
        else
        {
            Directory.CreateDirectory(rig.SavePath);
            File.WriteAllBytes(Path.Combine(rig.SavePath, "inside"), Valid);
        }

        // Not "GameEnd": the unlock-all saves once per level, and each of those saves must be refused.
        // A hang (a FIFO opened the ordinary way waits for a writer for ever) fails here instead of stopping the run.
        var world = await Task.Run(() => rig.Launch()).WaitAsync(TimeSpan.FromSeconds(30));
        var keeper = world.FindFirst<LevelManger>(includeInactive: true)!;

        Assert.Equal(Levels, keeper.Levels.Length); // the run goes on, from a fresh start in memory
        Assert.True(kind == "a FIFO" ? File.Exists(rig.SavePath) : Directory.Exists(rig.SavePath), "the file was moved or replaced");
        Assert.False(File.Exists(rig.BadPath));
        if (kind == "a folder") Assert.Equal(Valid, File.ReadAllBytes(Path.Combine(rig.SavePath, "inside")));
        var errors = world.Log.Recent().Where(l => l.StartsWith("error: ", StringComparison.Ordinal)).ToArray();
        Assert.Contains(errors, l => l.Contains("could not be read") && l.Contains("left as it is"));
        Assert.Single(errors, l => l.Contains("could not be saved")); // once, not once per unlocked level
        Assert.Equal(2, errors.Length);
    }

    [Fact]
    public void A_save_with_every_level_locked_unlocks_level_one()
    {
        using var rig = new ProgressRig { TotalLevels = Levels };
        File.WriteAllBytes(rig.SavePath, SaveFileWriter.Write(new LevelData([2, 0, 0, 0, 0], 0, new bool[Levels], false)));

        var world = rig.Launch(w => w.Settings.SetInt("GameEnd", 1));
        var keeper = ProgressRig.Keeper(world);

        Assert.Equal([true, false, false, false, false], keeper.Levels);
        Assert.Equal([2, 0, 0, 0, 0], keeper.Stars); // the stars stay
        Assert.Equal(1, keeper.currentLevel);
        Assert.True(world.Log.Contains("every level locked"));
        Assert.Equal([true, false, false, false, false], NrbfWalker.Parse(File.ReadAllBytes(rig.SavePath)).BoolArray(4));
    }

    [Fact]
    public void Damaged_saves_keep_a_short_numbered_history()
    {
        using var rig = new ProgressRig { TotalLevels = Levels };
        var damaged = new List<byte[]>();
        for (int i = 0; i < 4; i++)
        {
            var bad = Valid[..(10 + i)];
            damaged.Add(bad);
            File.WriteAllBytes(rig.SavePath, bad);
            rig.Launch(w => w.Settings.SetInt("GameEnd", 1));
        }

        Assert.Equal(damaged[3], File.ReadAllBytes(rig.BadPath));
        Assert.Equal(damaged[2], File.ReadAllBytes(rig.BadPath + ".1"));
        Assert.Equal(damaged[1], File.ReadAllBytes(rig.BadPath + ".2"));
        Assert.False(File.Exists(rig.BadPath + ".3")); // the oldest is gone
    }
}
