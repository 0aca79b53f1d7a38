/*
 * Turns a ReplayFile into bytes and back. Write builds the payload first, since the header in
 * front of it needs its length and checksum; Read checks the header in steps and only then parses
 * the payload. WritePayload and ReadPayload are mirror images: the payload has no field names, so
 * both must handle the same fields in the same order and width. WriteInput and ReadInput pair up
 * in the same way for one input frame, as do WriteSigned and ReadSigned for the ghost's steps. The
 * small helpers at the end hold the limits that numbers, counts and texts must keep when read.
 */
using System.Numerics;
using System.Text;
using Gallop.Platform;

namespace Gallop.Game.Replay;

/// <summary>
/// The replay file: "GALLOPRP", a 16-bit version, the payload's length and its CRC-32, then the payload
/// (little-endian). Frames are stored as runs of equal frame time and input. Reading checks the size, the name,
/// the version, the length and the checksum before it looks inside, and every count and number after.
/// </summary>
public static class ReplayFormat
{
    /// <summary>
    /// Read tests this first, before it copies or parses anything.
    /// </summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;
    /// <summary>An hour at 240 frames a second: more than any race.</summary>
    public const int MaxFrames = 240 * 60 * 60;
    /// <summary>
    /// 18 bytes: the name at 0, the version at 8, the payload length at 10, the checksum at 14. The
    /// payload starts at 18, and the literal offsets in Write and Read depend on this layout.
    /// </summary>
    private const int HeaderBytes = 8 + 2 + 4 + 4;
    private static ReadOnlySpan<byte> Magic => "GALLOPRP"u8;

    /// <summary>
    /// The version written is CurrentVersion, whatever the replay's own Version field says, because
    /// the payload is laid out in the current way.
    /// </summary>
    public static byte[] Write(ReplayFile r)
    {
        using var payload = new MemoryStream();
        // Disposing the writer flushes it, and leaveOpen keeps the stream usable for the lines
        // below.
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true)) WritePayload(w, r);
        // The stream's buffer can be longer than what was written, so it is cut to the real length
        // before it is measured, summed and copied.
        var body = payload.GetBuffer().AsSpan(0, (int)payload.Length);
        var file = new byte[HeaderBytes + body.Length];
        Magic.CopyTo(file);
        BitConverter.TryWriteBytes(file.AsSpan(8), (ushort)ReplayFile.CurrentVersion);
        BitConverter.TryWriteBytes(file.AsSpan(10), body.Length);
        BitConverter.TryWriteBytes(file.AsSpan(14), Crc32.Of(body));
        body.CopyTo(file.AsSpan(HeaderBytes));
        return file;
    }

    /// <summary>Reads a replay; a file that is not a sound replay of this game throws <see cref="ReplayFormatException"/>.</summary>
    public static ReplayFile Read(ReadOnlySpan<byte> file)
    {
        if (file.Length > MaxFileBytes) throw new ReplayFormatException($"it is {file.Length} bytes, more than a replay can be ({MaxFileBytes})");
        // The length is tested before the slice, which would throw on a file shorter than the
        // name.
        if (file.Length < Magic.Length || !file[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFormatException("it is not a replay of this game (no GALLOPRP header)");
        // Reached by files of 8 to 17 bytes that do begin with the right name; the reads at
        // offsets 8, 10 and 14 need all 18.
        if (file.Length < HeaderBytes) throw new ReplayFormatException($"it is cut short: {file.Length} bytes, not even a whole header");
        int version = BitConverter.ToUInt16(file[8..]);
        if (version == 0 || version > ReplayFile.CurrentVersion)
            throw new ReplayFormatException($"it is a version {version} replay; this game plays version {ReplayFile.CurrentVersion}");
        int length = BitConverter.ToInt32(file[10..]);
        int have = file.Length - HeaderBytes;
        // With 118 bytes in the file, 100 follow the header: a stated length of 120 is refused
        // here as cut short, and one of 90 is refused below for 10 stray bytes. Past both tests
        // the two lengths are equal.
        if (length < 0 || length > have)
            throw new ReplayFormatException($"it is cut short: {have} of {length} bytes after the header");
        if (length < have) throw new ReplayFormatException($"it has {have - length} stray bytes after its end");
        var body = file.Slice(HeaderBytes, length);
        uint crc = BitConverter.ToUInt32(file[14..]);
        // The checksum covers the payload only; the header fields are judged by the tests above.
        if (Crc32.Of(body) != crc) throw new ReplayFormatException("it is damaged (the checksum does not match)");
        try
        {
            using var ms = new MemoryStream(body.ToArray(), writable: false);
            using var rd = new BinaryReader(ms, Encoding.UTF8);
            var r = ReadPayload(rd, version);
            // A payload must be used up exactly. Bytes left over mean that the reader and the
            // writer disagree about the layout.
            if (ms.Position != ms.Length) throw new ReplayFormatException("it has data the format does not know");
            return r;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or DecoderFallbackException or ArgumentException or FormatException)
        {
            // A matching checksum does not prove the content well formed, so the reader's own
            // errors, such as running out of bytes or a bad 7-bit number, reach the caller as the
            // one documented exception type.
            throw new ReplayFormatException($"it is damaged ({e.Message})");
        }
    }

    // ---- payload ----

    private static void WritePayload(BinaryWriter w, ReplayFile r)
    {
        // From here on the order of the writes is the format. A field added, moved or widened
        // needs the same change in ReadPayload, and older files then no longer parse under the
        // same version number.
        w.Write(r.Level);
        w.Write(r.RandomSeed);
        w.Write(r.RandomDraws);
        w.Write(r.Clock.TimeSinceStart);
        w.Write(r.Clock.RealTimeSinceStart);
        w.Write(r.Clock.FrameCount);
        w.Write(r.Clock.Accumulator);
        w.Write(r.Clock.TimeScale);
        var c = r.InputCarry;
        w.Write(c.Keys);
        w.Write(c.MouseButtons);
        // Jump is bit 1, FocusWasLost bit 2 and TiltControls bit 4; the reader picks them apart by
        // the same values.
        w.Write(Flags(c.Jump, c.FocusWasLost, c.TiltControls));
        w.Write(c.Horizontal);
        w.Write(c.Vertical);
        w.Write(c.JumpAxis);
        w.Write(c.Pad);
        w.Write(c.Stick.X);
        w.Write(c.Stick.Y);
        w.Write((sbyte)c.HeldNavX);
        w.Write((sbyte)c.HeldNavY);
        w.Write(c.NavRepeat);
        w.Write((byte)r.Reachability);
        w.Write(r.MemoryMb);
        w.Write(Flags(r.Autoplay, r.AutoplayNextLevel));
        w.Write(r.WalletBalance);

        w.Write(r.Settings.Count);
        foreach (var s in r.Settings)
        {
            w.Write(s.Key);
            // A kind byte goes before the value so that the reader knows what to read: 0 for an
            // int, 1 for a float, 2 for text. Whatever is neither number kind goes out as text,
            // and as an empty string if it is not a string.
            switch (s.Value)
            {
                case int i: w.Write((byte)0); w.Write(i); break;
                case float f: w.Write((byte)1); w.Write(f); break;
                default: w.Write((byte)2); w.Write(s.Value as string ?? ""); break;
            }
        }

        int n = r.FrameTimes.Count;
        w.Write(n);
        // Index of the first input change not yet reached; it only moves forward, which relies on
        // InputChanges being in ascending frame order.
        int change = 0;
        var input = default(InputFrame);
        for (int i = 0; i < n;)
        {
            while (change < r.InputChanges.Count && r.InputChanges[change].Frame <= i) input = r.InputChanges[change++].Input;
            // A run may not cross the next input change, or the frames after it would get the old
            // input.
            int nextChange = change < r.InputChanges.Count ? r.InputChanges[change].Frame : n;
            // Frame times must be equal exactly, so playback gets the same values back. Times
            // 0.01, 0.01, 0.01, 0.02 with input changes at frames 0 and 2 give runs of 2, 1 and 1.
            // A run is at least 1, so the outer loop always advances.
            int run = 1;
            while (i + run < n && i + run < nextChange && r.FrameTimes[i + run] == r.FrameTimes[i]) run++;
            w.Write7BitEncodedInt(run);
            w.Write(r.FrameTimes[i]);
            WriteInput(w, input);
            i += run;
        }

        w.Write(r.Checkpoints.Count);
        foreach (var (frame, value) in r.Checkpoints)
        {
            w.Write(frame);
            w.Write(value);
        }

        // The ghost's path in centimetres, each sample as the step from the one before; headings in 256ths of a turn.
        w.Write(r.Ghost.Interval);
        w.Write(r.Ghost.Samples.Count);
        // The previous sample in whole centimetres. It starts at the origin, so the first step is
        // the first position itself. Steps are taken between rounded positions, so rounding errors
        // do not add up along the path.
        long px = 0, py = 0, pz = 0;
        foreach (var g in r.Ghost.Samples)
        {
            long x = Centimetres(g.Position.X), y = Centimetres(g.Position.Y), z = Centimetres(g.Position.Z);
            WriteSigned(w, x - px);
            WriteSigned(w, y - py);
            WriteSigned(w, z - pz);
            (px, py, pz) = (x, y, z);
            // The mask wraps negative headings into 0 to 255: a quarter turn to the negative side
            // is −64, stored as 192.
            int turn = (int)MathF.Round(g.Yaw / MathF.Tau * 256f) & 0xFF;
            w.Write((byte)turn);
            w.Write(g.InAir);
        }

        var res = r.Result;
        w.Write(Flags(res.Finished, res.Won));
        w.Write(res.Place);
        w.Write(res.RaceTime);
        w.Write(res.LapTimes.Count);
        foreach (var t in res.LapTimes) w.Write(t);
        w.Write(res.JumpCount);
        w.Write(res.ExcellentCount);
        w.Write(res.CoinsCollected);
        w.Write(res.BoostsCollected);
        w.Write(res.Stars);
        w.Write(res.Total);
        w.Write(res.FinalFingerprint);
    }

    // Which optional parts of an input frame follow.
    [Flags]
    private enum Has : ushort
    {
        /// <summary>
        /// Each part has its own bit, and the highest is 2048, so a valid mask is below 4096.
        /// ReadInput tests that bound, and a new part must raise it.
        /// </summary>
        Keys = 1, Mouse = 2, Pointer = 4, Delta = 8, Stick = 16, Triggers = 32, Typed = 64, Switches = 128,
        KeyTaps = 256, Pad = 512, RightStick = 1024, Wheel = 2048,
    }

    /// <summary>
    /// Stores only the parts that differ from their default, after a mask that names them. An idle
    /// frame takes 2 bytes; one with keys and the left stick takes 18: the mask 17, 8 bytes of keys
    /// and two floats.
    /// </summary>
    private static void WriteInput(BinaryWriter w, in InputFrame f)
    {
        Has has = 0;
        if (f.Keys != 0) has |= Has.Keys;
        // Buttons and taps share one bit, so both bytes are written if either is set.
        if (f.MouseButtons != 0 || f.MouseTaps != 0) has |= Has.Mouse;
        if (f.Pointer != Vector2.Zero) has |= Has.Pointer;
        if (f.PointerDelta != Vector2.Zero) has |= Has.Delta;
        if (f.Stick != Vector2.Zero) has |= Has.Stick;
        if (f.RightTrigger != 0f || f.LeftTrigger != 0f) has |= Has.Triggers;
        // Null decides here, not length: an empty text is written and comes back empty, since
        // InputFrame's equality tells it apart from null.
        if (f.Typed != null) has |= Has.Typed;
        if (f.Switches != 0) has |= Has.Switches;
        if (f.KeyTaps != 0) has |= Has.KeyTaps;
        if (f.Pad != 0) has |= Has.Pad;
        if (f.RightStick != Vector2.Zero) has |= Has.RightStick;
        if (f.MouseWheel != 0f) has |= Has.Wheel;
        w.Write((ushort)has);
        if ((has & Has.Keys) != 0) w.Write(f.Keys);
        if ((has & Has.Mouse) != 0) { w.Write(f.MouseButtons); w.Write(f.MouseTaps); }
        if ((has & Has.Pointer) != 0) { w.Write(f.Pointer.X); w.Write(f.Pointer.Y); }
        if ((has & Has.Delta) != 0) { w.Write(f.PointerDelta.X); w.Write(f.PointerDelta.Y); }
        if ((has & Has.Stick) != 0) { w.Write(f.Stick.X); w.Write(f.Stick.Y); }
        if ((has & Has.Triggers) != 0) { w.Write(f.RightTrigger); w.Write(f.LeftTrigger); }
        if ((has & Has.Typed) != 0) w.Write(f.Typed!);
        if ((has & Has.Switches) != 0) w.Write(f.Switches);
        if ((has & Has.KeyTaps) != 0) w.Write(f.KeyTaps);
        if ((has & Has.Pad) != 0) w.Write(f.Pad);
        if ((has & Has.RightStick) != 0) { w.Write(f.RightStick.X); w.Write(f.RightStick.Y); }
        if ((has & Has.Wheel) != 0) w.Write(f.MouseWheel);
    }

    private static InputFrame ReadInput(BinaryReader rd)
    {
        var has = (Has)rd.ReadUInt16();
        // An unknown bit would mean data of unknown size, after which nothing could be read in the
        // right place.
        if ((ushort)has >= 4096) throw new ReplayFormatException($"an input frame with unknown parts ({(ushort)has})");
        // Parts missing from the mask keep these defaults, the very values for which WriteInput
        // left them out.
        var f = new InputFrame();
        if ((has & Has.Keys) != 0) f.Keys = rd.ReadUInt64();
        if ((has & Has.Mouse) != 0) { f.MouseButtons = rd.ReadByte(); f.MouseTaps = rd.ReadByte(); }
        // C# evaluates arguments from left to right, so X is read before Y, as written.
        if ((has & Has.Pointer) != 0) f.Pointer = new Vector2(Finite(rd), Finite(rd));
        if ((has & Has.Delta) != 0) f.PointerDelta = new Vector2(Finite(rd), Finite(rd));
        if ((has & Has.Stick) != 0) f.Stick = new Vector2(Unit(rd), Unit(rd));
        if ((has & Has.Triggers) != 0) { f.RightTrigger = Unit(rd); f.LeftTrigger = Unit(rd); }
        if ((has & Has.Typed) != 0) f.Typed = String(rd, 64);
        if ((has & Has.Switches) != 0) f.Switches = rd.ReadUInt16();
        if ((has & Has.KeyTaps) != 0) f.KeyTaps = rd.ReadUInt64();
        if ((has & Has.Pad) != 0) f.Pad = rd.ReadUInt16();
        if ((has & Has.RightStick) != 0) f.RightStick = new Vector2(Unit(rd), Unit(rd));
        if ((has & Has.Wheel) != 0) f.MouseWheel = Finite(rd);
        return f;
    }

    /// <summary>
    /// Reads the fields in WritePayload's order and checks ranges as it goes, so a bad value stops
    /// the reading before later fields are looked at.
    /// </summary>
    private static ReplayFile ReadPayload(BinaryReader rd, int version)
    {
        var r = new ReplayFile { Version = version };
        r.Level = rd.ReadInt32();
        if (r.Level < 1 || r.Level > 10_000) throw new ReplayFormatException($"it names level {r.Level}");
        r.RandomSeed = rd.ReadInt32();
        r.RandomDraws = rd.ReadInt64();
        if (r.RandomDraws < 0 || r.RandomDraws > 100_000_000) throw new ReplayFormatException($"it has {r.RandomDraws} random draws before the race");
        double t = rd.ReadDouble(), real = rd.ReadDouble();
        long frames = rd.ReadInt64();
        double acc = rd.ReadDouble();
        float scale = rd.ReadSingle();
        // The finite tests are needed beside the sign tests, because NaN < 0 is false. A time
        // scale of 0 is accepted.
        if (!double.IsFinite(t) || !double.IsFinite(real) || !double.IsFinite(acc) || !float.IsFinite(scale) || t < 0 || real < 0 || frames < 0 || acc < 0 || scale < 0)
            throw new ReplayFormatException("its starting clock is not a time");
        r.Clock = new ClockState(t, real, frames, acc, scale);
        ulong keys = rd.ReadUInt64();
        byte mouse = rd.ReadByte();
        byte cf = rd.ReadByte();
        float h = Unit(rd), v = Unit(rd), j = Unit(rd);
        int pad = rd.ReadInt32();
        var stick = new Vector2(Unit(rd), Unit(rd));
        int navX = rd.ReadSByte(), navY = rd.ReadSByte();
        float navRepeat = Finite(rd);
        if (Math.Abs(navX) > 1 || Math.Abs(navY) > 1) throw new ReplayFormatException("its menu step is not a step");
        // The flag bits are not passed side by side: the three axes come between Jump and the
        // other two.
        r.InputCarry = new InputCarry(keys, mouse, (cf & 1) != 0, h, v, j, (cf & 2) != 0, (cf & 4) != 0, pad, stick, navX, navY, navRepeat);
        byte reach = rd.ReadByte();
        if (reach > (byte)NetworkReachability.ReachableViaLocalNetwork) throw new ReplayFormatException($"it has an unknown network state {reach}");
        r.Reachability = (NetworkReachability)reach;
        r.MemoryMb = rd.ReadInt32();
        byte sf = rd.ReadByte();
        r.Autoplay = (sf & 1) != 0;
        r.AutoplayNextLevel = (sf & 2) != 0;
        r.WalletBalance = rd.ReadInt32();

        int settings = Count(rd, 10_000, "settings");
        for (int i = 0; i < settings; i++)
        {
            string key = String(rd, 256);
            // The value keeps the type its kind byte names, so writing the replay again picks the
            // same kind.
            object value = rd.ReadByte() switch
            {
                0 => rd.ReadInt32(),
                1 => Finite(rd),
                2 => String(rd, 64 * 1024),
                var k => throw new ReplayFormatException($"setting \"{key}\" has an unknown kind {k}"),
            };
            r.Settings.Add(new ReplaySetting(key, value));
        }

        // The count is limited before it sets the list's capacity, so a wild number cannot ask for
        // a huge allocation.
        int n = Count(rd, MaxFrames, "frames");
        r.FrameTimes.Capacity = n;
        while (r.FrameTimes.Count < n)
        {
            int run = rd.Read7BitEncodedInt();
            // With 8 of 10 frames read, a run of 2 fits and a run of 3 is refused. Refusing 0 also
            // keeps the loop moving.
            if (run < 1 || run > n - r.FrameTimes.Count) throw new ReplayFormatException($"a run of {run} frames does not fit in {n}");
            float dt = rd.ReadSingle();
            if (!float.IsFinite(dt) || dt < 0f || dt > GameTime.MaxFrameTime) throw new ReplayFormatException($"a frame time of {dt} s");
            var input = ReadInput(rd);
            int first = r.FrameTimes.Count;
            // Runs can split on frame time alone, so a change is listed only when the input
            // differs from the last one. The first run always adds an entry at frame 0, and the
            // list comes out in ascending order.
            if (r.InputChanges.Count == 0 || r.InputChanges[^1].Input != input) r.InputChanges.Add((first, input));
            for (int k = 0; k < run; k++) r.FrameTimes.Add(dt);
        }

        int checks = Count(rd, MaxFrames, "checkpoints");
        for (int i = 0; i < checks; i++)
        {
            int frame = rd.ReadInt32();
            // Max lets a replay with no frames still hold a checkpoint at frame 0.
            if (frame < 0 || frame >= Math.Max(1, n)) throw new ReplayFormatException($"a checkpoint at frame {frame} of {n}");
            r.Checkpoints.Add((frame, rd.ReadUInt64()));
        }

        r.Ghost.Interval = Finite(rd);
        if (r.Ghost.Interval <= 0f || r.Ghost.Interval > 10f) throw new ReplayFormatException($"a ghost sampled every {r.Ghost.Interval} s");
        int samples = Count(rd, MaxFrames, "ghost samples");
        long gx = 0, gy = 0, gz = 0;
        for (int i = 0; i < samples; i++)
        {
            gx += ReadSigned(rd);
            gy += ReadSigned(rd);
            gz += ReadSigned(rd);
            // The limit applies to the running position, not to the single step.
            if (Math.Abs(gx) > MaxCentimetres || Math.Abs(gy) > MaxCentimetres || Math.Abs(gz) > MaxCentimetres)
                throw new ReplayFormatException("the ghost runs off the world");
            float yaw = rd.ReadByte() / 256f * MathF.Tau;
            // Brings the upper half of the circle back to negative angles: 192 reads as three
            // quarters of a turn and becomes −π/2. A stored 128 stays at +π.
            if (yaw > MathF.PI) yaw -= MathF.Tau;
            r.Ghost.Samples.Add(new GhostSample(new Vector3(gx / 100f, gy / 100f, gz / 100f), yaw, rd.ReadBoolean()));
        }

        var res = r.Result;
        byte rf = rd.ReadByte();
        res.Finished = (rf & 1) != 0;
        res.Won = (rf & 2) != 0;
        res.Place = rd.ReadInt32();
        res.RaceTime = Finite(rd);
        int laps = Count(rd, 1000, "lap times");
        for (int i = 0; i < laps; i++) res.LapTimes.Add(Finite(rd));
        res.JumpCount = rd.ReadInt32();
        res.ExcellentCount = rd.ReadInt32();
        res.CoinsCollected = rd.ReadInt32();
        res.BoostsCollected = rd.ReadInt32();
        res.Stars = rd.ReadInt32();
        res.Total = rd.ReadInt32();
        res.FinalFingerprint = rd.ReadUInt64();
        return r;
    }

    /// <summary>
    /// The writer clamps to this limit and the reader refuses what lies beyond it, so the two must
    /// share it.
    /// </summary>
    private const long MaxCentimetres = 100_000_00; // 100 km

    /// <summary>
    /// Rounds to the nearest centimetre, with exact halves going to the even number: 0.125 m is
    /// 12.5 and becomes 12.
    /// </summary>
    private static long Centimetres(float metres) => (long)Math.Round(Math.Clamp(metres, -MaxCentimetres / 100f, MaxCentimetres / 100f) * 100.0);

    /// <summary>
    /// Zigzag coding puts the sign in the lowest bit, so that small steps either way become small
    /// numbers: 0, −1, 1, −2 turn into 0, 1, 2, 3. Steps from −64 to 63 cm then take a single byte.
    /// </summary>
    private static void WriteSigned(BinaryWriter w, long v) => w.Write7BitEncodedInt64((v << 1) ^ (v >> 63));

    private static long ReadSigned(BinaryReader rd)
    {
        long z = rd.Read7BitEncodedInt64();
        // Undoes the zigzag: 3 gives 1 ^ −1 = −2, and 2 gives 1 ^ 0 = 1. The shift is unsigned so
        // that the top bit is not copied down as a sign.
        return (long)((ulong)z >> 1) ^ -(z & 1);
    }

    private static byte Flags(bool a, bool b, bool c = false) => (byte)((a ? 1 : 0) | (b ? 2 : 0) | (c ? 4 : 0));

    /// <summary>
    /// Rejects a negative or too large count before a caller loops on it; the text in what only
    /// names the list in the error.
    /// </summary>
    private static int Count(BinaryReader rd, int max, string what)
    {
        int n = rd.ReadInt32();
        if (n < 0 || n > max) throw new ReplayFormatException($"it claims {n} {what}");
        return n;
    }

    private static float Finite(BinaryReader rd)
    {
        float v = rd.ReadSingle();
        if (!float.IsFinite(v)) throw new ReplayFormatException("it holds a number that is not finite");
        return v;
    }

    /// <summary>
    /// Finite runs first because NaN would pass both comparisons. Triggers go through here too, so
    /// they share the −1 to 1 range with the sticks.
    /// </summary>
    private static float Unit(BinaryReader rd)
    {
        float v = Finite(rd);
        if (v < -1f || v > 1f) throw new ReplayFormatException($"an input value of {v}, outside −1..1");
        return v;
    }

    /// <summary>
    /// The limit counts UTF-16 characters, not bytes in the file, and is tested once the text has
    /// been read.
    /// </summary>
    private static string String(BinaryReader rd, int maxChars)
    {
        var s = rd.ReadString();
        if (s.Length > maxChars) throw new ReplayFormatException($"a text of {s.Length} characters");
        return s;
    }
}
