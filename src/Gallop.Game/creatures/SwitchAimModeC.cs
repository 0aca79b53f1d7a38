/*
 * Flips CombatC.aimingType on a key press and sets the main camera's orbit to match. Combat
 * component and camera are looked up anew at each switch, so only the input system is held.
 */
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>Switches the character between normal and ray-cast aiming (key P), moving the orbit camera to suit.</summary>
public sealed class SwitchAimModeC : Component
{
    public float targetHeightNormal = 1.6f;
    public float targetHeightRayCast = 1.2f;

    private InputFacade _input = null!;

    protected override void OnStarted() => _input = World.GetSystem<InputFacade>();

    protected override void OnFrame()
    {
        if (_input.GetKeyDown(Key.P)) SwitchMode();
    }

    public void SwitchMode()
    {
        var combat = GetComponent<CombatC>();
        if (combat == null) return;
        var orbit = combat.mainCam?.GetComponent<OrbitCameraC>();
        if (combat.aimingType == AimType.Raycast)
        {
            combat.aimingType = AimType.Normal;
            // The mode has already changed here, so without an orbit camera only the camera part
            // is skipped.
            if (orbit == null) return;
            orbit.target = Transform;
            orbit.targetHeight = targetHeightNormal;
            orbit.lockOn = false;
        }
        else
        {
            combat.aimingType = AimType.Raycast;
            if (orbit == null) return;
            // Without a zoom point the camera keeps its target but still takes the ray-cast height
            // and locks on.
            if (combat.cameraZoomPoint != null) orbit.target = combat.cameraZoomPoint.Transform;
            orbit.targetHeight = targetHeightRayCast;
            orbit.lockOn = true;
        }
    }
}
