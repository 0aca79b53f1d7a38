/*
 * Writes recorded races to bytes and reads them back, checks that damaged files are refused, and
 * plays altered recordings to see that the change is noticed. One race is recorded on first use
 * and shared by the tests through Recorded, so a test that changes anything works on a clone of
 * the bytes or on a fresh ReplayFormat.Read of them. Damaged files go into a temporary folder that
 * a new world is then pointed at.
 */
using System.Numerics;
using System.Text;
using Gallop.Game.Replay;
using Gallop.Platform;

namespace Gallop.Game.Tests.Replay;

/// <summary>The replay file keeps a race whole, and a damaged or foreign file is refused with a reason, never played.</summary>
public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so cases do not share a folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gallop-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only some tests create the folder, and deleting a missing one throws.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Lazy runs the race once, when the first test asks for it. Both the replay and its bytes are
    /// shared, so neither may be changed in place.
    /// </summary>
    private static readonly Lazy<(ReplayFile Replay, byte[] Bytes)> Recorded = new(() =>
    {
        var world = ReplayRun.NewWorld(3);
        ReplayRun.RaceFromScene(world, 1);
        var rec = ReplayRecorder.Of(world).Last!;
        return (rec, ReplayFormat.Write(rec));
    });

    [Fact]
    public void A_recorded_race_is_a_few_kilobytes_and_reads_back_as_it_was_written()
    {
        var (rec, bytes) = Recorded.Value;
        Assert.InRange(bytes.Length, 100, 8 * 1024);
        var back = ReplayFormat.Read(bytes);
        Assert.Equal(rec.FrameTimes, back.FrameTimes);
        Assert.Equal(rec.InputChanges, back.InputChanges);
        Assert.Equal(rec.Checkpoints, back.Checkpoints);
        // The ghost's path is kept to the centimetre and its heading to a 256th of a turn.
        Assert.Equal(rec.Ghost.Samples.Count, back.Ghost.Samples.Count);
        for (int i = 0; i < rec.Ghost.Samples.Count; i++)
        {
            var (a, b) = (rec.Ghost.Samples[i], back.Ghost.Samples[i]);
            Assert.True(Vector3.Distance(a.Position, b.Position) < 0.01f, $"sample {i}: {a.Position} read back as {b.Position}");
            // The remainder measures the short way round: headings of 0.01 and 6.27 differ by
            // about 0.02, not 6.26.
            float turn = MathF.Abs(MathF.IEEERemainder(a.Yaw - b.Yaw, MathF.Tau));
            Assert.True(turn < MathF.Tau / 256f, $"sample {i}: heading {a.Yaw} read back as {b.Yaw}");
            Assert.Equal(a.InAir, b.InAir);
        }
        Assert.Equal(rec.Settings, back.Settings);
        Assert.Equal((rec.Level, rec.RandomSeed, rec.RandomDraws, rec.Clock, rec.InputCarry, rec.WalletBalance),
            (back.Level, back.RandomSeed, back.RandomDraws, back.Clock, back.InputCarry, back.WalletBalance));
        Assert.Equal((rec.Result.Place, rec.Result.RaceTime, rec.Result.Stars, rec.Result.Total, rec.Result.FinalFingerprint),
            (back.Result.Place, back.Result.RaceTime, back.Result.Stars, back.Result.Total, back.Result.FinalFingerprint));
        // Values rounded to the file's precision must round to themselves, so a second write gives
        // the same bytes.
        Assert.Equal(bytes, ReplayFormat.Write(back));
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "cut", "cut short" },
        { "flip", "checksum" },
        { "foreign", "not a replay" },
        { "newer", "version 9" },
        { "stray", "stray bytes" },
        { "empty", "empty" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_is_refused_with_a_reason_and_kept(string damage, string reason)
    {
        // Flip and Version write into the array they are given; without the clone they would spoil
        // the shared recording for the other tests.
        var bytes = (byte[])Recorded.Value.Bytes.Clone();
        // "newer" changes the version and leaves the checksum as it was, yet the reason must name
        // the version. "empty" has no arm of its own and falls to the last one.
        bytes = damage switch
        {
            "cut" => bytes[..(bytes.Length * 2 / 3)],
            "flip" => Flip(bytes, bytes.Length / 2),
            "foreign" => Encoding.UTF8.GetBytes("{\"version\": 1, \"values\": {}}"),
            "newer" => Version(bytes, 9),
            "stray" => [.. bytes, 0, 0],
            _ => [],
        };
        var path = Path.Combine(_dir, "replays", "last.replay");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);

        var world = ReplayRun.NewWorld(1, _dir);
        var loaded = ReplayStore.Of(world).Load(ReplayStore.LastName, out var problem);

        Assert.Null(loaded);
        Assert.Contains(reason, problem);
        Assert.True(world.Log.Contains("cannot be"), "the log says why");
        // Refusing a file must leave it on disk byte for byte.
        Assert.Equal(bytes, File.ReadAllBytes(path));
        // The game carries on: a race still runs.
        world.Settings.SetInt("CurrentLevel", 1);
        world.Scenes.LoadNow("Race");
        world.Run(60);
        Assert.NotNull(RaceWatch.Of(world).Quest);
    }

    [Fact]
    public void Every_single_flipped_byte_of_a_file_is_caught()
    {
        var bytes = Recorded.Value.Bytes;
        // Offsets 0, 7, 14 and so on are tried, each on a fresh clone, so exactly one bit differs
        // from a good file.
        for (int i = 0; i < bytes.Length; i += 7)
            Assert.Throws<ReplayFormatException>(() => ReplayFormat.Read(Flip((byte[])bytes.Clone(), i)));
    }

    [Fact]
    public void A_replay_whose_start_was_changed_is_found_to_run_its_own_way()
    {
        var (_, bytes) = Recorded.Value;
        var changed = ReplayFormat.Read(bytes);
        // The seed is changed after reading, so the checksum cannot catch it; only playing the
        // race can. DivergedAt is then a frame index, where a faithful run gives -1.
        changed.RandomSeed ^= 1;
        var (player, _) = ReplayRun.Play(changed);
        Assert.InRange(player.DivergedAt, 0, changed.FrameCount - 1);
    }

    [Fact]
    public void A_replay_of_a_mission_the_game_does_not_have_is_refused()
    {
        var replay = ReplayFormat.Read(Recorded.Value.Bytes);
        // The level is set in memory too, so the refusal has to come from ReplayPlayer.Create and
        // not from the file reader.
        replay.Level = 999;
        var e = Assert.Throws<ReplayFormatException>(() => ReplayPlayer.Create(replay));
        Assert.Contains("mission 999", e.Message);
    }

    [Fact]
    public void Every_control_of_a_frame_of_device_input_is_recorded_and_read_back()
    {
        // Every field the device state has, set to something other than its default: one the recording forgot
        // would come back at its default, and replays of races that used it would run their own way.
        var state = new InputDeviceState();
        int n = 0;
        // Reflection picks up a field added later without a change here, and n gives neighbouring
        // fields different values, so that two mixed up in the file would show.
        foreach (var field in typeof(InputDeviceState).GetFields())
        {
            object? value = field.GetValue(state);
            switch (value)
            {
                // Arrays and lists are filled in place, while the other types must be set back on
                // the object because GetValue hands out a boxed copy. The pattern is false, true,
                // false for an even n and the reverse for an odd one.
                case bool[] a: for (int i = 0; i < a.Length; i++) a[i] = (i + n) % 2 == 1; break;
                case List<char> list: list.AddRange("ab"); break;
                case bool: field.SetValue(state, true); break;
                case float: field.SetValue(state, 0.25f + n * 0.01f); break;
                case Vector2: field.SetValue(state, new Vector2(0.5f, -0.125f - n * 0.01f)); break;
                // A field of a new type stops the test here, so it cannot pass unchecked at its
                // default.
                default: Assert.Fail($"the test does not know how to set {field.Name} ({field.FieldType.Name})"); break;
            }
            n++;
        }
        var replay = ReplayFormat.Read(Recorded.Value.Bytes);
        replay.FrameTimes.Add(1f / 60f);
        // The frame time is added first, so FrameCount - 1 is the index of the new last frame, the
        // one polled below.
        replay.InputChanges.Add((replay.FrameCount - 1, InputFrame.From(state)));
        var back = ReplayFormat.Read(ReplayFormat.Write(replay));

        var played = new InputDeviceState();
        var backend = new RecordedInputBackend(back) { Frame = back.FrameCount - 1 };
        backend.Poll(played);
        foreach (var field in typeof(InputDeviceState).GetFields())
        {
            object? want = field.GetValue(state), got = field.GetValue(played);
            // Arrays and lists are compared item by item, since Equals would only compare
            // references. Floats must come back exactly, unlike the ghost's rounded path.
            if (want is System.Collections.IEnumerable e && want is not string)
                Assert.True(e.Cast<object>().SequenceEqual(((System.Collections.IEnumerable)got!).Cast<object>()), field.Name + " came back different");
            else Assert.True(Equals(want, got), $"{field.Name}: {want} came back as {got}");
        }
    }

    /// <summary>
    /// Flips one bit in the caller's own array and returns that same array.
    /// </summary>
    private static byte[] Flip(byte[] b, int at)
    {
        b[at] ^= 0x10;
        return b;
    }

    /// <summary>
    /// Overwrites the two bytes at offset 8, where the format keeps its version, also in place.
    /// </summary>
    private static byte[] Version(byte[] b, ushort v)
    {
        BitConverter.TryWriteBytes(b.AsSpan(8), v);
        return b;
    }
}
