using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Cameras;

/// <summary>
/// The shop's turntable camera: dragging spins it round the horse and zooms in (field of view toward 37);
/// left alone it drifts slowly and eases back out to 43. The orbit step is applied once per frame.
/// </summary>
public sealed class RotateController : Component
{
    public const float IdleFieldOfView = 43f;
    public const float DragFieldOfView = 37f;
    public const float MaxFieldOfView = 45f;

    public SceneObject? target;
    public float rotateSpeed = 5f;
    public float x;
    /// <summary>On the desktop the pointer moves without a drag: count its movement only while a button is held.</summary>
    public bool requireDrag = true;

    private InputFacade? _input;

    protected override void OnStarted() => _input = World.GetSystem<InputFacade>();

    protected override void OnFrame()
    {
        float dt = Time.FrameDeltaTime;
        float a = _input == null || (requireDrag && !_input.GetMouseButton(0)) ? 0f : _input.GetAxis(InputFacade.MouseX);
        var cam = Camera.Main(World);
        float zoom;
        if (a == 0f)
        {
            x = MathX.Lerp(x, rotateSpeed * 0.02f, dt * 10f);
            zoom = IdleFieldOfView;
        }
        else
        {
            x = MathX.Lerp(x, Math.Clamp(a, -2f, 2f) * rotateSpeed, dt * 4f);
            if (cam != null) cam.fieldOfView = Math.Clamp(cam.fieldOfView, DragFieldOfView, MaxFieldOfView);
            zoom = DragFieldOfView;
        }
        if (cam != null) cam.fieldOfView = MathX.Lerp(cam.fieldOfView, zoom, dt);
        if (target != null && target.IsAlive) Transform.RotateAround(target.Transform.Position, Vector3.UnitY, x);
    }
}
