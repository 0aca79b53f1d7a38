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

/// <summary>One frame of device input, as the input facade was given it.</summary>
public struct InputFrame : IEquatable<InputFrame>
{
    public ulong Keys;
    public byte MouseButtons;
    public bool PointerPresent, GamepadJump, GamepadStart, FocusLost;
    public Vector2 Pointer, PointerDelta, Stick;
    public float RightTrigger, LeftTrigger;
    public string? Typed;

    public static InputFrame From(InputDeviceState s)
    {
        var f = new InputFrame
        {
            PointerPresent = s.PointerPresent,
            GamepadJump = s.GamepadJump,
            GamepadStart = s.GamepadStart,
            FocusLost = s.FocusLost,
            Pointer = s.Pointer,
            PointerDelta = s.PointerDelta,
            Stick = s.GamepadStick,
            RightTrigger = s.GamepadRightTrigger,
            LeftTrigger = s.GamepadLeftTrigger,
        };
        for (int k = 1; k < s.Keys.Length && k < 64; k++) if (s.Keys[k]) f.Keys |= 1UL << k;
        for (int b = 0; b < s.MouseButtons.Length && b < 8; b++) if (s.MouseButtons[b]) f.MouseButtons |= (byte)(1 << b);
        if (s.TypedChars.Count > 0) f.Typed = new string(s.TypedChars.ToArray());
        return f;
    }

    public readonly void ApplyTo(InputDeviceState s)
    {
        for (int k = 1; k < s.Keys.Length && k < 64; k++) s.Keys[k] = (Keys & (1UL << k)) != 0;
        for (int b = 0; b < s.MouseButtons.Length && b < 8; b++) s.MouseButtons[b] = (MouseButtons & (1 << b)) != 0;
        s.PointerPresent = PointerPresent;
        s.GamepadJump = GamepadJump;
        s.GamepadStart = GamepadStart;
        s.FocusLost = FocusLost;
        s.Pointer = Pointer;
        s.PointerDelta = PointerDelta;
        s.GamepadStick = Stick;
        s.GamepadRightTrigger = RightTrigger;
        s.GamepadLeftTrigger = LeftTrigger;
        if (Typed != null) foreach (char c in Typed) s.TypedChars.Add(c);
    }

    public readonly bool Equals(InputFrame o) =>
        Keys == o.Keys && MouseButtons == o.MouseButtons && PointerPresent == o.PointerPresent && GamepadJump == o.GamepadJump &&
        GamepadStart == o.GamepadStart && FocusLost == o.FocusLost && Pointer == o.Pointer && PointerDelta == o.PointerDelta &&
        Stick == o.Stick && RightTrigger == o.RightTrigger && LeftTrigger == o.LeftTrigger && Typed == o.Typed;

    public override readonly bool Equals(object? obj) => obj is InputFrame o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(Keys, MouseButtons, Pointer, Stick);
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
