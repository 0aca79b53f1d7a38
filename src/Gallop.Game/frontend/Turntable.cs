using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>Turns its object slowly about the vertical axis, so a character on show is seen from every side.</summary>
public sealed class Turntable : Component
{
    public float degreesPerSecond = 18f;

    protected override void OnFrame() =>
        Transform.LocalRotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, degreesPerSecond * MathX.Deg2Rad * Time.DeltaTime);
}
