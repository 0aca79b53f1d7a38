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
            var at = LevelSelectionScene.CentreOf(n) + new Vector2(0, LevelSelectionScene.TileSize * 0.5f + 22f);
            var pill = Ui.Panel(world, tags, "Best" + n, UiLayout.At(UiAnchor.TopLeft, at.X - 40, at.Y - 12, 80, 24), "panel_dark");
            pill.GetComponent<UiImage>()!.raycastTarget = false;
            var t = Ui.Label(world, pill, "Time", UiLayout.Fill(2, 0, 2, 2), "", 17f, Ui.Gold);
            t.wrap = false;
            pill.SetActive(false);
            shelf.levelTimes.Add(t);
        }

        var card = Ui.Element(world, canvas, "Replays", UiLayout.Fill());
        (shelf.lastButton, shelf.lastText) = Row(world, card, "LastRace", UiAnchor.BottomLeft, 16, "button_blue");
        (shelf.bestButton, shelf.bestText) = Row(world, card, "BestRun", UiAnchor.BottomRight, -16, "button_orange");
        shelf.lastButton.Bind(shelf, nameof(ReplayShelf.WatchLast));
        shelf.bestButton.Bind(shelf, nameof(ReplayShelf.WatchBest));
        shelf.card = card;
    }

    private static (UiButton, UiText) Row(World world, SceneObject parent, string name, UiAnchor anchor, float x, string picture)
    {
        var row = Ui.Panel(world, parent, name, UiLayout.At(anchor, x, -14, 400, 58), "panel_dark");
        var b = Ui.IconButton(world, row, "Watch", UiLayout.At(UiAnchor.Left, 6, 0, 64, 48), "play", picture);
        var t = Ui.Label(world, row, "Text", UiLayout.Fill(78, 0, 10, 4), "", 20f, null, TextAlign.MiddleLeft);
        t.wrap = false;
        return (b, t);
    }
}
