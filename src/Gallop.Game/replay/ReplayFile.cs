using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Replay;

/// <summary>
/// One recorded race: where it started (mission, random state, clock, input state, device, settings, wallet),
/// every frame's time and device input, fingerprints along the way, the mount's path for a ghost, and the result.
/// </summary>
public sealed class ReplayFile
{
    public const int CurrentVersion = 1;

    public int Version = CurrentVersion;
    /// <summary>1-based mission number.</summary>
    public int Level;
    public int RandomSeed;
    public long RandomDraws;
    public ClockState Clock;
    public InputCarry InputCarry;
    public NetworkReachability Reachability;
    public int MemoryMb;
    /// <summary>The autopilot rode (it is part of the game, so playing it again gives the same ride).</summary>
    public bool Autoplay;
    public bool AutoplayNextLevel;
    public int WalletBalance;
    public List<ReplaySetting> Settings = new();
    /// <summary>Frame times in seconds, one per recorded frame.</summary>
    public List<float> FrameTimes = new();
    /// <summary>The device input from each listed frame on, until the next entry (frames in ascending order).</summary>
    public List<(int Frame, InputFrame Input)> InputChanges = new();
    /// <summary>Fingerprints after some frames (frame index, value), to find where a replay went its own way.</summary>
    public List<(int Frame, ulong Value)> Checkpoints = new();
    public GhostTrack Ghost = new();
    public ReplayResult Result = new();

    public int FrameCount => FrameTimes.Count;

    /// <summary>Adds the next frame.</summary>
    public void AddFrame(float dt, in InputFrame input)
    {
        int frame = FrameTimes.Count;
        FrameTimes.Add(dt);
        if (InputChanges.Count == 0 || InputChanges[^1].Input != input) InputChanges.Add((frame, input));
    }

    /// <summary>Forgets the frames from <paramref name="frame"/> on.</summary>
    public void TruncateAt(int frame)
    {
        if (frame < 0 || frame >= FrameTimes.Count) return;
        FrameTimes.RemoveRange(frame, FrameTimes.Count - frame);
        InputChanges.RemoveAll(c => c.Frame >= frame);
        Checkpoints.RemoveAll(c => c.Frame >= frame);
    }
}

/// <summary>One settings-store value as it was when the race began.</summary>
public readonly record struct ReplaySetting(string Key, object Value);

/// <summary>One frame of device input, as the input facade was given it (every field of <see cref="InputDeviceState"/>).</summary>
public struct InputFrame : IEquatable<InputFrame>
{
    public ulong Keys, KeyTaps;
    public byte MouseButtons, MouseTaps;
    /// <summary>Pad buttons by position, bit <c>(int)PadButton</c>.</summary>
    public ushort Pad;
    /// <summary>The single switches, bit by bit: see <see cref="Switch"/>.</summary>
    public ushort Switches;
    public Vector2 Pointer, PointerDelta, Stick, RightStick;
    public float RightTrigger, LeftTrigger, MouseWheel;
    public string? Typed;

    /// <summary>Bits of <see cref="Switches"/>.</summary>
    public enum Switch : ushort
    {
        PointerPresent = 1, GamepadJump = 2, GamepadStart = 4, GamepadBack = 8, GamepadWest = 16, GamepadNorth = 32,
        GamepadLeftShoulder = 64, GamepadRightShoulder = 128, GamepadSelect = 256, FocusLost = 512,
    }

    public readonly bool Has(Switch s) => (Switches & (ushort)s) != 0;

    public static InputFrame From(InputDeviceState s)
    {
        var f = new InputFrame
        {
            Keys = Bits(s.Keys),
            KeyTaps = Bits(s.KeyTaps),
            MouseButtons = (byte)Bits(s.MouseButtons),
            MouseTaps = (byte)Bits(s.MouseTaps),
            Pad = (ushort)Bits(s.PadButtons),
            Pointer = s.Pointer,
            PointerDelta = s.PointerDelta,
            Stick = s.GamepadStick,
            RightStick = s.GamepadRightStick,
            RightTrigger = s.GamepadRightTrigger,
            LeftTrigger = s.GamepadLeftTrigger,
            MouseWheel = s.MouseWheel,
        };
        int w = 0;
        if (s.PointerPresent) w |= (int)Switch.PointerPresent;
        if (s.GamepadJump) w |= (int)Switch.GamepadJump;
        if (s.GamepadStart) w |= (int)Switch.GamepadStart;
        if (s.GamepadBack) w |= (int)Switch.GamepadBack;
        if (s.GamepadWest) w |= (int)Switch.GamepadWest;
        if (s.GamepadNorth) w |= (int)Switch.GamepadNorth;
        if (s.GamepadLeftShoulder) w |= (int)Switch.GamepadLeftShoulder;
        if (s.GamepadRightShoulder) w |= (int)Switch.GamepadRightShoulder;
        if (s.GamepadSelect) w |= (int)Switch.GamepadSelect;
        if (s.FocusLost) w |= (int)Switch.FocusLost;
        f.Switches = (ushort)w;
        if (s.TypedChars.Count > 0) f.Typed = new string(s.TypedChars.ToArray());
        return f;
    }

    public readonly void ApplyTo(InputDeviceState s)
    {
        Unbits(Keys, s.Keys);
        Unbits(KeyTaps, s.KeyTaps);
        Unbits(MouseButtons, s.MouseButtons);
        Unbits(MouseTaps, s.MouseTaps);
        Unbits(Pad, s.PadButtons);
        s.Pointer = Pointer;
        s.PointerDelta = PointerDelta;
        s.GamepadStick = Stick;
        s.GamepadRightStick = RightStick;
        s.GamepadRightTrigger = RightTrigger;
        s.GamepadLeftTrigger = LeftTrigger;
        s.MouseWheel = MouseWheel;
        s.PointerPresent = Has(Switch.PointerPresent);
        s.GamepadJump = Has(Switch.GamepadJump);
        s.GamepadStart = Has(Switch.GamepadStart);
        s.GamepadBack = Has(Switch.GamepadBack);
        s.GamepadWest = Has(Switch.GamepadWest);
        s.GamepadNorth = Has(Switch.GamepadNorth);
        s.GamepadLeftShoulder = Has(Switch.GamepadLeftShoulder);
        s.GamepadRightShoulder = Has(Switch.GamepadRightShoulder);
        s.GamepadSelect = Has(Switch.GamepadSelect);
        s.FocusLost = Has(Switch.FocusLost);
        s.TypedChars.Clear();
        if (Typed != null) foreach (char c in Typed) s.TypedChars.Add(c);
    }

    private static ulong Bits(bool[] a)
    {
        ulong v = 0;
        for (int i = 0; i < a.Length && i < 64; i++) if (a[i]) v |= 1UL << i;
        return v;
    }

    private static void Unbits(ulong v, bool[] a)
    {
        for (int i = 0; i < a.Length; i++) a[i] = i < 64 && (v & (1UL << i)) != 0;
    }

    public readonly bool Equals(InputFrame o) =>
        Keys == o.Keys && KeyTaps == o.KeyTaps && MouseButtons == o.MouseButtons && MouseTaps == o.MouseTaps && Pad == o.Pad &&
        Switches == o.Switches && Pointer == o.Pointer && PointerDelta == o.PointerDelta && Stick == o.Stick &&
        RightStick == o.RightStick && RightTrigger == o.RightTrigger && LeftTrigger == o.LeftTrigger && MouseWheel == o.MouseWheel &&
        Typed == o.Typed;

    public override readonly bool Equals(object? obj) => obj is InputFrame o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(Keys, MouseButtons, Pad, Switches, Pointer, Stick);
    public static bool operator ==(InputFrame a, InputFrame b) => a.Equals(b);
    public static bool operator !=(InputFrame a, InputFrame b) => !a.Equals(b);
}

/// <summary>The mount's path from the start signal, sampled every <see cref="Interval"/> seconds of race time.</summary>
public sealed class GhostTrack
{
    public const float DefaultInterval = 0.1f;
    public float Interval = DefaultInterval;
    public List<GhostSample> Samples = new();
}

public readonly record struct GhostSample(Vector3 Position, float Yaw, bool InAir);

/// <summary>How the recorded race came out.</summary>
public sealed class ReplayResult
{
    /// <summary>The player crossed the line for the last time.</summary>
    public bool Finished;
    public bool Won;
    public int Place;
    /// <summary>Game seconds from the start signal to the last crossing (0 if not finished).</summary>
    public float RaceTime;
    public List<float> LapTimes = new();
    public int JumpCount, ExcellentCount, CoinsCollected, BoostsCollected, Stars, Total;
    /// <summary>The fingerprint of the last recorded frame.</summary>
    public ulong FinalFingerprint;
}
