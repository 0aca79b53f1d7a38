using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>A small ring in the middle of the view while the pointer is locked: a click attacks what it covers.</summary>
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
        float k = HealthBarC.Scale(gui.ScreenSize) * size;
        var c = gui.ScreenSize / 2;
        gui.DrawTexture(new RectF(c.X - k / 2, c.Y - k / 2, k, k), "ring", ready ? new Vector4(1f, 1f, 1f, 0.9f) : new Vector4(1f, 1f, 1f, 0.35f));
    }
}
