using System.Numerics;
using Gallop.Game.Replay;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race.Hud;

/// <summary>The replay's pieces of the race screen: the best times on the goals panel, WATCH REPLAY under the
/// result cards and the new-best banner above them.</summary>
internal static class HudReplay
{
    public static void Build(RaceContext ctx, SceneObject canvas)
    {
        var w = ctx.World;
        var qm = ctx.Quest;
        var offer = canvas.AddComponent<ReplayOffer>();

        var card = qm.InstructionPanel?.FindChild("Card");
        if (card != null)
        {
            var line = Ui.Element(w, card, "BestTimes", UiLayout.At(UiAnchor.Bottom, 0, -80, 470, 34));
            HudKit.Icon(w, line, "Trophy", UiLayout.At(UiAnchor.Left, 0, 0, 30, 30), "trophy");
            var label = HudKit.CardText(w, line, "Text", UiLayout.Fill(36, 0, 0, 0), "", 22f, TextAlign.MiddleLeft, HudKit.SoftInk);
            line.AddComponent<BestTimeLine>().label = label;
        }

        foreach (var panel in new[] { qm.SuccessPanel, qm.FailurePanel })
        {
            if (panel == null) continue;
            // Under the score sheet, which both end panels show on the right; smaller than NEXT, so the keyboard's
            // focus still starts on NEXT.
            var watch = HudKit.Button(w, panel, "WatchReplayBtn", UiLayout.At(UiAnchor.TopLeft, 805, 636, 270, 60), "button_blue", "play", "WATCH REPLAY", 25f);
            watch.Bind(offer, nameof(ReplayOffer.WatchReplay));
            offer.buttons.Add(watch);
        }

        if (qm.SuccessPanel != null)
        {
            var banner = Ui.Image(w, qm.SuccessPanel, "NewBest", UiLayout.At(UiAnchor.TopLeft, 730, 34, 420, 62), "gradient_gold", null, preserveAspect: false);
            banner.raycastTarget = false;
            banner.Object.AddComponent<Presentation.Pulse>();
            offer.bestText = HudKit.Text(w, banner.Object, "Text", UiLayout.Fill(30, 0, 10, 6), "NEW BEST TIME!", 29f, outline: 3f);
            HudKit.Icon(w, banner.Object, "Trophy", UiLayout.At(UiAnchor.Left, -26, 0, 64, 64), "trophy");
            offer.bestBanner = banner.Object;
        }
    }
}
