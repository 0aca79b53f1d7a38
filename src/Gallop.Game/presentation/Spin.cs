/*
 * Sets the starting yaw once, then adds a turn scaled by frame time.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Presentation;

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 90f;
    public float phase;

    protected override void OnStarted() => Transform.LocalRotation = MathX.Euler(0, phase, 0);

    /// <summary>
    /// At 90 degrees per second, a 0.02 s frame adds 1.8 degrees to the current rotation.
    /// </summary>
    protected override void OnFrame() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * Time.DeltaTime * MathX.Deg2Rad) * Transform.LocalRotation;
}
