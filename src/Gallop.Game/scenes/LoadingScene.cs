/*
 * Builds the loading screen from the level map's scenery, with the horizon lowered and a dirt
 * track added at the bottom for the progress bar. Build only lays out the pictures and texts; the
 * tip label, the tip list and the bar are handed to the loading component. LevelLine turns the
 * saved level number and the mission table into the line under the title, and falls back to
 * shorter text where either gives nothing usable.
 */
using System.Globalization;
using System.Numerics;
using Gallop.Game.Frontend;
using Gallop.Game.Mission;
using Gallop.Game.Progress;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Scenes;

/// <summary>
/// The loading screen every way into a race passes through: a title, the chosen level, a riding tip and a
/// progress bar that fills over its second; then "Race" loads.
/// </summary>
public static class LoadingScene
{
    public const string Name = SceneNames.Loading;

    /// <summary>
    /// Must not become empty, because Build shows the first entry straight away. The texts quote
    /// game values, such as 25 coins per pickup and five seconds of boost; nothing ties them to the
    /// rules themselves, so they have to be changed together.
    /// </summary>
    public static IReadOnlyList<string> Tips { get; } =
    [
        "Steer with the arrow keys or A and D. Small taps keep your horse on the racing line.",
        "Press Space to jump. Take off just before the fence and clear it cleanly.",
        "A jump that knocks no bars is a Perfect Jump: perfects earn extra coins.",
        "Hold P to gallop faster. It burns stamina, so ease off before it runs low.",
        "Stamina refills whenever you ride at cruising pace. Save some for the final stretch!",
        "Grab the glowing boosts: five seconds at top speed without spending stamina.",
        "Hold E to rein in before a tricky fence or a tight bend.",
        "Finish first or second to win the mission. First place earns the most stars.",
        "Every coin you pick up on the track adds 25 coins to your reward.",
        "Lost a race? You still keep the coins for your jumps, perfects and pickups.",
        "Spend your coins in the stable shop on new horses and riders.",
    ];

    public static void Build(World world)
    {
        // Called for its effect alone, before the rest of the screen is built; the result is not
        // used.
        world.GetSystem<Progress.ProgressKeeping>();
        world.CreateObject("Main Camera").Tag = "MainCamera";

        // The meadow starts 40 units below the horizon, as in Landscape, and the dirt starts at
        // 590, level with the track painted below, so the ground continues into the side bars of a
        // wide window.
        LevelSelectionScene.Backdrop(world, 430f + 40f, dirtTop: 590f);
        var background = Ui.Canvas(world, "Background");
        background.GetComponent<UiRect>()!.clipToReference = true;
        LevelSelectionScene.Landscape(world, background, horizon: 430f, fence: 566f);
        // The track in front of the rail, where the progress bar runs.
        Ui.Image(world, background, "TrackEdge", UiLayout.At(UiAnchor.TopLeft, 0, 584, 1280, 136), "white", LevelSelectionScene.DirtEdge, preserveAspect: false);
        // Starts 6 units below the darker edge, which leaves that much of it visible as a border.
        // Both are painted after the landscape, so they cover the feet of the fence posts, which
        // reach down to 602.
        Ui.Image(world, background, "Track", UiLayout.At(UiAnchor.TopLeft, 0, 590, 1280, 130), "white", LevelSelectionScene.Dirt, preserveAspect: false);

        var canvas = Ui.Canvas(world, "Canvas", sortOrder: 1);

        var badge = Ui.Image(world, canvas, "Badge", UiLayout.At(UiAnchor.Top, 0, 36, 150, 150), "circle", Ui.Gold);
        Ui.Image(world, badge.Object, "Rim", UiLayout.Fill(), "ring", new Vector4(1f, 1f, 1f, 0.9f));
        Ui.Image(world, badge.Object, "Horse", UiLayout.Fill(26, 22, 26, 30), "horse_head", new Vector4(0.45f, 0.24f, 0.1f, 1f));
        Ui.Image(world, canvas, "FlagLeft", UiLayout.At(UiAnchor.Top, -190, 70, 90, 90), "flag");
        Ui.Image(world, canvas, "FlagRight", UiLayout.At(UiAnchor.Top, 190, 70, 90, 90), "flag");

        var title = Ui.Label(world, canvas, "Title", UiLayout.At(UiAnchor.Top, 0, 186, 900, 120), "GALLOP", 110f, Ui.Gold);
        title.outlineWidth = 7f;
        title.outlineColor = new Vector4(0.45f, 0.2f, 0.02f, 1f);
        title.shadowOffset = new Vector2(0, 6);
        title.wrap = false;

        var level = Ui.Label(world, canvas, "Level", UiLayout.At(UiAnchor.Top, 0, 300, 900, 56), LevelLine(world), 38f);
        level.outlineWidth = 3f;
        level.wrap = false;

        var card = Ui.Panel(world, canvas, "TipCard", UiLayout.At(UiAnchor.Top, 0, 380, 820, 132));
        var tipBadge = Ui.Panel(world, card, "TipBadge", UiLayout.At(UiAnchor.Left, 22, -2, 110, 86), "button_orange");
        var tipWord = Ui.Label(world, tipBadge, "Text", UiLayout.Fill(6, 2, 6, 12), "TIP", 38f);
        tipWord.outlineWidth = 3f;
        tipWord.wrap = false;
        var tip = Ui.Label(world, card, "TipText", UiLayout.Fill(152, 14, 30, 18), Tips[0], 28f, Ui.Ink, TextAlign.MiddleLeft);
        tip.outlineWidth = 0f;

        var loadingLabel = Ui.Label(world, canvas, "LoadingText", UiLayout.At(UiAnchor.Bottom, 0, -92, 600, 44), "Saddling up\u2026", 32f);
        loadingLabel.wrap = false;
        var fill = Ui.Gauge(world, canvas, "Progress", UiLayout.At(UiAnchor.Bottom, 0, -50, 700, 38), new Vector4(1f, 0.78f, 0.16f, 1f), 0f);

        var screen = world.CreateObject("Loading").AddComponent<loading>();
        // The component gets its own copy, so changing its list cannot alter the shared one.
        screen.Tips = [.. Tips];
        screen.tipsTextField = tip;
        screen.progressFill = fill;

        // Restores normal speed whatever screen came before (a paused race, the slow-motion finish).
        var overlay = Ui.Canvas(world, "Overlay", sortOrder: 10);
        overlay.AddComponent<loadingPanel>();
        Ui.Image(world, overlay, "Vignette", UiLayout.Fill(), "vignette", new Vector4(1f, 1f, 1f, 0.22f), preserveAspect: false)
            .raycastTarget = false;
    }

    /// <summary>"Level 7 · 2 laps" for the chosen level; a general line when none (or no readable table) is at hand.</summary>
    private static string LevelLine(World world)
    {
        // Numbers below 1 mean that no level is chosen, and give the general line.
        int n = Prefs.CurrentLevel.Get(world);
        if (n < 1) return "Get ready to ride!";
        string level = "Level " + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            var missions = world.GetSystem<GameSession>().Content.Missions;
            // A number past the end of the table still shows as "Level n", and the lookup below is
            // only made with numbers from 1 to the count.
            if (n > missions.Count) return level;
            var m = missions.Level(n);
            // The jumping course is tested first, since its lap count is not shown at all.
            // Otherwise 1 gives "1 lap" and 3 gives "3 laps".
            string laps = m.IsJumpingCourse ? "jumping course" : m.Laps == 1 ? "1 lap" : m.Laps.ToString(CultureInfo.InvariantCulture) + " laps";
            return level + "  \u2022  " + laps;
        }
        catch (ContentException e)
        {
            // An unreadable table costs this screen only its second half of the line: the error is
            // logged and loading goes on.
            world.Log.Error($"Loading screen: the mission table could not be read ({e.Message}); showing the level number only.");
            return level;
        }
    }
}
