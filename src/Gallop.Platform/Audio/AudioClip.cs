/*
 * Holds one mono sound with its sample rate and play time, copying the samples it is given so that
 * later writes to the caller's buffer cannot reach it.
 */
namespace Gallop.Platform;

/// <summary>An immutable mono sample buffer. Samples are −1..1.</summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        // A looping AudioSource takes its time modulo the clip's length, and with length 0 that
        // would give NaN, so empty input is refused.
        if (samples.IsEmpty) throw new ArgumentException($"Audio clip \"{name}\" has no samples.", nameof(samples));
        this.name = name;
        SampleRate = sampleRate;
        _samples = samples.ToArray();
        length = _samples.Length / (float)sampleRate;
    }

    public string name { get; }

    /// <summary>Seconds of playback at pitch 1.</summary>
    public float length { get; }

    public int SampleRate { get; }
    public int SampleCount => _samples.Length;
    public ReadOnlySpan<float> Samples => _samples;

    public override string ToString() => $"{name} ({length:0.###} s)";
}
