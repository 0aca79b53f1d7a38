using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Presentation;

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
