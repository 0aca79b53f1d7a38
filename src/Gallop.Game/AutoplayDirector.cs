using Gallop.Game.Frontend;
using Gallop.Game.Scenes;
using Gallop.Platform;

namespace Gallop.Game;

/// <summary>
/// When the game plays itself, switches on each screen's own autoplay as that screen loads, so the run goes
/// through the screens as a player would: the first level select presses the chosen level (or the current one);
/// after the race's next-level button the run rests on the level map.
/// </summary>
public sealed class AutoplayDirector : WorldSystem
{
    private int _levelSelectVisits;

    protected override void SceneLoaded()
    {
        var session = World.GetSystem<GameSession>();
        // The autopilot closes ads as soon as a player could.
        World.GetSystem<HouseAdNetwork>().AutoClose = session.Autoplay;
        if (!session.Autoplay) return;
        if (World.Scenes.ActiveName == LevelSelectionScene.Name)
        {
            if (_levelSelectVisits++ > 0) return;
            var pilot = World.FindFirst<LevelSelectAutoplay>(includeInactive: true);
            if (pilot == null) return;
            pilot.level = session.AutoplayLevel;
            pilot.enabled = true;
        }
    }
}
