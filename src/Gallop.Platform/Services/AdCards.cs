/*
 * Turns an ad creative into UI elements on its own canvas, either a full-screen card or a banner.
 * BuildCard lays out an interstitial or a rewarded video and stores the parts that change in the
 * AdCard, whose Advance then animates them and rewrites their texts. A banner has no such object:
 * BuildBanner sets its contents once, in the rectangle Place computes, and returns the root.
 * Nothing is remembered here between calls; the card's timing, reward and closing state live in
 * AdCard and the network.
 */
using System.Numerics;

namespace Gallop.Platform;

/// <summary>Builds the house ads as UI elements: the interstitial card, the rewarded video and the banners.</summary>
internal static class AdCards
{
    /// <summary>
    /// Not fully opaque, so the game still shows faintly behind a full-screen ad.
    /// </summary>
    private static readonly Vector4 Dim = new(0.02f, 0.03f, 0.08f, 0.88f);
    private static readonly Vector4 SoftInk = new(0.30f, 0.34f, 0.48f, 1f);
    private static readonly Vector4 Badge = new(1f, 0.86f, 0.22f, 1f);

    public static AdCard BuildCard(World world, FullScreenAd ad, AdCreative creative, HouseAdNetwork network)
    {
        var root = Ui.Canvas(world, ad.Rewarded ? "HouseAdVideo" : "HouseAdCard", HouseAdNetwork.CardSortOrder);
        // Loading a scene destroys objects not marked to survive, so without this a scene change
        // would remove the ad while it is showing.
        world.KeepAcrossScenes(root);
        // Unlike the decorations below, the backdrop stays a raycast target, so it covers the UI
        // behind it for pointer hits too.
        Ui.Image(world, root, "Backdrop", UiLayout.Fill(), "white", Dim, preserveAspect: false);
        var card = new AdCard(network, ad, root, creative);
        // Either branch must set Close, CloseCaption and Countdown: they start as null, and
        // Advance uses them without a null check. The other parts may stay null.
        if (ad.Rewarded) Video(world, root, card, creative, ad.IsTestUnit);
        else Interstitial(world, root, card, creative, ad.IsTestUnit);
        // The handler does not test Closable itself; an interstitial is held back by
        // Close.interactable, which Advance updates.
        card.Close.OnClick(() => network.CloseShowing());
        // A zero-length step puts the clouds, texts and button in their starting state before the
        // first frame. It needs the parts set above. If RewardedSeconds is zero, the reward is
        // already earned in this call.
        card.Advance(0f);
        return card;
    }

    /// <summary>
    /// Hero is the only part that moves here: Advance pulses its scale between 0.95 and 1.05. Ring,
    /// Progress, Runner and Status stay null, and Advance leaves them alone for this kind of ad.
    /// </summary>
    private static void Interstitial(World w, SceneObject root, AdCard card, AdCreative c, bool test)
    {
        var box = Ui.Panel(w, root, "Card", UiLayout.Centered(800, 540), "panel");
        var header = Ui.Panel(w, box, "Header", UiLayout.TopBand(92), "rounded", c.Accent);
        Text(w, header, "Kind", UiLayout.Fill(20, 0, 20, 6), c.Kind, 44f, Vector4.One, outline: 3f);
        AdBadge(w, box, UiLayout.At(UiAnchor.TopLeft, 22, 108, 150, 40), test);

        Ui.Image(w, box, "Glow", UiLayout.At(UiAnchor.Left, 10, 40, 350, 350), "glow", c.Accent with { W = 0.7f }).raycastTarget = false;
        Ui.Image(w, box, "Disc", UiLayout.At(UiAnchor.Left, 50, 40, 270, 270), "circle", c.Accent).raycastTarget = false;
        var hero = Ui.Image(w, box, "Hero", UiLayout.At(UiAnchor.Left, 85, 40, 200, 200), c.Picture);
        hero.raycastTarget = false;
        card.Hero = hero.Object.GetComponent<UiRect>();

        var title = Text(w, box, "Title", UiLayout.At(UiAnchor.TopLeft, 370, 160, 400, 120), c.Title, 46f, Ui.Ink, TextAlign.MiddleLeft);
        title.wrap = true;
        var line = Text(w, box, "Line", UiLayout.At(UiAnchor.TopLeft, 370, 286, 400, 130), c.Line, 28f, SoftInk, TextAlign.UpperLeft);
        line.wrap = true;

        card.Close = Ui.Button(w, box, "Close", UiLayout.At(UiAnchor.BottomRight, -28, -28, 250, 78), "", "button_blue");
        // Caption and countdown share one rectangle on the button, so only one may hold text at a
        // time. Advance keeps the caption empty while "CLOSE IN n" counts down, then blanks the
        // countdown as it writes the closing caption.
        card.CloseCaption = Text(w, card.Close.Object, "Text", UiLayout.Fill(12, 4, 12, 10), "", 32f, Vector4.One, outline: 2.5f);
        card.Countdown = Text(w, card.Close.Object, "Countdown", UiLayout.Fill(12, 4, 12, 10), "", 28f, Vector4.One, outline: 2.5f);
    }

    /// <summary>
    /// The picture is built back to front: sky, sun, clouds, ground, rail, horse, then the texts
    /// and the countdown ring.
    /// </summary>
    private static void Video(World w, SceneObject root, AdCard card, AdCreative c, bool test)
    {
        var frame = Ui.Panel(w, root, "Video", UiLayout.Centered(920, 520, 0, -36), "panel_dark");
        Ui.Image(w, frame, "Sky", UiLayout.Fill(10, 10, 10, 10), "gradient_sky", null, preserveAspect: false).raycastTarget = false;
        Ui.Image(w, frame, "Sun", UiLayout.At(UiAnchor.TopLeft, 90, 200, 130, 130), "glow", new Vector4(1f, 0.95f, 0.6f, 0.9f)).raycastTarget = false;
        for (int i = 0; i < card.Clouds.Length; i++)
        {
            // The cloud's shapes hang under one element so that Advance can move them together.
            // The position given here is replaced at once: at zero seconds the three clouds sit at
            // x 960, 630 and 300. They wrap between 960 and -160, which is outside the 920-wide
            // frame for a cloud 150 wide.
            var cloud = Ui.Element(w, frame, "Cloud" + i, UiLayout.At(UiAnchor.TopLeft, 0, 0, 150, 60));
            Ui.Image(w, cloud, "Puff", UiLayout.At(UiAnchor.TopLeft, 20, 0, 64, 64), "circle", new Vector4(1f, 1f, 1f, 0.92f)).raycastTarget = false;
            Ui.Image(w, cloud, "Puff2", UiLayout.At(UiAnchor.TopLeft, 60, 10, 56, 56), "circle", new Vector4(1f, 1f, 1f, 0.92f)).raycastTarget = false;
            Ui.Image(w, cloud, "Base", UiLayout.At(UiAnchor.TopLeft, 0, 30, 140, 32), "rounded", new Vector4(1f, 1f, 1f, 0.92f), preserveAspect: false).raycastTarget = false;
            card.Clouds[i] = cloud.GetComponent<UiRect>()!;
        }
        Ui.Image(w, frame, "Grass", UiLayout.BottomBand(150, -10, 10, 10), "white", new Vector4(0.40f, 0.72f, 0.28f, 1f), preserveAspect: false).raycastTarget = false;
        Ui.Image(w, frame, "Track", UiLayout.BottomBand(64, -52, 10, 10), "white", new Vector4(0.82f, 0.63f, 0.42f, 1f), preserveAspect: false).raycastTarget = false;
        Ui.Image(w, frame, "Rail", UiLayout.BottomBand(8, -118, 10, 10), "white", new Vector4(0.98f, 0.98f, 0.96f, 1f), preserveAspect: false).raycastTarget = false;
        // Starts where Advance puts it at time zero; the run ends at +330. With half its width,
        // 95, it reaches 425 from the centre, inside the frame's 460.
        var runner = Ui.Image(w, frame, "Runner", UiLayout.At(UiAnchor.Center, -330, AdCard.RunnerY, 190, 190), "horse_head", c.Accent);
        runner.raycastTarget = false;
        card.Runner = runner.Object.GetComponent<UiRect>();

        var title = Text(w, frame, "Title", UiLayout.At(UiAnchor.Top, 0, 36, 640, 70), c.Title, 50f, Vector4.One, outline: 4f);
        title.wrap = false;
        Text(w, frame, "Line", UiLayout.At(UiAnchor.Top, 0, 104, 700, 44), c.Line, 28f, Vector4.One, outline: 3f).wrap = false;
        AdBadge(w, frame, UiLayout.At(UiAnchor.TopLeft, 24, 24, 150, 40), test);

        Ui.Image(w, frame, "RingBack", UiLayout.At(UiAnchor.TopRight, -22, 22, 104, 104), "circle", new Vector4(0.05f, 0.07f, 0.18f, 0.8f)).raycastTarget = false;
        // Advance sets the fill to the share of the video still to run, then back to full once the
        // reward is earned.
        var ring = Ui.Image(w, frame, "Ring", UiLayout.At(UiAnchor.TopRight, -22, 22, 104, 104), "ring", Ui.Gold);
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = FillOrigin.Top;
        ring.raycastTarget = false;
        card.Ring = ring;
        card.Countdown = Text(w, ring.Object, "Countdown", UiLayout.Fill(), "", 50f, Vector4.One, outline: 3f);
        // In the countdown's place once the reward is earned.
        var done = Ui.Image(w, ring.Object, "Done", UiLayout.Fill(24, 22, 24, 26), "star", Ui.Gold);
        // Hidden until Advance sees the video end; it then clears the countdown text and activates
        // this star in the same place.
        done.raycastTarget = false;
        done.Object.SetActive(false);
        card.Done = done;

        card.Progress = Ui.Gauge(w, frame, "Progress", UiLayout.BottomBand(18, -18, 26, 26), Ui.Gold, 0f);

        // Status and button hang on the root, not the frame, so they are placed from the screen's
        // bottom edge. The button takes 22 to 98 units up and the status starts at 104.
        card.Status = Text(w, root, "Status", UiLayout.At(UiAnchor.Bottom, 0, -104, 600, 44), "", 32f, Vector4.One, outline: 3f);
        card.Close = Ui.Button(w, root, "Close", UiLayout.At(UiAnchor.Bottom, 0, -22, 280, 76), "", "button_red");
        // The caption is set here because Advance changes it for a rewarded ad only on earning, to
        // "COLLECT". Until then the button works and skips.
        card.CloseCaption = Text(w, card.Close.Object, "Text", UiLayout.Fill(12, 4, 12, 10), "SKIP", 32f, Vector4.One, outline: 2.5f);
    }

    public static SceneObject BuildBanner(World w, BannerView banner, AdCreative c)
    {
        var root = Ui.Canvas(w, "HouseAdBanner", HouseAdNetwork.BannerSortOrder);
        w.KeepAcrossScenes(root);
        var size = banner.Size;
        var box = Ui.Panel(w, root, "Banner", Place(banner.Position, size), "panel");
        // Leaves 8 units free above and below, but is at least 20 tall: a 50-high banner gets a
        // stripe of 34.
        Ui.Image(w, box, "Stripe", UiLayout.At(UiAnchor.Left, 0, 0, 10, MathF.Max(20, size.Height - 16)), "rounded", c.Accent, preserveAspect: false).raycastTarget = false;
        // Tall banners stack picture, title and text down the middle; lower ones put them side by
        // side and scale with the height.
        if (size.Height >= 200)
        {
            Ui.Image(w, box, "Disc", UiLayout.At(UiAnchor.Top, 0, 14, 112, 112), "circle", c.Accent).raycastTarget = false;
            // Centred on the disc: both have their middle 70 units below the banner's top.
            Ui.Image(w, box, "Picture", UiLayout.At(UiAnchor.Top, 0, 30, 80, 80), c.Picture).raycastTarget = false;
            Text(w, box, "Title", UiLayout.At(UiAnchor.Top, 0, 130, size.Width - 30, 44), c.Title, 30f, Ui.Ink).wrap = false;
            Text(w, box, "Line", UiLayout.At(UiAnchor.Top, 0, 174, size.Width - 30, 60), c.Short, 22f, SoftInk).wrap = true;
            AdBadge(w, box, UiLayout.At(UiAnchor.TopRight, -8, 8, 84, 28), banner.IsTestUnit);
        }
        else
        {
            float h = size.Height;
            Ui.Image(w, box, "Disc", UiLayout.At(UiAnchor.Left, 18, 0, h - 10, h - 10), "circle", c.Accent).raycastTarget = false;
            Ui.Image(w, box, "Picture", UiLayout.At(UiAnchor.Left, 18 + h * 0.14f, 0, h * 0.6f, h * 0.6f), c.Picture).raycastTarget = false;
            // The left inset clears the disc and the right one, 96, clears the badge, which ends
            // 90 from the edge. At height 50 the title has 23.5 units for its size 20 text, and
            // the line below has 20 for its size 14.
            var title = Text(w, box, "Title", UiLayout.Fill(h + 18, 4, 96, h * 0.45f), c.Title, h * 0.40f, Ui.Ink, TextAlign.MiddleLeft);
            title.wrap = false;
            var line = Text(w, box, "Line", UiLayout.Fill(h + 18, h * 0.52f, 96, 4), c.Short, h * 0.28f, SoftInk, TextAlign.MiddleLeft);
            line.wrap = false;
            AdBadge(w, box, UiLayout.At(UiAnchor.Right, -10, 0, 80, 28), banner.IsTestUnit);
        }
        return root;
    }

    /// <summary>The banner's rectangle for its position; a smart banner spans the screen's width.</summary>
    public static UiLayout Place(AdPosition position, AdSize size)
    {
        // Gap to the screen edge for banners with a fixed width. Offsets grow rightwards and
        // downwards, so right and bottom anchors take it negative to move inwards.
        const float m = 8f;
        // A width of zero or less marks a smart banner. Left and right mean nothing at full width,
        // so corners fall back to their top or bottom band.
        if (size.Width <= 0f)
        {
            return position switch
            {
                AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight => UiLayout.TopBand(size.Height),
                AdPosition.Center => UiLayout.Centered(UiSystem.ReferenceWidth, size.Height),
                _ => UiLayout.BottomBand(size.Height),
            };
        }
        float w = size.Width, h = size.Height;
        return position switch
        {
            AdPosition.Top => UiLayout.At(UiAnchor.Top, 0, m, w, h),
            AdPosition.Bottom => UiLayout.At(UiAnchor.Bottom, 0, -m, w, h),
            AdPosition.TopLeft => UiLayout.At(UiAnchor.TopLeft, m, m, w, h),
            AdPosition.TopRight => UiLayout.At(UiAnchor.TopRight, -m, m, w, h),
            AdPosition.BottomLeft => UiLayout.At(UiAnchor.BottomLeft, m, -m, w, h),
            AdPosition.BottomRight => UiLayout.At(UiAnchor.BottomRight, -m, -m, w, h),
            _ => UiLayout.Centered(w, h),
        };
    }

    /// <summary>
    /// The text size follows the badge's height, 24.8 for a height of 40, so callers must pass a
    /// layout with a fixed size.
    /// </summary>
    private static void AdBadge(World w, SceneObject parent, UiLayout layout, bool test)
    {
        var badge = Ui.Panel(w, parent, "AdBadge", layout, "rounded", Badge);
        badge.GetComponent<UiImage>()!.raycastTarget = false;
        Text(w, badge, "Text", UiLayout.Fill(6, 0, 6, 2), test ? "Test ad" : "Ad", layout.Size.Y * 0.62f, Ui.Ink, outline: 0f).wrap = false;
    }

    private static UiText Text(World w, SceneObject parent, string name, UiLayout layout, string text, float size, Vector4 color,
        TextAlign align = TextAlign.MiddleCenter, float outline = 0f)
    {
        var t = Ui.Label(w, parent, name, layout, text, size, color, align);
        t.outlineWidth = outline;
        // Without an outline the label keeps the outline colour it was made with.
        if (outline > 0f) t.outlineColor = new Vector4(0.05f, 0.06f, 0.14f, 0.75f);
        return t;
    }
}
