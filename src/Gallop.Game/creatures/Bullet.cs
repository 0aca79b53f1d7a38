using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>A slow test shot: 0.1 units a frame forward for 10 s; it and a "Cube" it enters are both removed.</summary>
public sealed class Bullet : Component
{
    public const float Lifetime = 10f, StepPerFrame = 0.1f;

    protected override void OnStarted() => Destroy(Object, Lifetime);

    protected override void OnFrame() => Transform.Position += Transform.Forward * StepPerFrame;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Name != "Cube") return;
        Destroy(other.Object);
        Destroy(Object);
    }
}
