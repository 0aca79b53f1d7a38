/*
 * Feeds a table of broken save files through two paths. One launches the whole game and checks
 * that the damage is logged, the bytes are kept under the bad-file path and a new save takes their
 * place. The other calls the reader directly and measures how much memory a rejection costs. The
 * cases are mostly made by cutting or patching one valid file at offsets found by searching for
 * known byte patterns, so a change to the writer's layout can move or break them. A final test
 * loads the valid file untouched as the control.
 */
using System.Buffers.Binary;
using System.Text;
using Gallop.Game.Progress;

namespace Gallop.Game.Tests.Progress;

/// <summary>Damaged save files are reported, kept aside and replaced by a fresh start, without unbounded allocation.</summary>
public class DamagedSaveTests
{
    /// <summary>
    /// Must equal the array lengths in Valid, or the control file would no longer match the
    /// campaign.
    /// </summary>
    private const int Levels = 5;

    private static readonly byte[] Valid =
        SaveFileWriter.Write(new LevelData([1, 2, 3, 0, 0], 0, [true, true, true, true, false], false));

    /// <summary>
    /// Returns the first match, or -1 when the pattern is absent; callers add offsets without
    /// checking, so a missing pattern would patch the wrong byte or throw.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);

    /// <summary>
    /// Seventeen bytes: record type 0 followed by four little-endian integers, 1, -1, 1 and 0. It
    /// lets a case put a different root record behind a well-formed header.
    /// </summary>
    private static byte[] Header() => [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>
    /// Matches record type 15 followed by object id 3. From this offset the length is at +5, the
    /// element type at +9 and the first element at +10, so a cut at +14 leaves one star value. The
    /// byte just before the record is the fresh-start flag, the last member value of the class.
    /// </summary>
    private static int StarsRecord => IndexOf(Valid, [15, 3, 0, 0, 0]);
    private static int LevelsRecord => IndexOf(Valid, [15, 4, 0, 0, 0]);

    /// <summary>
    /// Works on a clone because Valid is shared by the whole class.
    /// </summary>
    private static byte[] WithInt32At(int offset, int value)
    {
        var b = (byte[])Valid.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(offset), value);
        return b;
    }

    /// <summary>The class name, with its length prefix, replaced by one far longer than a log line should quote.</summary>
    private static byte[] WithLongClassName()
    {
        // Steps back onto the one-byte length prefix. The resume point is at + 10: one prefix byte
        // plus the nine letters of the name. BinaryWriter writes the new prefix itself, three
        // bytes for 20,000, so the stream stays well formed apart from the name.
        int at = IndexOf(Valid, "LevelData"u8.ToArray()) - 1;
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Valid.AsSpan(0, at));
            w.Write(new string('Q', 20_000));
            w.Write(Valid.AsSpan(at + 10));
        }
        return ms.ToArray();
    }

    private static byte[] WithByteAt(int offset, byte value)
    {
        var b = (byte[])Valid.Clone();
        b[offset] = value;
        return b;
    }

    /// <summary>
    /// Values are delegates, so each test builds its own bytes when it runs. The searched run 7, 0,
    /// 7, 0, 8, 8, 1, 1 holds four member kinds and then their element types in the same order, so
    /// +4 is the stars, +5 highScore and +6 the level flags.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> Cases = new()
    {
        ["empty"] = () => [],
        ["header only"] = () => Valid[..17],
        ["cut inside the library name"] = () => Valid[..25],
        ["cut inside the class record"] = () => Valid[..(IndexOf(Valid, "LevelData"u8.ToArray()) + 4)],
        ["cut inside the stars"] = () => Valid[..(StarsRecord + 14)],
        ["cut before the message end"] = () => Valid[..^1],
        ["root is a string"] = () =>
            [.. Header(), 6, 1, 0, 0, 0, 9, .. "LevelData"u8.ToArray(), 11],
        ["root is an array"] = () =>
            [.. Header(), 15, 1, 0, 0, 0, 1, 0, 0, 0, 8, 7, 0, 0, 0, 11],
        ["another class"] = () =>
        {
            // Changes the ninth letter only, giving LevelDatx, so the length prefix stays right
            // and the name is the sole fault.
            var b = (byte[])Valid.Clone();
            b[IndexOf(b, "LevelData"u8.ToArray()) + 8] = (byte)'x';
            return b;
        },
        ["highScore declared as a float"] = () =>
        {
            var b = (byte[])Valid.Clone();
            b[IndexOf(b, [7, 0, 7, 0, 8, 8, 1, 1]) + 5] = 11;
            return b;
        },
        ["stars and flags of different lengths"] = () =>
            SaveFileWriter.Write(new LevelData([1, 2, 3, 0], 0, [true, true, true, true, false], false)),
        ["stars missing"] = () => SaveFileWriter.Write(new LevelData(null, 0, [true, true, true, true, false], false)),
        ["absurd stars length"] = () => WithInt32At(StarsRecord + 5, int.MaxValue),
        ["negative stars length"] = () => WithInt32At(StarsRecord + 5, -1),
        ["absurd flags length"] = () => WithInt32At(LevelsRecord + 5, int.MaxValue),
        ["oversized file"] = () => [.. Valid, .. new byte[1 << 20]],
        ["not an object stream"] = () => Encoding.UTF8.GetBytes("coins=100\nStars=3,3,3\n"),
        ["a class name of 20 000 characters"] = WithLongClassName,
        // The decoder alone lets these through; a standard serialiser never writes them.
        ["one byte after the message end"] = () => [.. Valid, 0],
        ["a level flag of 2"] = () => WithByteAt(Valid.Length - 2, 2),
        ["a fresh-start flag of 2"] = () => WithByteAt(StarsRecord - 1, 2),
        ["header id 0"] = () => WithInt32At(5, 0),
        ["flags declared as integers"] = () => WithByteAt(IndexOf(Valid, [7, 0, 7, 0, 8, 8, 1, 1]) + 6, 8),
        ["stars declared as flags"] = () => WithByteAt(IndexOf(Valid, [7, 0, 7, 0, 8, 8, 1, 1]) + 4, 1),
    };

    /// <summary>
    /// Only the names are handed to the theories; each test looks its bytes up again in Cases.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Damaged_file_is_kept_aside_and_the_game_starts_fresh(string name)
    {
        var damaged = Cases[name]();
        using var rig = new ProgressRig { TotalLevels = Levels };
        File.WriteAllBytes(rig.SavePath, damaged);

        var world = rig.Launch(w => w.Settings.SetInt("GameEnd", 1));
        var keeper = ProgressRig.Keeper(world);

        Assert.True(world.Log.Contains("is damaged"), string.Join('\n', world.Log.Recent()));
        // The case with a 20,000-character class name would break this limit if the report quoted
        // the name in full.
        Assert.All(world.Log.Recent(), l => Assert.True(l.Length < 1000, $"a log line of {l.Length} characters"));
        Assert.DoesNotContain(world.Log.Recent(), l => l.Contains("failed", StringComparison.Ordinal));
        // The file set aside must be byte for byte what was found, so nothing is lost by starting
        // again.
        Assert.Equal(damaged, File.ReadAllBytes(rig.BadPath));
        Assert.Equal([true, false, false, false, false], keeper.Levels);
        Assert.Equal(new int[Levels], keeper.Stars);
        // Read straight after launch: the replacement save is already on disk without any level
        // having been played.
        var fresh = NrbfWalker.Parse(File.ReadAllBytes(rig.SavePath));
        Assert.Equal([true, false, false, false, false], fresh.BoolArray(4));
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Reader_rejects_damage_without_allocating_for_forged_lengths(string name)
    {
        var damaged = Cases[name]();
        // A first call can allocate for one-time set-up, which would otherwise be charged to the
        // case being measured.
        SaveFileReader.TryRead(Valid, Levels, out _); // warm up the decoder

        // The counter covers this thread only, so tests running in parallel do not disturb it. The
        // damaged bytes were built earlier and are not counted. The limit is 1 MiB, whereas
        // honouring a stars length of int.MaxValue would ask for about 8 GB.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var data = SaveFileReader.TryRead(damaged, Levels, out var problem);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Null(data);
        Assert.False(string.IsNullOrEmpty(problem));
        Assert.True(used < 1 << 20, $"{used} bytes allocated rejecting '{name}'");
    }

    [Fact]
    public void A_good_file_is_not_moved_and_its_progress_is_used()
    {
        using var rig = new ProgressRig { TotalLevels = Levels };
        File.WriteAllBytes(rig.SavePath, Valid);

        var world = rig.Launch(w => w.Settings.SetInt("GameEnd", 1));
        var keeper = ProgressRig.Keeper(world);

        Assert.False(File.Exists(rig.BadPath));
        Assert.Equal([1, 2, 3, 0, 0], keeper.Stars);
        // Four of the five levels are open in Valid, hence level 4.
        Assert.Equal(4, keeper.currentLevel);
        Assert.Equal(0, world.Log.ErrorCount);
    }
}
