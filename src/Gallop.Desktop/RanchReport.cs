/*
 * Writes one JSON object into the caller's open object while the start scene is active, and
 * nothing in other scenes. The rider, orbit camera and autopilot are looked up on each call, and
 * one that is not found leaves its keys out rather than writing zeros, so readers must accept
 * missing keys.
 */
using System.Text.Json;
using Gallop.Game.Creatures;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Desktop;

/// <summary>Adds the ranch's state to the run report: the rider, the ridden mount, and the autopilot's steps.</summary>
public static class RanchReport
{
    public static void Write(Utf8JsonWriter w, World world)
    {
        if (world.Scenes.ActiveName != Gallop.Game.Scenes.Start.StartScene.Name) return;
        w.WriteStartObject("ranch");
        var rider = world.FindWithTag("Player");
        if (rider != null)
        {
            var p = rider.Transform.Position;
            w.WriteStartArray("rider");
            w.WriteNumberValue(Math.Round(p.X, 2));
            w.WriteNumberValue(Math.Round(p.Y, 2));
            w.WriteNumberValue(Math.Round(p.Z, 2));
            w.WriteEndArray();
        }
        var mount = MountControllerC.ins;
        // The static ins may be null or hold a mount that is no longer alive, so the null test
        // comes first, and riding is true only when all four tests pass.
        w.WriteBoolean("riding", mount != null && mount.IsAlive && mount.OnRiding && mount.Rider != null);
        w.WriteBoolean("freezePlayer", GlobalConditionC.Of(world).freezePlayer);
        var orbit = Camera.Main(world)?.GetComponent<OrbitCameraC>();
        if (orbit != null)
        {
            w.WriteNumber("cameraYaw", Math.Round(orbit.yaw, 1));
            w.WriteNumber("cameraPitch", Math.Round(orbit.pitch, 1));
            w.WriteNumber("cameraDistance", Math.Round(orbit.CurrentDistance, 2));
        }
        // Inactive objects count too, so a switched-off autopilot still reports its laps and
        // steps.
        var pilot = world.FindFirst<RanchAutopilot>(includeInactive: true);
        if (pilot != null)
        {
            w.WriteNumber("laps", pilot.laps);
            w.WriteNumber("fencesJumped", pilot.fencesJumped);
            w.WriteStartArray("steps");
            foreach (var s in pilot.steps) w.WriteStringValue(s);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }
}
