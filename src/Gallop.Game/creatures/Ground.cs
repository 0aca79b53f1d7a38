using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>Where a spawn lands: straight down from a point onto whatever is below.</summary>
public static class Ground
{
    public const float ProbeLength = 1000f;

    /// <summary>The point hit by a ray cast down from <paramref name="from"/>, or the point itself when nothing is below.</summary>
    public static Vector3 DetectGround(World world, Vector3 from)
    {
        var physics = world.GetSystem<PhysicsWorld>();
        return physics.Raycast(new Ray(from, -Vector3.UnitY), out var hit, ProbeLength) ? hit.Point : from;
    }
}
