/*
 * Rewrites its object's local position each frame as a sine offset from where it started.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Presentation;

/// <summary>Floats its object up and down.</summary>
public sealed class Bob : Component
{
    public float height = 0.2f;
    public float period = 1f;
    private Vector3 _base;
    private float _t;

    protected override void OnStarted() => _base = Transform.LocalPosition;

    protected override void OnFrame()
    {
        _t += Time.DeltaTime;
        // With the defaults, 0.25 s gives the peak, 0.2 up.
        Transform.LocalPosition = _base + new Vector3(0, MathF.Sin(_t * MathF.Tau / period) * height, 0);
    }
}
