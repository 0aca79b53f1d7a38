using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Cameras;

/// <summary>Turns a showcased object with a drag of the secondary mouse button; left alone it spins slowly.</summary>
public sealed class RotateObjectWithSwipe : Component
{
    public float horizontalSpeed = 1f;
    public float verticalSpeed = 1f;
    /// <summary>Degrees per physics step.</summary>
    public float rotationSpeed = 0.25f;

    private InputFacade? _input;

    protected override void OnStarted() => _input = World.GetSystem<InputFacade>();

    protected override void OnPhysicsStep()
    {
        if (_input != null && _input.GetMouseButton(1))
        {
            float dx = _input.GetAxis(InputFacade.MouseX), dy = _input.GetAxis(InputFacade.MouseY);
            Transform.Rotate(new Vector3(-verticalSpeed * dy, -horizontalSpeed * dx, 0f));
        }
        else Transform.Rotate(new Vector3(0f, rotationSpeed, 0f));
    }
}
