/*
 * Records the fastest fall while the capsule is airborne, then judges it on the first grounded
 * frame.
 */
using Gallop.Game.Cameras;
using Gallop.Platform;

namespace Gallop.Game.Presentation;

/// <summary>A jolt of the camera when the mount lands from a big jump (falling faster than <see cref="minFallSpeed"/>).</summary>
public sealed class LandingShake : Component
{
    public MovementCapsule? capsule;
    public CameraShake? cameraShake;
    public float minFallSpeed = 4.5f;
    public float seconds = 0.18f;
    public float amount = 0.05f;

    /// <summary>
    /// Starts true so a capsule that begins grounded causes no jolt.
    /// </summary>
    private bool _wasGrounded = true;
    private float _fastestFall;

    protected override void OnStarted() => capsule ??= GetComponent<MovementCapsule>();

    protected override void OnFrame()
    {
        if (capsule == null) return;
        bool grounded = capsule.isGrounded;
        // Falling is negative Y, hence the sign flip; rising cannot lift the peak.
        if (!grounded) _fastestFall = MathF.Max(_fastestFall, -capsule.velocity.Y);
        else if (!_wasGrounded)
        {
            if (_fastestFall >= minFallSpeed) cameraShake?.Shake(seconds, amount);
            // Cleared so each jump is judged alone.
            _fastestFall = 0f;
        }
        _wasGrounded = grounded;
    }
}
