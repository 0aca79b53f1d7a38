using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>
/// Shows a padlock on a button while it cannot be pressed, so a greyed choice reads as "not yet", and, with a
/// hint label, says what opens it.
/// </summary>
public sealed class LockedBadge : Component
{
    public UiButton? button;
    public SceneObject? badge;
    public UiText? hint;
    public string lockedHint = "";
    public string openHint = "";

    protected override void OnFrame()
    {
        if (button == null || badge == null) return;
        bool locked = !button.interactable;
        if (badge.ActiveSelf != locked) badge.SetActive(locked);
        if (hint == null) return;
        var text = locked ? lockedHint : openHint;
        if (!ReferenceEquals(hint.text, text)) hint.text = text;
    }
}
