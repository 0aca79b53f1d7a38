/*
 * Writes up to two JSON objects into the caller's open object: the race clock when the world has a
 * quest, then a replay's progress when the world has a ReplayPlayer. The two tests are
 * independent, so either, both or neither may appear.
 */
using System.Text.Json;
using Gallop.Game.Replay;
using Gallop.Platform;

namespace Gallop.Desktop;

/// <summary>The race clock in the run report ("race"), and for a played replay how it went ("replay"). On the replay
/// screen both are the replayed race's.</summary>
internal static class RaceReport
{
    public static void Write(Utf8JsonWriter w, World world)
    {
        // The swap comes first because the ReplayPlayer lookup below uses the same variable; a
        // null stage keeps the world passed in.
        world = ReplayViewer.StageOf(world) ?? world;
        var watch = RaceWatch.Of(world);
        if (watch.Quest != null)
        {
            w.WriteStartObject("race");
            w.WriteBoolean("started", watch.Started);
            w.WriteBoolean("finished", watch.Finished);
            w.WriteNumber("raceTime", Math.Round(watch.RaceTime, 4));
            w.WriteStartArray("lapTimes");
            foreach (var t in watch.LapTimes) w.WriteNumberValue(Math.Round(t, 4));
            w.WriteEndArray();
            w.WriteNumber("place", watch.Place);
            // currentQuest counts from 0 and the best times from 1, so quest 0 reads level 1.
            int level = watch.Quest.currentQuest + 1;
            w.WriteNumber("bestTime", Math.Round(BestTimes.Time(world.Settings, level), 4));
            w.WriteNumber("bestLap", Math.Round(BestTimes.Lap(world.Settings, level), 4));
            w.WriteBoolean("ghost", world.FindFirst<GhostRider>(includeInactive: true)?.Track != null);
            w.WriteEndObject();
        }
        var player = world.Instances.Get<ReplayPlayer>();
        if (player == null) return;
        w.WriteStartObject("replay");
        w.WriteNumber("level", player.Replay.Level);
        w.WriteNumber("framesPlayed", player.Frame);
        w.WriteNumber("framesRecorded", player.Replay.FrameCount);
        w.WriteNumber("divergedAt", player.DivergedAt);
        w.WriteStartArray("differences");
        // Until the player is done the array stays empty, so an empty array alone does not mean
        // the runs agree.
        if (player.Done) foreach (var d in player.Differences()) w.WriteStringValue(d);
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
