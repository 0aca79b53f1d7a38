using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>The aim ring while the pointer is locked: a click attacks the marked creature nearest it. It lights up
/// and moves onto a creature that a click would take.</summary>
public sealed class AimDotC : Component
{
    public float size = 26f;

    private InputFacade _input = null!;
    private HitOnpoint? _hit;

    protected override void OnStarted() => _input = World.GetSystem<InputFacade>();

    protected override void OnGui(Gui gui)
    {
        if (!_input.CursorLocked) return;
        if (_hit == null || !_hit.IsAlive) _hit = World.FindWithTag("Player")?.GetComponent<HitOnpoint>();
        bool ready = _hit != null && _hit.GetTarget;
        var ui = World.GetSystem<UiSystem>();
        var aim = _hit != null && ready ? _hit.AimPoint() : HitOnpoint.LockedAim;
        bool onOne = aim != HitOnpoint.LockedAim;
        float k = HealthBarC.Scale(gui.ScreenSize) * size * (onOne ? 1.5f : 1f);
        var c = ui.ReferenceToWindow(aim);
        var colour = onOne ? new Vector4(1f, 0.3f, 0.25f, 0.95f) : ready ? new Vector4(1f, 1f, 1f, 0.8f) : new Vector4(1f, 1f, 1f, 0.3f);
        gui.DrawTexture(new RectF(c.X - k / 2, c.Y - k / 2, k, k), "ring", colour);
    }
}
