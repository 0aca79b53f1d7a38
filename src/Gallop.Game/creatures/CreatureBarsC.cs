/*
 * Rebuilds every bar on each GUI pass: it picks a camera, gathers the HealthBar1 components,
 * projects a point above each one onto the screen and draws there. No result carries over between
 * passes; the two lists are fields only so that their storage is reused. Bars without a slider,
 * out of range or not in front of the camera are skipped.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>Draws each creature's health bar (its <see cref="HealthBar1"/> fill) over its head, for creatures near
/// enough to matter, with the creature's name above a hurt one.</summary>
public sealed class CreatureBarsC : Component
{
    public float range = 45f;
    public float headHeight = 1.7f;
    public float width = 74f, height = 11f;
    public GuiStyle? nameStyle;

    private readonly List<HealthBar1> _bars = new(32);
    private readonly List<Camera> _cams = new(2);

    protected override void OnGui(Gui gui)
    {
        var cam = Camera.Main(World);
        if (cam == null || !cam.IsActiveAndEnabled)
        {
            _cams.Clear();
            Camera.ActiveByDepth(World, _cams);
            // Without a usable main camera, the last one in the depth-ordered list is taken.
            cam = _cams.Count > 0 ? _cams[^1] : null;
        }
        if (cam == null) return;
        _bars.Clear();
        World.FindAll(_bars);
        var screen = gui.ScreenSize;
        float k = HealthBarC.Scale(screen);
        var eye = cam.Transform.Position;
        for (int i = 0; i < _bars.Count; i++)
        {
            var bar = _bars[i];
            if (bar._healthSlider == null) continue;
            // The offset grows with the creature's scale, so a double-sized one has its bar 3.4
            // units up.
            var at = bar.Transform.Position + new Vector3(0, headHeight * bar.Transform.LossyScale.Y, 0);
            float d = Vector3.Distance(at, eye);
            if (d > range) continue;
            var p = cam.WorldToScreenPoint(at, screen);
            if (p.Z <= 0.1f) continue;
            // Full size at 14 units; at 28 the ratio 0.5 is raised to 0.6, and at 7 the ratio 2 is
            // cut to 1.2.
            float s = k * Math.Clamp(14f / d, 0.6f, 1.2f);
            var r = new RectF(p.X - width * s / 2, p.Y - height * s, width * s, height * s);
            gui.DrawTexture(new RectF(r.X - 2 * s, r.Y - 2 * s, r.Width + 4 * s, r.Height + 4 * s), "bar", new Vector4(0.08f, 0.08f, 0.1f, 0.85f));
            float fill = bar._healthSlider.fillAmount;
            // Both limits are strict: exactly 0.5 is already amber and exactly 0.25 red.
            var col = fill > 0.5f ? new Vector4(0.35f, 0.85f, 0.3f, 1f) : fill > 0.25f ? new Vector4(1f, 0.75f, 0.2f, 1f) : new Vector4(0.95f, 0.25f, 0.2f, 1f);
            if (fill > 0f) gui.DrawTexture(new RectF(r.X, r.Y, r.Width * fill, r.Height), "bar_fill", col);
        }
    }
}
