namespace Gallop.Game.Riding;

/// <summary>Clip names used when the mount is animated by clip animation rather than its animation controller.</summary>
public sealed class MountLegacyC
{
    public string? idleAnimation;
    public string? movingAnimation;
    public string? getOnAnimation;
    public string? getOffAnimation;
    public string? ridingAnimation;
}
