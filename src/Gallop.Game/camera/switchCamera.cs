using Gallop.Platform;

namespace Gallop.Game.Cameras;

/// <summary>
/// Key C points the follow camera at the next viewpoint. <see cref="camNo"/> starts at 1, so the first press
/// picks the second viewpoint and presses then cycle 1, 2, …, last, 0, 1, ….
/// </summary>
public sealed class switchCamera : Component
{
    public SceneObject[] CamPoints = [];
    public FollowCamera? camScript;
    public int camNo = 1;

    private InputFacade? _input;

    protected override void OnStarted()
    {
        _input = World.GetSystem<InputFacade>();
        camScript ??= World.FindFirst<FollowCamera>(includeInactive: true);
    }

    protected override void OnFrame()
    {
        if (_input != null && _input.GetKeyDown(Key.C)) Next();
    }

    /// <summary>One press of the camera key.</summary>
    public void Next()
    {
        if (CamPoints.Length == 0 || camNo >= CamPoints.Length) return;
        var point = CamPoints[camNo];
        if (camScript != null && point != null && point.IsAlive) camScript.target = point.Transform;
        camNo++;
        if (camNo >= CamPoints.Length) camNo = 0;
    }
}
