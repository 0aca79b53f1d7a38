using Gallop.Game.Progress;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>
/// Arms the rider's tap attack again once the last one is over, while it has attacks left and is on foot. A rider
/// who has never been in a creature level starts with <see cref="firstStock"/> attacks.
/// </summary>
public sealed class AttackReadyC : Component
{
    public int firstStock = 5;

    private HitOnpoint? _hit;

    protected override void OnCreated()
    {
        if (!World.Settings.HasKey(PrefKeys.Atk)) Prefs.Atk.Set(World, firstStock);
    }

    protected override void OnStarted() => _hit = GetComponent<HitOnpoint>();

    protected override void OnFrame()
    {
        if (_hit == null) return;
        bool busy = _hit.Attack || (_hit.OtherCam != null && _hit.OtherCam.ActiveSelf);
        bool onFoot = Object.Parent == null && !GlobalConditionC.Of(World).freezePlayer;
        var status = GetComponent<CharacterStatusC>();
        _hit.GetTarget = !busy && onFoot && _hit.AttackLeft > 0 && (status == null || !status.dead);
    }
}
