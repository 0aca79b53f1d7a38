using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Cameras;

/// <summary>
/// Wobbles an object's rotation (a fence that took a knock): each frame the four parts of the rotation it had when
/// the shake began are offset by up to a tenth of the intensity, and the intensity falls by <see cref="shake_decay"/>
/// per frame. It stops when the intensity is spent or <see cref="ShakeDuration"/> has passed; nothing is restored.
/// </summary>
public sealed class ShakeObject : Component
{
    public Quaternion originRotation = Quaternion.Identity;
    public float ShakeDuration = 5f;
    public float shake_decay = 0.002f;
    public float shake_intensity = 0.3f;
    public bool StartShake;
    public bool ShakeOnEnable;
    public float temp_shake_intensity;
    public float currentTime;

    protected override void OnEnabled()
    {
        if (ShakeOnEnable) Shake();
    }

    public void Shake()
    {
        originRotation = Transform.Rotation;
        StartShake = true;
        temp_shake_intensity = shake_intensity;
        currentTime = 0f;
    }

    /// <summary>True while the shake still runs.</summary>
    public bool Shaking => StartShake && temp_shake_intensity > 0f && currentTime < ShakeDuration;

    protected override void OnFrame()
    {
        if (!Shaking) return;
        var rng = World.LooksRandom;
        float k = temp_shake_intensity;
        var q = new Quaternion(
            originRotation.X + rng.Range(-k, k) * 0.1f,
            originRotation.Y + rng.Range(-k, k) * 0.1f,
            originRotation.Z + rng.Range(-k, k) * 0.1f,
            originRotation.W + rng.Range(-k, k) * 0.1f);
        Transform.Rotation = Quaternion.Normalize(q);
        temp_shake_intensity -= shake_decay;
        currentTime += Time.FrameDeltaTime;
    }
}
