using System.Text.Json;
using Gallop.Game.Creatures;
using Gallop.Game.Progress;
using Gallop.Platform;

namespace Gallop.Desktop;

/// <summary>Adds the creature levels to the run report: the rider's health, experience and attacks, the creatures
/// about, and the steps of the valley round trip; in a race with insects, how often they were hit.</summary>
public static class ValleyReport
{
    public static void Write(Utf8JsonWriter w, World world)
    {
        var log = world.Instances.Get<ValleyRunLog>();
        bool valley = world.Scenes.ActiveName == SceneNames.Level1;
        var insects = world.Instances.Get<InsectHits>();
        if (insects != null)
        {
            w.WriteStartObject("insects");
            w.WriteNumber("spawned", insects.spawned);
            w.WriteNumber("hits", insects.hits);
            w.WriteEndObject();
        }
        if (log == null && !valley) return;
        w.WriteStartObject("valley");
        var rider = world.FindWithTag("Player")?.GetComponent<CharacterStatusC>();
        if (rider != null)
        {
            w.WriteNumber("health", rider.health);
            w.WriteNumber("maxHealth", rider.maxHealth);
            w.WriteNumber("exp", rider.exp);
            w.WriteNumber("level", rider.level);
        }
        w.WriteNumber("Atk", Prefs.Atk.Get(world));
        if (valley)
        {
            w.WriteNumber("creatures", world.FindAllWithTag("Enemy").Length);
        }
        if (log != null)
        {
            w.WriteNumber("kills", log.kills);
            w.WriteBoolean("finished", log.finished);
            w.WriteStartArray("steps");
            foreach (var s in log.steps) w.WriteStringValue(s);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }
}
