using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>Shows a padlock on a button while it cannot be pressed, so a greyed choice reads as "not yet".</summary>
public sealed class LockedBadge : Component
{
    public UiButton? button;
    public SceneObject? badge;

    protected override void OnFrame()
    {
        if (button == null || badge == null) return;
        bool locked = !button.interactable;
        if (badge.ActiveSelf != locked) badge.SetActive(locked);
    }
}
