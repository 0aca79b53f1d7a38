using System.Numerics;

namespace Gallop.Game.Cameras;

/// <summary>Drifts along its own axes at <see cref="moveby"/> units per second (clouds, banners).</summary>
public sealed class SOmobileFX_MoveBy : SOmobileFX_Abstract
{
    public Vector3 moveby;

    protected override void OnFrame()
    {
        var t = singleTransform;
        if (t == null) return;
        t.LocalPosition += Vector3.Transform(moveby * Time.FrameDeltaTime, t.LocalRotation);
    }
}
