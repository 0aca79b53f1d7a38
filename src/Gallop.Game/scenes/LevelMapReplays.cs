/*
 * Adds the replay widgets to the level map's canvas: a time tag per level and a two-part card at
 * the bottom. All of them are handed to one ReplayShelf, whose methods the two watch buttons call,
 * and tags and texts start empty for it to fill.
 */
using System.Numerics;
using Gallop.Game.Replay;
using Gallop.Platform;

namespace Gallop.Game.Scenes;

/// <summary>The level map's replays: best-time tags under the levels, and buttons for the last race and the best run.</summary>
internal static class LevelMapReplays
{
    public static void Build(World world, SceneObject canvas, int levels)
    {
        var shelf = canvas.AddComponent<ReplayShelf>();
        var tags = Ui.Element(world, canvas, "BestTimes", UiLayout.Fill());
        for (int n = 1; n <= levels; n++)
        {
            // The tag's centre lies 72 units below the tile's centre: half of the 84-unit tile
            // plus 30.
            var at = LevelSelectionScene.CentreOf(n) + new Vector2(0, LevelSelectionScene.TileSize * 0.5f + 30f);
            var pill = Ui.Panel(world, tags, "Best" + n, UiLayout.At(UiAnchor.TopLeft, at.X - 40, at.Y - 12, 80, 24), "panel_dark");
            pill.GetComponent<UiImage>()!.raycastTarget = false;
            var t = Ui.Label(world, pill, "Time", UiLayout.Fill(2, 0, 2, 2), "", 17f, Ui.Gold);
            t.wrap = false;
            pill.SetActive(false);
            // Added in level order, so level n has index n - 1.
            shelf.levelTimes.Add(t);
        }

        // One strip between the hint (bottom left) and the banner (bottom right): the last race, then the best run.
        var card = Ui.Panel(world, canvas, "Replays", UiLayout.At(UiAnchor.Bottom, 50, -14, 476, 58), "panel_dark");
        (shelf.lastButton, shelf.lastText) = Half(world, card, "LastRace", 0, "button_blue");
        (shelf.bestButton, shelf.bestText) = Half(world, card, "BestRun", 238, "button_orange");
        shelf.lastButton.Bind(shelf, nameof(ReplayShelf.WatchLast));
        shelf.bestButton.Bind(shelf, nameof(ReplayShelf.WatchBest));
        shelf.card = card;
    }

    private static (UiButton, UiText) Half(World world, SceneObject card, string name, float x, string picture)
    {
        // Two halves of 238 make up the card's 476 units, so a change of width must be made in
        // both places.
        var half = Ui.Element(world, card, name, UiLayout.At(UiAnchor.Left, x, 0, 238, 58));
        var b = Ui.IconButton(world, half, "Watch", UiLayout.At(UiAnchor.Left, 6, 0, 56, 46), "play", picture);
        var t = Ui.Label(world, half, "Text", UiLayout.Fill(68, 0, 6, 4), "", 19f, null, TextAlign.MiddleLeft);
        t.wrap = false;
        return (b, t);
    }
}
