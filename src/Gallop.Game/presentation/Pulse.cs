using Gallop.Platform;

namespace Gallop.Game.Presentation;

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
