using System.Numerics;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race.Hud;

/// <summary>
/// The race progress bar along the top: a track line from start to finish flag, one icon per racer, the player's
/// bigger, gold-ringed and marked "YOU". Each racer carries its own <see cref="RaceMapItem"/> that moves its icon.
/// </summary>
internal static class RaceProgressBar
{
    public const float Width = 560f, Height = 58f, TrackStart = 45f;

    /// <summary>Racer colours for the opponents' icons, in the order of the scene's opponents.</summary>
    public static IReadOnlyList<Vector4> OpponentColors { get; } =
    [
        new(0.2f, 0.5f, 0.95f, 1f), new(0.98f, 0.78f, 0.15f, 1f), new(0.62f, 0.3f, 0.85f, 1f),
        new(0.2f, 0.75f, 0.4f, 1f), new(0.95f, 0.5f, 0.15f, 1f),
    ];

    public static SceneObject Build(RaceContext ctx, SceneObject parent)
    {
        var w = ctx.World;
        var bar = Ui.Panel(w, parent, "RaceProgress", UiLayout.At(UiAnchor.Top, 0, 16, Width, Height), "panel_dark");
        bar.GetComponent<UiImage>()!.raycastTarget = false;
        float trackLen = 100f * RaceMapItem.UnitsPerPercent;
        var line = Ui.Image(w, bar, "Track", UiLayout.At(UiAnchor.Left, TrackStart, 0, trackLen, 12), "bar", null, preserveAspect: false);
        line.raycastTarget = false;
        HudKit.Icon(w, bar, "StartMark", UiLayout.At(UiAnchor.Left, TrackStart - 4, 0, 8, 30), "rounded", new Vector4(1, 1, 1, 0.8f));
        HudKit.Icon(w, bar, "FinishFlag", UiLayout.At(UiAnchor.Left, TrackStart + trackLen - 8, -4, 40, 40), "flag");

        var tracks = BuildTracks(ctx, out int current);
        for (int i = 0; i < ctx.Opponents.Count; i++)
        {
            var color = OpponentColors[i % OpponentColors.Count];
            Attach(ctx.Opponents[i], Icon(w, bar, "Icon_" + ctx.Opponents[i].Name, 34f, color, false), tracks, current);
        }
        if (ctx.Ghost != null)
            Attach(ctx.Ghost, Icon(w, bar, "Icon_Ghost", 34f, new Vector4(0.55f, 0.85f, 1f, 0.6f), false), tracks, current);
        // Last, so the player's icon draws over the others.
        Attach(ctx.PlayerRoot, Icon(w, bar, "Icon_Player", 46f, HudKit.Red, true), tracks, current);
        return bar;
    }

    private static UiImage Icon(World w, SceneObject bar, string name, float size, Vector4 color, bool player)
    {
        var o = Ui.Element(w, bar, name, default);
        var r = o.GetComponent<UiRect>()!;
        // Anchored at the track's start, pivot in the middle: the anchored x is the distance along the line.
        r.anchorMin = r.anchorMax = new Vector2(TrackStart / Width, 0.5f);
        r.pivot = new Vector2(0.5f, 0.5f);
        r.sizeDelta = new Vector2(size, size);
        var img = o.AddComponent<UiImage>();
        img.picture = "circle";
        img.color = color;
        img.raycastTarget = false;
        if (player) HudKit.Icon(w, o, "Ring", UiLayout.Fill(-4, -4, -4, -4), "ring", HudKit.Gold);
        HudKit.Icon(w, o, "Head", UiLayout.Fill(size * 0.14f, size * 0.12f, size * 0.14f, size * 0.16f), "horse_head");
        if (player)
        {
            var you = HudKit.Text(w, o, "You", UiLayout.At(UiAnchor.Bottom, 0, 26, 70, 26), "YOU", 20f, color: HudKit.Gold, outline: 2.5f);
            you.shadowOffset = new Vector2(0, 2);
        }
        o.SetActive(false);
        return img;
    }

    private static void Attach(SceneObject racer, UiImage icon, List<TrackInfo> tracks, int current)
    {
        var item = racer.AddComponent<RaceMapItem>();
        item.MapIcon = icon;
        item.MapImage = "circle";
        item.Tracks = tracks;
        item.CurrentTrack = current;
    }

    /// <summary>Route points of every track layout, as scene objects, one route per layout in name order.</summary>
    private static List<TrackInfo> BuildTracks(RaceContext ctx, out int current)
    {
        var w = ctx.World;
        var names = new List<string>(ctx.Content.Tracks.Keys);
        names.Sort(StringComparer.Ordinal);
        var tracks = new List<TrackInfo>();
        var points = new List<Vector3>();
        var root = w.CreateObject("RoutePoints");
        current = 0;
        foreach (var name in names)
        {
            var layout = ctx.Content.Tracks[name];
            if (layout == ctx.Layout) current = tracks.Count;
            var info = new TrackInfo();
            var group = w.CreateObject("Route_" + name, root);
            layout.RoutePoints(points);
            for (int i = 0; i < points.Count; i++) info.MapPoints.Add(w.CreateObject("MapPoint" + i, points[i], group));
            tracks.Add(info);
        }
        return tracks;
    }
}
