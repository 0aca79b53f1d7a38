using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// The live audio sources, the listener and the global listener volume. Playback time advances after the
/// frame's sequences; the device backend, if any, is brought in line in the late phase.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    /// <summary>A fully positional source is at full volume up to this distance from the listener…</summary>
    public const float NearDistance = 5f;
    /// <summary>…and falls off as NearDistance / distance beyond it, down to silence here.</summary>
    public const float FarDistance = 80f;

    private readonly List<AudioSource> _sources = new();
    private float _listenerVolume = 1f;

    public override int Order => 200;

    /// <summary>The listener volume, 0..1 (starts at 1 on every launch).</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public IAudioBackend? Backend { get; set; }

    /// <summary>The player's volumes, 0..1 (the settings screen): all sound, then music and effects apart. The
    /// listener volume stays the menu's sound toggle on top.</summary>
    public float MasterVolume { get => _master; set => _master = Unit(value); }
    public float MusicVolume { get => _music; set => _music = Unit(value); }
    public float EffectsVolume { get => _effects; set => _effects = Unit(value); }
    private float _master = 1f, _music = 1f, _effects = 1f;

    private static float Unit(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    /// <summary>Enabled sources on active objects.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Where the listener is: the main camera, as of the last late phase.</summary>
    public Vector3 ListenerPosition { get; private set; }
    public Quaternion ListenerRotation { get; private set; } = Quaternion.Identity;

    // The listener comes from the camera registry; making it now keeps the system list from changing under a
    // phase that is being stepped.
    protected internal override void Initialize() => World.GetSystem<CameraRegistry>();

    internal void Add(AudioSource s)
    {
        if (s.SystemSlot >= 0) return;
        s.SystemSlot = _sources.Count;
        _sources.Add(s);
    }

    internal void Remove(AudioSource s)
    {
        int slot = s.SystemSlot;
        if (slot < 0) return;
        int last = _sources.Count - 1;
        var moved = _sources[last];
        _sources[slot] = moved;
        moved.SystemSlot = slot;
        _sources.RemoveAt(last);
        s.SystemSlot = -1;
    }

    protected internal override void UpdatePhase(float dt, float unscaledDt)
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(dt);
    }

    protected internal override void LatePhase(float dt, float unscaledDt)
    {
        var cam = Camera.Main(World);
        if (cam != null)
        {
            ListenerPosition = cam.Transform.Position;
            ListenerRotation = cam.Transform.Rotation;
        }
        Backend?.Update(World);
    }

    /// <summary>The gain a voice of <paramref name="source"/> is heard at: its volume, the one-shot's scale,
    /// the listener volume and, for positional sources, the fall-off with distance.</summary>
    public float GainOf(AudioSource source, in AudioVoice voice)
    {
        if (source.mute) return 0f;
        float gain = Math.Clamp(source.volume, 0f, 1f) * voice.VolumeScale * _listenerVolume * _master * (source.music ? _music : _effects);
        float blend = Math.Clamp(source.spatialBlend, 0f, 1f);
        if (blend > 0f)
        {
            float d = Vector3.Distance(source.Transform.Position, ListenerPosition);
            float fall = d <= NearDistance ? 1f : d >= FarDistance ? 0f : NearDistance / d;
            gain *= 1f + (fall - 1f) * blend;
        }
        return gain;
    }
}
