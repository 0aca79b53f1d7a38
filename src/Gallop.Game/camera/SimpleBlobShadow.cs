using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Cameras;

/// <summary>A soft round shadow that keeps to the ground under <see cref="FollowBone"/> (over jumps and hills).</summary>
public sealed class SimpleBlobShadow : Component
{
    public SceneObject? FollowBone;
    public float Yoffset;
    public int GroundLayerMask = ~0;
    public float rayDist = 10f;

    private PhysicsWorld? _physics;

    protected override void OnStarted() => _physics = World.GetSystem<PhysicsWorld>();

    protected override void OnFrame()
    {
        if (FollowBone == null || !FollowBone.IsAlive || _physics == null) return;
        var from = FollowBone.Transform.Position;
        if (_physics.Raycast(new Ray(from, -Vector3.UnitY), out var hit, rayDist, GroundLayerMask))
            Transform.Position = hit.Point + new Vector3(0f, Yoffset, 0f);
    }
}
