using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Presentation;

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
