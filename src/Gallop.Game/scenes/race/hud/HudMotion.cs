using System.Numerics;
using Gallop.Game.Mission;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race.Hud;

/// <summary>
/// Pops an element in when it shows (and, for labels, when their text changes), optionally drifting it upward.
/// Runs on real time: the end panels show in slow motion and the pause panel at a standstill.
/// </summary>
public sealed class PopOnShow : Component
{
    public float from = 0.5f;
    public float duration = 0.28f;
    public bool onTextChange;
    /// <summary>Reference pixels per second to drift up while shown (the pickup banner).</summary>
    public float rise;

    private UiRect? _rect;
    private UiText? _text;
    private Vector2 _home;
    private float _t;
    private int _version;

    protected override void OnCreated()
    {
        _rect = GetComponent<UiRect>();
        _text = GetComponent<UiText>();
        if (_rect != null) _home = _rect.anchoredPosition;
    }

    protected override void OnEnabled() => Restart();

    private void Restart()
    {
        _t = 0f;
        if (_text != null) _version = _text.Version;
        if (_rect == null) return;
        _rect.scale = from;
        _rect.anchoredPosition = _home;
    }

    protected override void OnFrame()
    {
        if (_rect == null) return;
        if (onTextChange && _text != null && _text.Version != _version) Restart();
        float dt = Time.UnscaledDeltaTime;
        _t += dt;
        float k = duration <= 0f ? 1f : Math.Clamp(_t / duration, 0f, 1f);
        _rect.scale = from + (1f - from) * EaseOutBack(k);
        if (rise != 0f) _rect.anchoredPosition = _home - new Vector2(0f, rise * _t);
    }

    private static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}

/// <summary>A gentle breathing scale for the button the player should press next.</summary>
public sealed class Pulse : Component
{
    public float amount = 0.05f;
    public float speed = 4f;
    private UiRect? _rect;
    private float _t;

    protected override void OnCreated() => _rect = GetComponent<UiRect>();

    protected override void OnFrame()
    {
        if (_rect == null) return;
        _t += Time.UnscaledDeltaTime;
        _rect.scale = 1f + amount * MathF.Sin(_t * speed);
    }

    protected override void OnDisabled()
    {
        if (_rect != null) _rect.scale = 1f;
    }
}

/// <summary>The tutorial's pointing hand: taps toward its control, on real time since the race is in slow motion.</summary>
public sealed class HandBob : Component
{
    /// <summary>Unit direction the finger points in (reference space, y down).</summary>
    public Vector2 direction = new(0f, 1f);
    public float distance = 14f;
    private UiRect? _rect;
    private Vector2 _home;
    private float _t;

    protected override void OnCreated()
    {
        _rect = GetComponent<UiRect>();
        if (_rect != null) _home = _rect.anchoredPosition;
    }

    protected override void OnFrame()
    {
        if (_rect == null) return;
        _t += Time.UnscaledDeltaTime;
        float s = 0.5f + 0.5f * MathF.Sin(_t * 7f);
        _rect.anchoredPosition = _home + direction * (distance * s);
    }
}

/// <summary>Moves the goals tray with its animation states: out of view during "QuestSlide", back during "QuestSlideR".</summary>
public sealed class TraySlide : Component
{
    public AnimationController? anim;
    public float shownX;
    public float hiddenX;
    private UiRect? _rect;

    protected override void OnCreated()
    {
        _rect = GetComponent<UiRect>();
        anim ??= GetComponent<AnimationController>();
    }

    protected override void OnFrame()
    {
        if (_rect == null || anim == null) return;
        float k = Math.Clamp(anim.NormalizedTime, 0f, 1f);
        k = k * k * (3f - 2f * k);
        float x;
        if (anim.IsInState(questOpenClose.SlideOut)) x = shownX + (hiddenX - shownX) * k;
        else if (anim.IsInState(questOpenClose.SlideIn)) x = hiddenX + (shownX - hiddenX) * k;
        else x = shownX;
        _rect.anchoredPosition = new Vector2(x, _rect.anchoredPosition.Y);
    }
}

/// <summary>
/// The stars of an end panel: once the score sheet shows, fills in as many as the mission manager awarded, one
/// after another.
/// </summary>
public sealed class EndStars : Component
{
    public SceneObject? scoreSheet;
    /// <summary>The filled stars, left to right; each sits over an empty one.</summary>
    public List<UiImage> filled = new();
    public float interval = 0.3f;
    private float _t;
    private int _shown;
    private bool _revealing;

    public int Shown => _shown;

    protected override void OnEnabled()
    {
        _t = 0f;
        _shown = 0;
        _revealing = false;
        foreach (var s in filled) s.Object.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!_revealing)
        {
            if (scoreSheet == null || !scoreSheet.ActiveInHierarchy) return;
            _revealing = true;
        }
        var qm = QuestManager.ins;
        int target = qm == null ? 0 : Math.Clamp(qm.stars, 0, filled.Count);
        if (_shown >= target) return;
        _t += Time.UnscaledDeltaTime;
        if (_t < interval) return;
        _t = 0f;
        filled[_shown++].Object.SetActive(true);
    }
}

/// <summary>A keyboard shortcut for an on-screen button (Escape for pause): clicks it when it could be clicked.</summary>
public sealed class KeyShortcut : Component
{
    public UiButton? button;
    public Key key = Key.Escape;
    private InputFacade? _input;

    protected override void OnStarted() => _input = World.GetSystem<InputFacade>();

    protected override void OnFrame()
    {
        if (_input != null && button != null && _input.GetKeyDown(key)) button.Press();
    }
}

/// <summary>Flashes "GO!" when the riders are released, the moment the countdown's last digit has gone.</summary>
public sealed class StartFlash : Component
{
    public SceneObject? banner;
    public float showFor = 0.9f;
    private bool _fired;
    private float _t;

    protected override void OnFrame()
    {
        var m = MountControllerC.ins;
        if (!_fired)
        {
            if (m == null || !m.StartRace) return;
            _fired = true;
            banner?.SetActive(true);
            return;
        }
        if (banner == null || !banner.ActiveSelf) return;
        _t += Time.UnscaledDeltaTime;
        if (_t >= showFor) banner.SetActive(false);
    }
}
