using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Riding;

/// <summary>The rider's way down: while it sits on a mount that is not busy mounting, G gets it off; the HUD says so.</summary>
public sealed class DismountControlC : Component
{
    public const string Prompt = "Press [G] to get off.";

    public Key key = Key.G;
    public GuiStyle? textStyle;
    public string? backdrop;

    private InputFacade _input = null!;

    protected override void OnStarted() => _input = World.GetSystem<InputFacade>();

    /// <summary>The mount this rider sits on, ready to be left.</summary>
    public MountControllerC? Mount
    {
        get
        {
            var m = Object.Parent?.GetComponentInParent<MountControllerC>();
            return m != null && m.OnRiding && !m.Frozen && m.Rider == Object ? m : null;
        }
    }

    protected override void OnFrame()
    {
        if (_input.GetKeyDown(key)) Mount?.GetOff();
    }

    protected override void OnGui(Gui gui)
    {
        if (Mount == null) return;
        var size = gui.ScreenSize;
        var rect = new RectF((int)size.X / 2 - 250, size.Y - 65, 500, 50);
        if (backdrop != null) gui.DrawTexture(new RectF(rect.X + 40, rect.Y - 4, rect.Width - 80, rect.Height + 8), backdrop, new Vector4(1, 1, 1, 0.9f));
        gui.Label(rect, Prompt, textStyle);
    }
}
