using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>One day of the calendar window, as built by the scene.</summary>
public sealed class DayTile
{
    public UiImage? back;
    public UiImage? picture;
    public UiText? amount;
    public UiText? caption;
    public SceneObject? claimedMark;
}
