/*
 * Polls M once a frame and flips the active flag of minimapCam; no separate flag is kept, so Shown
 * reads the object itself.
 */
using Gallop.Platform;

namespace Gallop.Game.Cameras;

/// <summary>Key M shows or hides the mini-map camera.</summary>
public sealed class MinimapOnOffC : Component
{
    public SceneObject? minimapCam;

    private InputFacade? _input;

    public bool Shown => minimapCam != null && minimapCam.IsAlive && minimapCam.ActiveSelf;

    protected override void OnStarted() => _input = World.GetSystem<InputFacade>();

    protected override void OnFrame()
    {
        if (_input != null && _input.GetKeyDown(Key.M)) OnOffCamera();
    }

    public void OnOffCamera()
    {
        // A destroyed camera can still be a non-null reference, hence the extra IsAlive test.
        if (minimapCam == null || !minimapCam.IsAlive) return;
        minimapCam.SetActive(!minimapCam.ActiveSelf);
    }
}
