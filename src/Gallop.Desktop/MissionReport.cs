/*
 * Writes the save file's description and the state of the running mission as named properties, so
 * the caller's JSON writer must already be inside an open object. Write builds one "mission"
 * object from the quest manager, then adds the player's position and the race standings where the
 * world has them.
 */
using System.Text.Json;
using Gallop.Game.Mission;
using Gallop.Game.Progress;
using Gallop.Game.Scenes;
using Gallop.Platform;

namespace Gallop.Desktop;

/// <summary>Adds the mission's state to the run report when a race scene is running.</summary>
internal static class MissionReport
{
    public static void WriteSaveFile(Utf8JsonWriter w, World world) =>
        w.WriteString("saveFile", world.GetSystem<SaveFiles>().Describe(LevelSelectionScene.SaveFileName));

    public static void Write(Utf8JsonWriter w, World world)
    {
        var qm = world.Instances.Get<QuestManager>();
        // The manager must be alive and belong to this very world. Otherwise the "mission"
        // property is left out altogether, not written as null.
        if (qm == null || !qm.IsAlive || qm.World != world) return;
        w.WriteStartObject("mission");
        w.WriteNumber("currentQuest", qm.currentQuest);
        w.WriteNumber("CurrentLap", qm.CurrentLap);
        w.WriteNumber("ArrivedAtPosition", qm.ArrivedAtPosition);
        w.WriteNumber("jumpCount", qm.jumpCount);
        w.WriteNumber("excellentCount", qm.excellentCount);
        w.WriteNumber("CoinsCollected", qm.CoinsCollected);
        w.WriteNumber("BoostsCollected", qm.BoostsCollected);
        w.WriteBoolean("isCompleted", qm.isCompleted);
        w.WriteBoolean("Failed", qm.Failed);
        w.WriteNumber("stars", qm.stars);
        w.WriteNumber("Total", qm.Total);
        w.WriteNumber("currentScore", qm.currentScore);
        w.WriteNumber("Laps", qm.Current.Laps);
        w.WriteNumber("ObstaclesToJumps", qm.Current.ObstaclesToJumps);
        w.WriteNumber("ExcellentsToAchieve", qm.Current.ExcellentsToAchieve);
        var mount = world.Instances.Get<Gallop.Game.Riding.MountControllerC>();
        // Held to the same test as the quest manager, but a failure here drops only the player
        // fields.
        if (mount != null && mount.IsAlive && mount.World == world)
        {
            var content = world.GetSystem<Gallop.Game.GameSession>().Content;
            // currentQuest serves directly as the index into the mission list, and the mission
            // found there decides which track's path is measured.
            var path = content.TrackOf(content.Missions.Missions[qm.currentQuest]).Path;
            var p = mount.Transform.Position;
            // The lateral offset is taken at this unrounded distance; rounding to two decimals
            // happens only on output.
            float d = path.ClosestDistance(p, -1f);
            w.WriteNumber("playerDistance", Math.Round(d, 2));
            w.WriteNumber("playerLateral", Math.Round(path.LateralOffset(p, d), 2));
            w.WriteNumber("playerPlace", mount.FinishingPlace);
        }
        var standings = world.FindFirst<Gallop.Game.Track.RaceStandings>();
        // Without standings the place, racers, race time and lap times are all absent; with
        // standings but no lap times, "lapTimes" is an empty array.
        if (standings != null)
        {
            w.WriteNumber("place", standings.Place);
            w.WriteNumber("racers", standings.Racers);
            w.WriteNumber("raceTime", Math.Round(standings.RaceTime, 2));
            w.WriteStartArray("lapTimes");
            foreach (var t in standings.LapTimes) w.WriteNumberValue(Math.Round(t, 2));
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }
}
