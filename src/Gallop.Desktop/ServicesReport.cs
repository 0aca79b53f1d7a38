/*
 * Appends an "analytics" and an "ads" object to the JSON object the caller has open, each filled
 * from a system of the world as it stands at the moment of the call.
 */
using System.Text.Json;
using Gallop.Game.Services;
using Gallop.Platform;

namespace Gallop.Desktop;

/// <summary>Adds the services to the run report: the analytics events of the run and what the ad network did.</summary>
internal static class ServicesReport
{
    public static void Write(Utf8JsonWriter w, World world)
    {
        var analytics = world.GetSystem<LocalAnalytics>();
        w.WriteStartObject("analytics");
        var manager = AnalyticsManager.Registered(world);
        // A world with no registered manager reports false here, while the file and events come
        // from LocalAnalytics and are written either way.
        w.WriteBoolean("initialized", manager != null && manager.isInitialized);
        w.WriteString("file", analytics.FilePath);
        w.WriteStartArray("events");
        foreach (var e in analytics.RunEvents()) w.WriteStringValue(e.Name);
        w.WriteEndArray();
        w.WriteEndObject();

        var ads = world.GetSystem<HouseAdNetwork>();
        w.WriteStartObject("ads");
        w.WriteBoolean("networkStarted", ads.Initialised);
        w.WriteNumber("requests", ads.RequestsMade);
        w.WriteNumber("cardsShown", ads.CardsShown);
        w.WriteNumber("bannersOnScreen", ads.Banners.Count(b => b.Visible));
        w.WriteEndObject();
    }
}
