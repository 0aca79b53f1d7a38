using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Cameras;

/// <summary>
/// Shakes a camera while <see cref="shakeDuration"/> is positive: each frame its local position moves by a random
/// point in a sphere of <see cref="shakeAmount"/>. The position is read afresh every frame, so offsets add up and
/// the camera stays where the last one left it. Writing <see cref="shakeDuration"/> (or <see cref="Shake"/>) starts one.
/// </summary>
public sealed class CameraShake : Component
{
    public Transform? camTransform;
    public float shakeDuration;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;
    public Vector3 originalPos;

    /// <summary>When false the settings turned shaking off: requests are ignored.</summary>
    public bool allowed = true;

    // A stream of its own: the camera's wobble steers an autopilot that looks through it, so it must come out the
    // same whether or not a window draws the particles that share the world's stream for looks.
    private GameRandom? _rng;

    protected override void OnStarted() => _rng = new GameRandom(unchecked(World.Random.Seed * 17 + 3));

    /// <summary>Starts (or lengthens) a shake.</summary>
    public void Shake(float seconds, float amount)
    {
        if (!allowed) return;
        shakeDuration = MathF.Max(shakeDuration, seconds);
        shakeAmount = amount;
    }

    protected override void OnFrame()
    {
        if (camTransform == null) return;
        originalPos = camTransform.LocalPosition;
        // A remainder below a microsecond is rounding left by the frame steps, not time still to shake.
        if (shakeDuration > 1e-6f && allowed)
        {
            camTransform.LocalPosition = originalPos + (_rng ??= new GameRandom(World.Random.Seed)).InsideUnitSphere() * shakeAmount;
            shakeDuration -= Time.FrameDeltaTime * decreaseFactor;
        }
        else
        {
            shakeDuration = 0f;
            camTransform.LocalPosition = originalPos;
        }
    }
}
