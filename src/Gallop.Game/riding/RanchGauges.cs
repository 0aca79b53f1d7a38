using Gallop.Platform;

namespace Gallop.Game.Riding;

/// <summary>Shows the mount's gauges while the rider is in the saddle; on foot the rider's own buttons, and its
/// stamina bar while it is not full.</summary>
public sealed class RanchGauges : Component
{
    public SceneObject? mountGauges;
    public SceneObject? footPanel;
    public SceneObject? footButtons;
    public UiImage? footBar;
    /// <summary>The screen's hint line, and what it says on foot and in the saddle.</summary>
    public UiText? hint;
    public string footHint = "", ridingHint = "";

    private PlayerInputControllerC? _rider;

    protected override void OnFrame()
    {
        var mount = MountControllerC.ins;
        bool riding = mount != null && mount.IsAlive && mount.OnRiding && mount.Rider != null;
        if (mountGauges != null && mountGauges.ActiveSelf != riding) mountGauges.SetActive(riding);
        if (footButtons != null && footButtons.ActiveSelf == riding) footButtons.SetActive(!riding);
        if (hint != null) hint.text = riding ? ridingHint : footHint;
        if (_rider == null || !_rider.IsAlive) _rider = World.FindFirst<PlayerInputControllerC>();
        bool tired = !riding && _rider != null && _rider.stamina < _rider.maxStamina;
        if (footPanel != null && footPanel.ActiveSelf != tired) footPanel.SetActive(tired);
        if (tired && footBar != null) footBar.fillAmount = _rider!.stamina / _rider.maxStamina;
    }
}
