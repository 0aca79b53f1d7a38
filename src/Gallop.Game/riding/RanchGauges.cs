using Gallop.Platform;

namespace Gallop.Game.Riding;

/// <summary>Shows the mount's gauges while the rider is in the saddle, and the rider's own stamina bar on foot while it is not full.</summary>
public sealed class RanchGauges : Component
{
    public SceneObject? mountGauges;
    public SceneObject? footPanel;
    public UiImage? footBar;

    private PlayerInputControllerC? _rider;

    protected override void OnFrame()
    {
        var mount = MountControllerC.ins;
        bool riding = mount != null && mount.IsAlive && mount.OnRiding && mount.Rider != null;
        if (mountGauges != null && mountGauges.ActiveSelf != riding) mountGauges.SetActive(riding);
        if (_rider == null || !_rider.IsAlive) _rider = World.FindFirst<PlayerInputControllerC>();
        bool tired = !riding && _rider != null && _rider.stamina < _rider.maxStamina;
        if (footPanel != null && footPanel.ActiveSelf != tired) footPanel.SetActive(tired);
        if (tired && footBar != null) footBar.fillAmount = _rider!.stamina / _rider.maxStamina;
    }
}
