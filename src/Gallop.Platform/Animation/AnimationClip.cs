namespace Gallop.Platform;

/// <summary>How a clip's time maps to its pose once it passes the end.</summary>
public enum WrapMode
{
    /// <summary>Whatever the clip animation's own wrap mode says (Once if that is Default too).</summary>
    Default,
    /// <summary>Plays to the end, then stops and rewinds.</summary>
    Once,
    Loop,
    PingPong,
    /// <summary>Holds the last pose and keeps playing until stopped.</summary>
    ClampForever,
}

/// <summary>A named animation clip: its length and how it wraps. Poses come from procedural rigs that read the
/// clip's weight and time, so there are no key frames here.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, WrapMode wrapMode = WrapMode.Default)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip \"{name}\" needs a positive length in seconds.");
        this.name = name;
        this.length = length;
        this.wrapMode = wrapMode;
    }

    public string name { get; }
    public float length { get; }
    public WrapMode wrapMode { get; }

    public override string ToString() => $"{name} ({length:0.###} s)";
}

/// <summary>A clip's share of a pose: its effective blend weight and where in the clip it is.</summary>
public readonly struct ClipWeight
{
    public ClipWeight(string clipName, float weight, float time, float phase)
    {
        this.clipName = clipName;
        this.weight = weight;
        this.time = time;
        this.phase = phase;
    }

    public readonly string clipName;
    public readonly float weight;
    /// <summary>Seconds played (loops included).</summary>
    public readonly float time;
    /// <summary>Where the pose is within the clip, 0..1, after wrapping (a ping-pong clip runs back down).</summary>
    public readonly float phase;

    public override string ToString() => $"{clipName} w={weight:0.###} phase={phase:0.###}";

    internal static float Phase(float time, float length, WrapMode wrap)
    {
        float n = time / length;
        switch (wrap)
        {
            case WrapMode.Loop:
                return n - MathF.Floor(n);
            case WrapMode.PingPong:
                float m = n % 2f;
                return m <= 1f ? m : 2f - m;
            default:
                return Math.Clamp(n, 0f, 1f);
        }
    }
}
