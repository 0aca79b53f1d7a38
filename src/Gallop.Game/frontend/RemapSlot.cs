using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>One key slot (0..2) or the pad button (<see cref="PadSlot"/>) of an action on the settings screen.</summary>
public sealed class RemapSlot : Component
{
    public const int PadSlot = -1;

    public GameAction action;
    public int slot;
    public SettingsMenu? menu;
    /// <summary>The button's caption: the bound key or button, or "…" while listening.</summary>
    public UiText? caption;

    /// <summary>Bound to the slot's button: the next key (or pad button) pressed goes here.</summary>
    public void Listen() => menu?.Listen(this);
}
