using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Presentation;

/// <summary>Holds its object at a fixed height above the ground while its parent moves (a pad under a bobbing pickup).</summary>
public sealed class KeepHeight : Component
{
    public float height;

    protected override void OnLateFrame()
    {
        var p = Transform.Position;
        if (p.Y != height) Transform.Position = new Vector3(p.X, height, p.Z);
    }
}
