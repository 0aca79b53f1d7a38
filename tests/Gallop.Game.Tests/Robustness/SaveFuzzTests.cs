/*
 * Feeds damaged save files to SaveFileReader and holds its verdict against a second reader's.
 * Check is the centre: it asks Independent for the expected values, or null for a refusal,
 * measures what TryRead allocates and demands the same outcome. The tests differ in where their
 * bytes come from: cuts, random changes by Mutate, or forged length fields. One test goes through
 * LevelManger instead, writing each mutant to disk and checking whether it was used or moved
 * aside. The random generators have fixed seeds, so a mutant's number in a failure message leads
 * back to its bytes.
 */
using System.Buffers.Binary;
using System.Reflection.Metadata;
using Gallop.Game.Progress;
using Gallop.Game.Tests.Progress;

namespace Gallop.Game.Tests.Robustness;

/// <summary>
/// The save reader under attack: every truncation of a good file, a few hundred seeded mutants and forged lengths.
/// Each input must be either read to exactly the values the independent <see cref="NrbfWalker"/> finds in it (when
/// that reader, held to what a standard serialiser writes, accepts it) or refused, and refusing must not allocate
/// more than a small bound whatever the file claims.
/// </summary>
public class SaveFuzzTests
{
    private const int Levels = 5;
    /// <summary>
    /// 1,048,576 bytes for a single read, whether the input is accepted or refused.
    /// </summary>
    private const long AllocationBound = 1 << 20;

    /// <summary>
    /// Shared by the tests, so none may write to it: Mutate works on a list copy, slices are new
    /// arrays, and the forging test clones it.
    /// </summary>
    private static readonly byte[] Valid =
        SaveFileWriter.Write(new LevelData([3, 1, 2, 0, 0], 0, [true, true, true, false, false], false));

    private sealed record Values(int[] Stars, int HighScore, bool[] Levels, bool FreshStart);

    /// <summary>The independent verdict: the walker's records, checked against the layout a standard serialiser writes.</summary>
    private static Values? Independent(byte[] bytes)
    {
        NrbfWalker w;
        // Only these exceptions count as a refusal; another kind escapes and fails the test, so a
        // walker that breaks in some other way isn't mistaken for a verdict.
        try { w = NrbfWalker.Parse(bytes); }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or ArgumentException) { return null; }
        try
        {
            // The whole layout has to match, with lists compared in order. A file that can still
            // be walked but has, say, major version 2 or one record too many yields null, and the
            // reader must then refuse it.
            bool layout = w.RootId == 1 && w.HeaderId == -1 && w.MajorVersion == 1 && w.MinorVersion == 0 &&
                w.LibraryId == 2 && w.ClassLibraryId == 2 && w.ClassObjectId == 1 && w.ClassName == "LevelData" &&
                !w.LibraryName.Contains('\uFFFD') && AssemblyNameInfo.TryParse(w.LibraryName, out _) &&
                w.MemberNames.SequenceEqual(["Stars", "highScore", "Levels", "IsGameStartedFirstTime"]) &&
                w.BinaryTypes.SequenceEqual(new byte[] { 7, 0, 7, 0 }) && w.AdditionalInfos.SequenceEqual(new byte[] { 8, 8, 1, 1 }) &&
                w.ReferenceOf("Stars") == 3 && w.ReferenceOf("Levels") == 4 && w.Arrays.Count == 2 &&
                w.RecordTypes.SequenceEqual(new byte[] { 0, 12, 5, 9, 9, 15, 15, 11 }) &&
                w.Arrays.Keys.SequenceEqual([3, 4]);
            if (!layout) return null;
            // Each value is a boxed pair with the raw bytes second. An entry of another shape
            // throws InvalidCastException, which the catch below turns into a refusal.
            var (_, fresh) = ((byte, byte[]))w.Values["IsGameStartedFirstTime"];
            var (_, high) = ((byte, byte[]))w.Values["highScore"];
            // A flag byte must be 0 or 1; a 2 makes the file bad instead of counting as true.
            if (fresh[0] > 1) return null;
            var stars = w.Int32Array(3);
            var levels = w.BoolArray(4);
            // Another campaign size is still a save of ours; arrays that disagree, or more levels than any campaign, are not.
            if (stars.Length != levels.Length || stars.Length > LevelManger.MaxLevels) return null;
            // The high score's bytes are little-endian, so 01 01 00 00 reads as 257.
            return new Values(stars, BinaryPrimitives.ReadInt32LittleEndian(high), levels, fresh[0] == 1);
        }
        catch (Exception e) when (e is InvalidDataException or KeyNotFoundException or InvalidCastException) { return null; }
    }

    private static void Check(byte[] input, string what)
    {
        var expected = Independent(input);
        // Taken after Independent has run and on this thread only, so the difference covers
        // TryRead and not the walker.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var data = SaveFileReader.TryRead(input, Levels, out var problem);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(used < AllocationBound, $"{what}: {used} bytes allocated");
        if (expected == null)
        {
            Assert.True(data == null, $"{what}: accepted, but a standard serialiser never writes it");
            // A refusal must also come with a reason, since that text is what the caller gets in
            // place of data.
            Assert.False(string.IsNullOrEmpty(problem), what);
            return;
        }
        Assert.True(data != null, $"{what}: refused ({problem}), but it is a good save");
        Assert.Equal(expected.Stars, data.Stars);
        Assert.Equal(expected.HighScore, data.highScore);
        Assert.Equal(expected.Levels, data.Levels);
        Assert.Equal(expected.FreshStart, data.IsGameStartedFirstTime);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(Levels - 1)]
    [InlineData(Levels + 1)]
    [InlineData(24)]
    public void Saves_of_other_campaign_sizes_and_their_mutants_are_judged_alike(int size)
    {
        // Size 4 gives stars 0, 1, 2, 3 and flags true, true, false, true; size 0 gives two empty
        // arrays. The test asks only that both readers agree, whichever way they decide.
        var other = SaveFileWriter.Write(new LevelData(Enumerable.Range(0, size).Select(i => i % 4).ToArray(), 0,
            Enumerable.Range(0, size).Select(i => i % 3 != 2).ToArray(), false));
        Check(other, $"a save of {size} levels");
        for (int n = 0; n < other.Length; n++) Check(other[..n], $"the first {n} bytes of a save of {size} levels");
        var rng = new Random(size);
        for (int i = 0; i < 100; i++) Check(Mutate(other, rng), $"mutant {i} of a save of {size} levels");
    }

    [Fact]
    public void Every_truncation_is_refused()
    {
        SaveFileReader.TryRead(Valid, Levels, out _); // the decoder's first use allocates for itself
        // Cuts run from an empty input to one byte short of the whole file.
        for (int n = 0; n < Valid.Length; n++) Check(Valid[..n], $"the first {n} bytes");
        Check(Valid, "the whole file");
    }

    [Fact]
    public void Seeded_mutants_are_read_as_an_independent_reader_reads_them_or_refused()
    {
        SaveFileReader.TryRead(Valid, Levels, out _);
        var rng = new Random(2026);
        int accepted = 0;
        for (int i = 0; i < 600; i++)
        {
            var m = Mutate(Valid, rng);
            Check(m, $"mutant {i}");
            if (Independent(m) != null) accepted++;
        }
        // Mutants inside the stars and the high score are still good saves, and must be read, not thrown away.
        Assert.True(accepted > 20, $"only {accepted} mutants were good saves");
    }

    /// <summary>
    /// 0x7F and 0x80 lie on either side of the high bit, which in a string's length prefix says
    /// whether another byte follows.
    /// </summary>
    private static readonly byte[] Edges = [0, 1, 2, 0x7F, 0x80, 0xFF];

    [Fact]
    public void Through_the_keeper_a_good_mutant_is_used_as_it_is_and_a_bad_one_moved_aside_whole()
    {
        var rng = new Random(99);
        int good = 0, bad = 0;
        for (int i = 0; i < 40; i++)
        {
            var m = Mutate(Valid, rng);
            var expected = Independent(m);
            // A new rig for each mutant keeps a file moved aside in one round from being found in
            // the next.
            using var rig = new ProgressRig { TotalLevels = Levels };
            // The file must be there before Launch, so that the keeper meets it on its first load.
            File.WriteAllBytes(rig.SavePath, m);

            var world = rig.Launch(w => w.Settings.SetInt("GameEnd", 1));
            var keeper = world.FindFirst<LevelManger>(includeInactive: true)!;

            if (expected != null) Assert.False(File.Exists(rig.BadPath), $"mutant {i} was moved aside");
            // A good save asking for a fresh start, or with nothing unlocked, is used but changed by the keeper.
            if (expected is { FreshStart: false } && Array.IndexOf(expected.Levels, true) >= 0)
            {
                Assert.Equal(expected.Stars, keeper.Stars);
                Assert.Equal(expected.Levels, keeper.Levels);
                good++;
            }
            else if (expected == null)
            {
                // The bad file is kept byte for byte, while the keeper starts over with only the
                // first level open.
                Assert.Equal(m, File.ReadAllBytes(rig.BadPath));
                Assert.Equal(new bool[] { true, false, false, false, false }, keeper.Levels);
                bad++;
            }
        }
        // Good saves that ask for a fresh start or have no level open count on neither side, so
        // the two can add up to less than 40. The floors make sure both outcomes were really
        // tried.
        Assert.True(good > 3 && bad > 3, $"{good} good, {bad} bad");
    }

    /// <summary>
    /// Returns a changed copy after one to three random edits. The edits build on each other, so a
    /// later one works on bytes an earlier one may have shifted, and the result can equal the
    /// source when an edit writes the value already there.
    /// </summary>
    private static byte[] Mutate(byte[] source, Random rng)
    {
        var b = new List<byte>(source);
        int ops = rng.Next(1, 4);
        for (int k = 0; k < ops; k++)
        {
            // Needs at least one byte in the list; the removal below keeps the last one for that
            // reason.
            int at = rng.Next(b.Count);
            switch (rng.Next(7))
            {
                // Flips one bit and so always changes the byte, while the next two cases may write
                // the same value again.
                case 0: b[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: b[at] = (byte)rng.Next(256); break;
                case 2: b[at] = Edges[rng.Next(Edges.Length)]; break;
                case 3: b.Insert(at, (byte)rng.Next(256)); break;
                case 4: if (b.Count > 1) b.RemoveAt(at); break;
                // Adds one to eight bytes behind the end, which tests how data after a complete
                // save is judged.
                case 5: b.AddRange(Enumerable.Range(0, rng.Next(1, 9)).Select(_ => (byte)rng.Next(256))); break;
                default:
                    // Values only: a star count or the high score changes, which leaves a good save.
                    int record = source.AsSpan().IndexOf((ReadOnlySpan<byte>)[15, 3, 0, 0, 0]);
                    // The marker takes five bytes, so the array's length starts at offset 5 and
                    // its values at offset 10.
                    int count = BinaryPrimitives.ReadInt32LittleEndian(source.AsSpan(record + 5));
                    // With five stars the byte written lies 10 to 29 past the marker, inside the
                    // star values. The offsets come from the source, so the edit is skipped once
                    // the length has changed, and also for an empty array, where the write would
                    // land behind it.
                    if (count > 0 && b.Count == source.Length) b[record + 10 + rng.Next(count * 4)] = (byte)rng.Next(256);
                    break;
            }
        }
        return b.ToArray();
    }

    public static TheoryData<string, int, int> ForgedLengths()
    {
        var data = new TheoryData<string, int, int>();
        // Levels itself is left out because it would leave the array lengths as they are. A reader
        // that trusted 1 << 20 would take 4 MiB for the stars or 1 MiB for the flags, and both
        // break the allocation bound.
        int[] lengths = [-1, 0, 1, Levels - 1, Levels + 1, 1 << 20, 0x7FFFFFF0, int.MaxValue, int.MinValue];
        foreach (int n in lengths)
        {
            data.Add("stars length", 0, n);
            data.Add("flags length", 1, n);
            data.Add("member count", 2, n);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ForgedLengths))]
    public void Forged_lengths_are_refused_without_allocating_for_them(string field, int which, int length)
    {
        SaveFileReader.TryRead(Valid, Levels, out _);
        var b = (byte[])Valid.Clone();
        // Finds the four bytes to overwrite: just past a five-byte array marker for the two
        // lengths, or just past the nine letters of the class name for the member count.
        int at = which switch
        {
            0 => b.AsSpan().IndexOf((ReadOnlySpan<byte>)[15, 3, 0, 0, 0]) + 5,
            1 => b.AsSpan().IndexOf((ReadOnlySpan<byte>)[15, 4, 0, 0, 0]) + 5,
            _ => b.AsSpan().IndexOf("LevelData"u8) + 9,
        };
        // Overwrites in place, so the file keeps its size and the forged number is all that is
        // wrong with it.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(at), length);
        Check(b, $"{field} {length}");
    }

    /// <summary>
    /// As 7-bit groups, the first prefix sets all 32 bits, which is -1 as an int, and the second
    /// claims 268,435,455 bytes. The third runs to six bytes, where a 32-bit length needs at most
    /// five.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0x7F })]
    [InlineData(new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 })]
    public void A_forged_library_name_length_is_refused(byte[] prefix)
    {
        SaveFileReader.TryRead(Valid, Levels, out _);
        int nameAt = 22;
        int oldPrefix = 1; // the writer's name is shorter than 128 bytes
        // The prefix replaces the single length byte and the rest follows unchanged, so a
        // five-byte prefix makes the file four bytes longer.
        var b = Valid[..nameAt].Concat(prefix).Concat(Valid[(nameAt + oldPrefix)..]).ToArray();
        Check(b, "forged name length");
    }
}
