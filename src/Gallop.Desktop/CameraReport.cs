using System.Text.Json;
using Gallop.Game.Cameras;
using Gallop.Platform;

namespace Gallop.Desktop;

/// <summary>Adds the race's cameras to the run report: the view the follow camera is on and whether the mini-map shows.</summary>
public static class CameraReport
{
    public static void Write(Utf8JsonWriter w, World world)
    {
        var map = world.FindFirst<MinimapOnOffC>();
        var views = world.FindFirst<switchCamera>();
        if (map == null && views == null) return;
        w.WriteStartObject("camera");
        if (map != null) w.WriteBoolean("minimapShown", map.Shown);
        if (views?.camScript?.target is { } t) w.WriteString("view", t.Object.Name);
        w.WriteNumber("particles", world.GetSystem<ParticleRegistry>().ParticleCount);
        w.WriteEndObject();
    }
}
