using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Presentation;

/// <summary>Keeps its object looking at a target (the end-of-run camera).</summary>
public sealed class LookAtTarget : Component
{
    public Transform? target;
    public float height = 1f;

    protected override void OnLateFrame()
    {
        if (target != null && target.Object.IsAlive) Transform.LookAt(target.Position + new Vector3(0, height, 0));
    }
}
