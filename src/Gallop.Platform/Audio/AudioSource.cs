namespace Gallop.Platform;

/// <summary>
/// Plays a clip, and short one-shots over it. Whether it is playing is tracked here, on game time scaled by
/// <see cref="pitch"/>, so the game behaves the same with or without a sound device. Disabling the source stops it, and a disabled source does not start.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shots that can sound at once on one source; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 4;

    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    /// <summary>Music rather than an effect: heard at the music volume instead of the effects volume.</summary>
    public bool music;
    public bool mute;
    /// <summary>0 plain stereo, 1 fully positional (fades with distance from the listener).</summary>
    public float spatialBlend;
    /// <summary>Play <see cref="clip"/> when the source is enabled. Off by default: scenes ask for it.</summary>
    public bool playOnAwake;

    // Voice 0 is the clip; the rest are one-shots.
    private AudioVoice[] _voices = new AudioVoice[1 + MaxOneShots];
    private int _serial;
    internal int SystemSlot = -1;

    /// <summary>The clip or any one-shot is sounding.</summary>
    public bool isPlaying
    {
        get
        {
            for (int i = 0; i < _voices.Length; i++)
                if (_voices[i].Playing) return true;
            return false;
        }
    }

    /// <summary>Seconds into <see cref="clip"/> (0 when it is not playing).</summary>
    public float time => _voices[0].Playing ? _voices[0].Time : 0f;

    public int VoiceCount => _voices.Length;

    /// <summary>What voice <paramref name="index"/> plays: 0 is the clip, the rest one-shots. Read by audio backends.</summary>
    public ref readonly AudioVoice GetVoice(int index) => ref _voices[index];

    /// <summary>Plays <see cref="clip"/> from the start. Without a clip, or on a disabled source, nothing happens.</summary>
    public void Play()
    {
        if (clip == null || !Live) return;
        _voices[0] = new AudioVoice(clip, 1f, isMain: true, ++_serial);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever is playing; <see cref="clip"/> is untouched.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !Live) return;
        int slot = 1;
        for (int i = 1; i < _voices.Length; i++)
        {
            if (!_voices[i].Playing) { slot = i; break; }
            if (_voices[i].Serial < _voices[slot].Serial) slot = i;
        }
        _voices[slot] = new AudioVoice(oneShot, volumeScale, isMain: false, ++_serial);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop() => Array.Clear(_voices);

    /// <summary>Advances playback by <paramref name="dt"/> seconds of game time.</summary>
    internal void Advance(float dt)
    {
        float step = dt * MathF.Max(0f, pitch);
        if (step <= 0f) return;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!v.Playing) continue;
            v.Time += step;
            float len = v.Clip!.length;
            if (v.Time < len) continue;
            // The main voice follows the loop flag as it stands now, so clearing it lets the clip run out.
            if (i == 0 && loop) v.Time %= len;
            else v = default;
        }
    }

    protected override void OnEnabled()
    {
        World.GetSystem<AudioSystem>().Add(this);
        if (playOnAwake) Play();
    }

    protected override void OnDisabled()
    {
        Stop();
        World.GetSystem<AudioSystem>().Remove(this);
    }

    protected override void OnCopied()
    {
        _voices = new AudioVoice[1 + MaxOneShots];
        SystemSlot = -1;
    }
}

/// <summary>One sound of a source: which clip, how far in, and a serial that changes whenever it is (re)started.</summary>
public struct AudioVoice
{
    internal AudioVoice(AudioClip clip, float volumeScale, bool isMain, int serial)
    {
        Clip = clip;
        VolumeScale = volumeScale;
        Serial = serial;
        Time = 0f;
        IsMain = isMain;
    }

    public AudioClip? Clip { get; private set; }
    public float VolumeScale { get; private set; }
    public int Serial { get; private set; }
    public float Time { get; internal set; }
    /// <summary>The source's own clip (follows its loop flag) rather than a one-shot.</summary>
    public bool IsMain { get; private set; }
    public readonly bool Playing => Clip != null;
}
