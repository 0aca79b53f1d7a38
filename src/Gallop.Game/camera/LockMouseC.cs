using Gallop.Platform;

namespace Gallop.Game.Cameras;

/// <summary>Locks and hides the cursor when the scene starts (the on-foot scenes steer the camera with the mouse).</summary>
public sealed class LockMouseC : Component
{
    protected override void OnStarted()
    {
        var input = World.GetSystem<InputFacade>();
        input.CursorLocked = true;
        input.CursorVisible = false;
    }
}
