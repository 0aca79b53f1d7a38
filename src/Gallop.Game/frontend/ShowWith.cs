using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>
/// Scene objects that belong with a screen but live elsewhere (its camera, its 3D props): shown while this
/// object is active, and the <see cref="hide"/> ones put away meanwhile.
/// </summary>
public sealed class ShowWith : Component
{
    public SceneObject?[] show = [];
    public SceneObject?[] hide = [];

    protected override void OnEnabled() => Apply(true);

    protected override void OnDisabled() => Apply(false);

    private void Apply(bool on)
    {
        foreach (var o in show) if (o != null && o.IsAlive) o.SetActive(on);
        foreach (var o in hide) if (o != null && o.IsAlive) o.SetActive(!on);
    }
}
