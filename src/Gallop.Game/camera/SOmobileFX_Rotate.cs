using System.Numerics;

namespace Gallop.Game.Cameras;

/// <summary>Turns about its own axes at <see cref="rotation"/> degrees per second.</summary>
public sealed class SOmobileFX_Rotate : SOmobileFX_Abstract
{
    public Vector3 rotation;

    protected override void OnFrame() => singleTransform?.Rotate(rotation * Time.FrameDeltaTime);
}
