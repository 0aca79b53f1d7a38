using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Cameras;

/// <summary>Turns slowly about the world vertical, 5 degrees per second (a turntable's floor).</summary>
public sealed class GroundRotate : Component
{
    private Transform? _own;

    protected override void OnStarted() => _own = Transform;

    protected override void OnFrame()
    {
        if (_own == null) return;
        _own.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 5f * Time.FrameDeltaTime * MathX.Deg2Rad) * _own.Rotation;
    }
}
