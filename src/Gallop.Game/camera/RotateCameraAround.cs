using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Cameras;

/// <summary>Orbits a camera round a subject at a steady speed, always looking at it (menu and shop showcases).</summary>
public sealed class RotateCameraAround : Component
{
    public SceneObject? cam;
    public SceneObject? ObjectLookAt;
    public float speed = 10f;

    protected override void OnStarted()
    {
        cam ??= Camera.Main(World)?.Object ?? World.FindWithTag("MainCamera");
        ObjectLookAt ??= Object;
    }

    protected override void OnFrame()
    {
        if (cam == null || !cam.IsAlive || ObjectLookAt == null || !ObjectLookAt.IsAlive) return;
        var centre = ObjectLookAt.Transform.Position;
        cam.Transform.LookAt(centre);
        cam.Transform.RotateAround(centre, Vector3.UnitY, speed * Time.FrameDeltaTime);
    }
}
