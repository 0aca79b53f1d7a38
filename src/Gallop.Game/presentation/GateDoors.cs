using Gallop.Platform;

namespace Gallop.Game.Presentation;

/// <summary>A door leaf: its hinge and which way (±X) it reaches from the hinge.</summary>
public readonly record struct GateDoor(Transform Hinge, int Direction);

/// <summary>
/// Poses the start gates' doors from the "open" clip of the clip animation beside it: shut until the clip plays,
/// swinging forward as it runs, and held open once it has played.
/// </summary>
public sealed class GateDoors : Component
{
    /// <summary>The clip of the gates' clip animation that opens the doors.</summary>
    public const string OpenClip = "open";

    public readonly List<GateDoor> doors = new();
    /// <summary>How far a door swings forward, in degrees.</summary>
    public float openAngle = 105f;

    private ClipAnimation? _anim;
    private float _shown = -1f;
    private bool _played;

    /// <summary>0 shut … 1 fully open, as last drawn.</summary>
    public float Openness => _shown < 0f ? 0f : _shown;

    protected override void OnCreated() => _anim = GetComponent<ClipAnimation>();

    protected override void OnStarted() => Pose(0f);

    protected override void OnLateFrame()
    {
        float t = 0f;
        if (_anim != null && _anim.Enabled)
        {
            var state = _anim[OpenClip];
            if (state != null && state.enabled)
            {
                t = MathX.Clamp01(state.time / state.length);
                _played = true;
            }
            else if (_played) t = 1f;
        }
        else _played = false;
        if (t != _shown) Pose(t);
    }

    private void Pose(float t)
    {
        _shown = t;
        // Spring-loaded doors: fast out of the latch, easing into their stops.
        float e = 1f - (1f - t) * (1f - t) * (1f - t);
        for (int i = 0; i < doors.Count; i++)
        {
            var d = doors[i];
            // A leaf reaching +X swings forward (+Z) under a negative yaw, a leaf reaching −X under a positive one.
            d.Hinge.LocalRotation = MathX.Euler(0, -d.Direction * openAngle * e, 0);
        }
    }
}
