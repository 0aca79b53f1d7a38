using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Presentation;

/// <summary>Flashes "GO!" when the riders are released, the moment the countdown's last digit has gone.</summary>
public sealed class StartFlash : Component
{
    public SceneObject? banner;
    public float showFor = 0.9f;
    private bool _fired;
    private float _t;

    protected override void OnFrame()
    {
        var m = MountControllerC.ins;
        if (!_fired)
        {
            if (m == null || !m.StartRace) return;
            _fired = true;
            banner?.SetActive(true);
            return;
        }
        if (banner == null || !banner.ActiveSelf) return;
        _t += Time.UnscaledDeltaTime;
        if (_t >= showFor) banner.SetActive(false);
    }
}
