using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>A self-removing overlay: restores normal speed and removes itself six seconds later.</summary>
public sealed class loadingPanel : Component
{
    protected override void OnStarted()
    {
        Time.TimeScale = 1f;
        Destroy(Object, 6f);
    }
}
