using System.Numerics;
using Gallop.Game.Creatures;
using Gallop.Platform;

namespace Gallop.Game.Riding;

/// <summary>
/// Finds a mount in front of the on-foot character with a short forward ray, shows "Press [F] to ride." while one
/// is there, and on F asks that mount's riding controller to take the character on.
/// </summary>
public sealed class MountActivatorC : Component
{
    public const string Prompt = "Press [F] to ride.";

    public float checkDistance = 1.5f;
    public SceneObject? player;
    public bool showUi;
    public GuiStyle? textStyle;
    /// <summary>Picture drawn behind the prompt, so it reads over any ground.</summary>
    public string? backdrop;

    private InputFacade _input = null!;

    protected override void OnStarted()
    {
        player ??= Object.Root;
        _input = World.GetSystem<InputFacade>();
    }

    protected override void OnFrame()
    {
        if (GlobalConditionC.Of(World).freezePlayer) return;
        if (_input.GetKeyDown(Key.F)) Activate();
        showUi = Probe(out var hit) && hit.Object.CompareTag("Mount");
    }

    private bool Probe(out RaycastHit hit) =>
        World.GetSystem<PhysicsWorld>().Raycast(new Ray(Transform.Position, Transform.Forward), out hit, checkDistance);

    public void Activate()
    {
        if (!Probe(out var hit)) return;
        Log(hit.Object.Name);
        if (!hit.Object.CompareTag("Mount")) return;
        var mount = hit.Object.GetComponentInParent<MountControllerC>();
        if (mount != null && player != null) mount.GetOn(player);
        showUi = false;
    }

    protected override void OnGui(Gui gui)
    {
        if (!showUi || GlobalConditionC.Of(World).freezePlayer) return;
        var size = gui.ScreenSize;
        var rect = new RectF((int)size.X / 2 - 250, size.Y - 65, 500, 50);
        if (backdrop != null) gui.DrawTexture(new RectF(rect.X + 40, rect.Y - 4, rect.Width - 80, rect.Height + 8), backdrop, new Vector4(1, 1, 1, 0.9f));
        gui.Label(rect, Prompt, textStyle);
    }
}
