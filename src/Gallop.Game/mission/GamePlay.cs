using Gallop.Platform;

namespace Gallop.Game.Mission;

/// <summary>On the player object: a race always begins at normal speed, whatever the last scene left behind.</summary>
public sealed class GamePlay : Component
{
    protected override void OnStarted() => Time.TimeScale = 1f;
}
