using System.Globalization;
using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>
/// The player's settings, kept in the settings store under keys of their own ("Settings.…"): volumes, key and
/// pad bindings, UI size, window mode, frame cap and vertical sync, camera shake and colour cues. Read when the
/// world starts, applied at once to the audio, the input facade and the UI, and written on every change. A bad
/// stored value loses only itself (said in the log). Also starts each scene's music.
/// </summary>
public sealed class GameSettings : WorldSystem
{
    public const string MasterKey = "Settings.MasterVolume";
    public const string MusicKey = "Settings.MusicVolume";
    public const string EffectsKey = "Settings.EffectsVolume";
    public const string UiScaleKey = "Settings.UiScale";
    public const string FullscreenKey = "Settings.Fullscreen";
    public const string FrameCapKey = "Settings.FrameCap";
    public const string VSyncKey = "Settings.VSync";
    public const string ShakeKey = "Settings.CameraShake";
    public const string CuesKey = "Settings.ColourCues";
    public const string KeysPrefix = "Settings.Keys.";
    public const string PadPrefix = "Settings.Pad.";

    /// <summary>Frame caps the screen steps through; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    public float MasterVolume { get; private set; } = 1f;
    public float MusicVolume { get; private set; } = 0.6f;
    public float EffectsVolume { get; private set; } = 1f;
    public float UiScale { get; private set; } = 1f;
    public bool Fullscreen { get; private set; }
    public int FrameCap { get; private set; } = 60;
    public bool VSync { get; private set; } = true;
    public bool CameraShake { get; private set; } = true;
    /// <summary>Every state shown by colour is also shown by a mark or a word (a tick, ON/OFF, a padlock).</summary>
    public bool ColourCues { get; private set; } = true;

    /// <summary>Counts changes to the window's settings, so the window host applies them once each.</summary>
    public int WindowVersion { get; private set; }

    /// <summary>Raised after any change, for screens that show the values.</summary>
    public event Action? Changed;

    private SettingsStore Store => World.Settings;
    private InputBindings Bindings => World.GetSystem<InputFacade>().Bindings;
    private bool _loading;

    protected override void Initialize()
    {
        _loading = true;
        MasterVolume = Volume(MasterKey, MasterVolume);
        MusicVolume = Volume(MusicKey, MusicVolume);
        EffectsVolume = Volume(EffectsKey, EffectsVolume);
        UiScale = Clamped(UiScaleKey, UiScale, 0.7f, 1f);
        Fullscreen = Flag(FullscreenKey, Fullscreen);
        int cap = Store.GetInt(FrameCapKey, FrameCap);
        if (Array.IndexOf(FrameCaps, cap) >= 0) FrameCap = cap;
        else World.Log.Error($"Settings: frame cap {cap} is not one of {string.Join(", ", FrameCaps)}; using {FrameCap}.");
        VSync = Flag(VSyncKey, VSync);
        CameraShake = Flag(ShakeKey, CameraShake);
        ColourCues = Flag(CuesKey, ColourCues);
        for (var a = (GameAction)0; a < GameAction.Count; a++)
        {
            var keys = Store.GetString(KeysPrefix + a);
            if (keys.Length > 0 && Bindings.LoadKeys(a, keys) is { } problem)
                World.Log.Error($"Settings: the keys for {InputBindings.Describe(a)} ({keys}): {problem}; the rest are kept.");
            var pad = Store.GetString(PadPrefix + a);
            if (pad.Length == 0) continue;
            if (!Enum.TryParse<PadButton>(pad, out var b) || !Enum.IsDefined(b) || Bindings.TrySetPad(a, b) is { } why)
                World.Log.Error($"Settings: the pad button for {InputBindings.Describe(a)} (\"{pad}\") cannot be used; keeping {InputBindings.Describe(Bindings.PadOf(a))}.");
        }
        _loading = false;
        Apply();
    }

    private float Volume(string key, float fallback) => Clamped(key, fallback, 0f, 1f);

    private float Clamped(string key, float fallback, float min, float max)
    {
        if (!Store.HasKey(key)) return fallback;
        float v = Store.GetFloat(key, float.NaN);
        if (float.IsFinite(v) && v >= min && v <= max) return v;
        World.Log.Error($"Settings: \"{key}\" is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; using {fallback.ToString(CultureInfo.InvariantCulture)}.");
        return fallback;
    }

    private bool Flag(string key, bool fallback)
    {
        if (!Store.HasKey(key)) return fallback;
        int v = Store.GetInt(key, -1);
        if (v is 0 or 1) return v == 1;
        World.Log.Error($"Settings: \"{key}\" is not 0 or 1; using {(fallback ? 1 : 0)}.");
        return fallback;
    }

    private void Apply()
    {
        var audio = World.GetSystem<AudioSystem>();
        audio.MasterVolume = MasterVolume;
        audio.MusicVolume = MusicVolume;
        audio.EffectsVolume = EffectsVolume;
        World.GetSystem<UiSystem>().UserScale = UiScale;
        if (!_loading) Changed?.Invoke();
    }

    // ---- changes (each stored at once) ----

    public void SetMasterVolume(float v) { MasterVolume = Math.Clamp(v, 0f, 1f); Store.SetFloat(MasterKey, MasterVolume); Apply(); }
    public void SetMusicVolume(float v) { MusicVolume = Math.Clamp(v, 0f, 1f); Store.SetFloat(MusicKey, MusicVolume); Apply(); }
    public void SetEffectsVolume(float v) { EffectsVolume = Math.Clamp(v, 0f, 1f); Store.SetFloat(EffectsKey, EffectsVolume); Apply(); }
    public void SetUiScale(float v) { UiScale = Math.Clamp(v, 0.7f, 1f); Store.SetFloat(UiScaleKey, UiScale); Apply(); }

    public void SetFullscreen(bool on)
    {
        Fullscreen = on;
        Store.SetInt(FullscreenKey, on ? 1 : 0);
        WindowVersion++;
        Apply();
    }

    public void SetFrameCap(int cap)
    {
        if (Array.IndexOf(FrameCaps, cap) < 0) throw new ArgumentOutOfRangeException(nameof(cap), cap, $"Frame caps are {string.Join(", ", FrameCaps)}.");
        FrameCap = cap;
        Store.SetInt(FrameCapKey, cap);
        WindowVersion++;
        Apply();
    }

    public void SetVSync(bool on)
    {
        VSync = on;
        Store.SetInt(VSyncKey, on ? 1 : 0);
        WindowVersion++;
        Apply();
    }

    public void SetCameraShake(bool on)
    {
        CameraShake = on;
        Store.SetInt(ShakeKey, on ? 1 : 0);
        ApplyShake();
        Apply();
    }

    private readonly List<Cameras.CameraShake> _shakers = new();

    // Cameras of the scene on screen follow the choice; each scene's are told when it loads.
    private void ApplyShake()
    {
        World.FindAll(_shakers, includeInactive: true);
        foreach (var s in _shakers) s.allowed = CameraShake;
        _shakers.Clear();
    }
    public void SetColourCues(bool on) { ColourCues = on; Store.SetInt(CuesKey, on ? 1 : 0); Apply(); }

    /// <summary>Binds a key; null when done, else why not (nothing changes then).</summary>
    public string? SetKey(GameAction action, int slot, Key key)
    {
        var why = Bindings.TrySetKey(action, slot, key);
        if (why == null) { Store.SetString(KeysPrefix + action, Bindings.SaveKeys(action)); Apply(); }
        return why;
    }

    public string? SetPad(GameAction action, PadButton button)
    {
        var why = Bindings.TrySetPad(action, button);
        if (why == null) { Store.SetString(PadPrefix + action, button.ToString()); Apply(); }
        return why;
    }

    /// <summary>Every key and pad button back as shipped.</summary>
    public void ResetControls()
    {
        Bindings.Reset();
        for (var a = (GameAction)0; a < GameAction.Count; a++)
        {
            Store.DeleteKey(KeysPrefix + a);
            Store.DeleteKey(PadPrefix + a);
        }
        Apply();
    }

    // ---- music ----

    public const string MenuTune = "tune_menu";
    public const string RaceTune = "tune_race";

    /// <summary>Every scene has its tune: the race's canter in a race, the menu's walk everywhere else.</summary>
    protected override void SceneLoaded()
    {
        ApplyShake();
        var clip = SoundLibrary.Get(World.Scenes.ActiveName == "Race" ? RaceTune : MenuTune);
        var source = World.CreateObject("Music").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = true;
        source.music = true;
        source.Play();
    }
}
