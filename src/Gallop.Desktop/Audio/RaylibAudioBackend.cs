using Gallop.Platform;
using Raylib_cs;

namespace Gallop.Desktop.Audio;

/// <summary>
/// Raylib's audio device. <see cref="TryCreate"/> returns null (said once in the log) when no device opens.
/// Each clip is uploaded once; every voice of every source plays on its own alias of the clip's sound, so the
/// same clip can sound on several sources at once. Whether a voice plays is the runtime's call; this only follows.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private sealed class Channel
    {
        public Sound Sound;
        public AudioClip? Clip;
        public int Serial;
        public long Seen;
    }

    private readonly Dictionary<AudioClip, Sound> _sounds = new();
    private readonly Dictionary<AudioClip, Stack<Sound>> _freeAliases = new();
    private readonly Dictionary<(AudioSource Source, int Voice), Channel> _channels = new();
    private readonly Stack<Channel> _freeChannels = new();
    private long _frame;
    private bool _paused;
    private bool _disposed;

    private RaylibAudioBackend() { }

    public static IAudioBackend? TryCreate(Log log)
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                var b = new RaylibAudioBackend();
                foreach (var clip in SoundLibrary.All()) b.Upload(clip);
                return b;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No native library means no device, which the game handles by staying silent.
        }
        // Said once per window, in that window's log.
        log.Info("Audio: no device; running silent.");
        return null;
    }

    private unsafe Sound Upload(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound)) return sound;
        var samples = clip.Samples;
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            // Raylib copies the wave into the sound's buffer, so the pinned array only has to live for this call.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _sounds[clip] = sound;
        return sound;
    }

    public void Update(World world)
    {
        if (_disposed) return;
        var audio = world.GetSystem<AudioSystem>();
        _frame++;
        bool paused = world.Time.TimeScale <= 0f;
        var sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            for (int v = 0; v < source.VoiceCount; v++)
            {
                ref readonly var voice = ref source.GetVoice(v);
                var key = (source, v);
                if (!voice.Playing)
                {
                    if (_channels.Remove(key, out var gone)) Release(gone);
                    continue;
                }
                if (!_channels.TryGetValue(key, out var ch))
                {
                    ch = _freeChannels.Count > 0 ? _freeChannels.Pop() : new Channel();
                    _channels[key] = ch;
                }
                if (ch.Clip != voice.Clip || ch.Serial != voice.Serial)
                {
                    if (ch.Clip != null) ReturnAlias(ch);
                    ch.Clip = voice.Clip;
                    ch.Serial = voice.Serial;
                    ch.Sound = RentAlias(voice.Clip!);
                    Raylib.PlaySound(ch.Sound);
                    if (paused) Raylib.PauseSound(ch.Sound);
                }
                else if (!paused && voice.IsMain && source.loop && !Raylib.IsSoundPlaying(ch.Sound))
                {
                    // The device's copy ran out a moment before the runtime wrapped the loop.
                    Raylib.PlaySound(ch.Sound);
                }
                Raylib.SetSoundVolume(ch.Sound, audio.GainOf(source, voice));
                Raylib.SetSoundPitch(ch.Sound, MathF.Max(0.05f, source.pitch));
                ch.Seen = _frame;
            }
        }
        // Voices of sources that went away (disabled or destroyed) are no longer listed.
        foreach (var pair in _channels)
        {
            if (pair.Value.Seen == _frame) continue;
            _channels.Remove(pair.Key);
            Release(pair.Value);
        }
        if (paused != _paused)
        {
            _paused = paused;
            foreach (var pair in _channels)
            {
                if (paused) Raylib.PauseSound(pair.Value.Sound);
                else Raylib.ResumeSound(pair.Value.Sound);
            }
        }
    }

    private Sound RentAlias(AudioClip clip)
    {
        if (_freeAliases.TryGetValue(clip, out var free) && free.Count > 0) return free.Pop();
        return Raylib.LoadSoundAlias(Upload(clip));
    }

    private void ReturnAlias(Channel ch)
    {
        Raylib.StopSound(ch.Sound);
        if (!_freeAliases.TryGetValue(ch.Clip!, out var free))
        {
            free = new Stack<Sound>();
            _freeAliases[ch.Clip!] = free;
        }
        free.Push(ch.Sound);
        ch.Clip = null;
    }

    private void Release(Channel ch)
    {
        if (ch.Clip != null) ReturnAlias(ch);
        ch.Serial = 0;
        _freeChannels.Push(ch);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var pair in _channels) Release(pair.Value);
        _channels.Clear();
        foreach (var pair in _freeAliases)
            while (pair.Value.Count > 0) Raylib.UnloadSoundAlias(pair.Value.Pop());
        foreach (var pair in _sounds) Raylib.UnloadSound(pair.Value);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
