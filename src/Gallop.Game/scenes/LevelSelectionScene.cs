/*
 * Builds the level map as three stacked canvases: a backdrop that fills the window, a clipped
 * landscape with the trail, and the interactive layer with icons, header and replay widgets. The
 * trail and the time tags take their places from CentreOf, and the icon rows get the same three
 * map values, so the parts stay aligned. The icons themselves are not made here: a hidden template
 * and two rows go to the keeper component. Backdrop and Landscape also serve the loading screen,
 * with another horizon and fence height, so changes to them show on both screens.
 */
using System.Globalization;
using System.Numerics;
using Gallop.Game.Frontend;
using Gallop.Game.Mission;
using Gallop.Game.Progress;
using Gallop.Game.Services;
using Gallop.Platform;

namespace Gallop.Game.Scenes;

/// <summary>
/// The level map: one icon per mission of the campaign along a zigzag trail over a meadow, odd levels on the
/// upper row and even levels on the lower one. The keeper builds the icons from the template and survives the
/// screen; the back button returns to the main menu.
/// </summary>
public static class LevelSelectionScene
{
    public const string Name = SceneNames.LevelSelection;
    public const string SaveFileName = ProgressKeeping.FileName;

    /// <summary>
    /// Also used by the replay tags to place themselves under a tile, so a new size moves them too.
    /// </summary>
    public const float TileSize = 84f;

    // Where the levels sit: level 1's centre, the step from one level to the next, and the drop of even levels.
    internal static readonly Vector2 MapOrigin = new(65f, 330f);
    /// <summary>
    /// Neighbours in one row are two steps, or 100 units, apart, which leaves 16 units between
    /// 84-unit tiles. Level 24 ends at x = 65 + 23 * 50 + 42 = 1257; a 25th would cross the 1280
    /// edge.
    /// </summary>
    internal static readonly Vector2 MapStep = new(50f, 0f);
    /// <summary>
    /// Added for even levels: level 2 sits at (65 + 50, 330 + 200) = (115, 530).
    /// </summary>
    internal static readonly Vector2 MapAlternate = new(0f, 200f);

    internal static readonly Vector4 Meadow = new(0.49f, 0.82f, 0.3f, 1f);
    internal static readonly Vector4 FarHill = new(0.62f, 0.86f, 0.45f, 1f);
    internal static readonly Vector4 Dirt = new(0.89f, 0.72f, 0.46f, 1f);
    internal static readonly Vector4 DirtEdge = new(0.7f, 0.5f, 0.28f, 1f);
    internal static readonly Vector4 CloudWhite = new(1f, 1f, 1f, 0.96f);

    /// <summary>
    /// Draws from back to front, then adds the keeper, which needs the rows and the template to
    /// exist, and last the header and replays. The mission count sets the length of the trail, the
    /// keeper's total and the number of time tags.
    /// </summary>
    public static void Build(World world)
    {
        int levels = world.GetSystem<GameSession>().Content.Missions.Count;
        world.CreateObject("Main Camera").Tag = "MainCamera";

        // The 40 matches the offset at which Landscape starts its meadow below the horizon. If one
        // changes without the other, the ground steps up or down at the edge of the 16:9 picture.
        Backdrop(world, 262f + 40f);
        var background = Ui.Canvas(world, "Background");
        // Hills, knolls and clouds are laid out past the picture's edges, and this clipping cuts
        // them off there.
        background.GetComponent<UiRect>()!.clipToReference = true;
        Landscape(world, background, horizon: 262f);
        Trail(world, background, levels);

        var canvas = Ui.Canvas(world, "Canvas", sortOrder: 1);
        var rowOdd = MapRow(world, canvas, "RowOdd");
        var rowEven = MapRow(world, canvas, "RowEven");

        // The template sits under an inactive holder: it never shows or starts itself, while its copies are active.
        var templates = Ui.Element(world, canvas, "Templates", UiLayout.Fill()).Hidden();
        var template = IconTemplate(world, templates);

        var keeperObject = world.CreateObject("LevelManager");
        // Filled in completely before it joins its object, so nothing that runs on adding can see
        // it without its rows or template.
        var keeper = new LevelManger
        {
            TotalLevels = levels,
            FileName = SaveFileName,
            zigzag = true,
            parentFirst = rowOdd,
            parentSecond = rowEven,
            IconPrefab = template,
            ShowUnlockLevel = ProgressKeeping.ShowUnlockLevel(GameContent.Default.Missions),
        };
        // The returned system is not used; the call is made for its effect, ahead of adding the
        // keeper.
        world.GetSystem<ProgressKeeping>();
        keeperObject.Add(keeper);

        Header(world, canvas, keeper);
        LevelMapReplays.Build(world, canvas, levels);

        world.CreateObject("Autoplay").AddComponent<LevelSelectAutoplay>();
    }

    /// <summary>
    /// Both rows fill the canvas and carry identical values, the same ones CentreOf uses. A row
    /// with its own origin would pull its icons off the trail and away from their time tags.
    /// </summary>
    private static SceneObject MapRow(World world, SceneObject canvas, string name)
    {
        var row = Ui.Element(world, canvas, name, UiLayout.Fill());
        var layout = row.AddComponent<LevelMapLayout>();
        layout.origin = MapOrigin;
        layout.step = MapStep;
        layout.alternate = MapAlternate;
        return row;
    }

    /// <summary>
    /// Levels count from 1 here, as in the mission table. Trail and time tags must go through this
    /// method rather than compute their own places.
    /// </summary>
    internal static Vector2 CentreOf(int level) => LevelMapLayout.CentreOf(MapOrigin, MapStep, MapAlternate, level);

    /// <summary>A locked tile: the keeper's copies reveal the number, stars or marker from the progress.</summary>
    private static SceneObject IconTemplate(World world, SceneObject parent)
    {
        var tile = Ui.Element(world, parent, "LevelIcon", UiLayout.Centered(TileSize, TileSize));
        var face = tile.AddComponent<UiImage>();
        face.picture = "button_blue";
        var button = tile.AddComponent<UiButton>();
        // Starts locked; a copy becomes playable only when something later switches its button on.
        button.interactable = false;
        // Opaque when locked, so the trail does not show through the greyed tile.
        button.disabledColor = new Vector4(0.88f, 0.88f, 0.9f, 1f);
        var icon = tile.AddComponent<Levels>();
        button.Bind(icon, nameof(Levels.Play));
        icon.btn = button;

        var current = Ui.Element(world, tile, "Current", UiLayout.Centered(TileSize + 28, TileSize + 28)).Hidden();
        // The decorations ignore the pointer, so that a tap anywhere on the tile reaches the
        // button beneath them.
        Ui.Image(world, current, "Halo", UiLayout.Fill(), "ring", Ui.Gold).raycastTarget = false;
        // Negative y is up: the badge's centre lies 42 + 20 = 62 units above the tile's centre, so
        // the 46-unit badge overlaps the top edge by 3 units.
        var badge = Ui.Image(world, current, "Badge", UiLayout.Centered(46, 46, 0, -(TileSize * 0.5f + 20)), "circle", Ui.Gold);
        badge.raycastTarget = false;
        Ui.Image(world, badge.Object, "Horse", UiLayout.Fill(8, 7, 8, 9), "horse_head", Ui.Ink).raycastTarget = false;
        icon.CurrentLevel = current;

        // The "0" is never meant to be seen: the label is switched off below, until a copy has its
        // real number.
        var number = Ui.Label(world, tile, "LevelNo", UiLayout.Fill(4, 2, 4, 12), "0", 42f);
        number.outlineWidth = 3f;
        number.wrap = false;
        number.Object.SetActive(false);
        icon.LevelNo = number;

        var lockImage = Ui.Image(world, tile, "Lock", UiLayout.Centered(42, 42, 0, -4), "lock");
        lockImage.raycastTarget = false;
        icon.LockIcon = lockImage.Object;

        // Three slots along the tile's lower edge, the middle one raised; the gold stars sit inside them.
        var slots = Ui.Element(world, tile, "Slots", UiLayout.At(UiAnchor.Bottom, 0, 16, TileSize, 34));
        ReadOnlySpan<(float X, float Y, float Size)> spots = [(-26f, 2f, 28f), (0f, -4f, 34f), (26f, 2f, 28f)];
        for (int k = 0; k < spots.Length; k++)
        {
            var spot = spots[k];
            var slot = Ui.Image(world, slots, "Slot" + (k + 1).ToString(CultureInfo.InvariantCulture),
                UiLayout.Centered(spot.Size, spot.Size, spot.X, spot.Y), "star_empty");
            slot.raycastTarget = false;
            // The negative margins make the star one unit larger than its slot on each side, 30 in
            // a slot of 28, so an earned star covers the empty one's rim.
            var star = Ui.Image(world, slot.Object, "Star", UiLayout.Fill(-1, -1, -1, -1), "star");
            star.raycastTarget = false;
            star.Object.SetActive(false);
            // Added from left to right, so the list index is the slot's place, and the first star
            // is the left one rather than the raised middle one.
            icon.Stars.Add(star.Object);
        }
        return tile;
    }

    private static void Header(World world, SceneObject canvas, LevelManger keeper)
    {
        var back = Ui.IconButton(world, canvas, "Back", UiLayout.At(UiAnchor.TopLeft, 24, 20, 84, 84), "arrow_left", "button_orange");
        back.Bind(back.Object.AddComponent<SceneLink>(), nameof(SceneLink.Open)).AsBack();

        var banner = Ui.Panel(world, canvas, "TitleBanner", UiLayout.At(UiAnchor.Top, 0, 18, 500, 86), "button_green");
        Ui.Image(world, banner, "Horse", UiLayout.At(UiAnchor.Left, 22, -2, 54, 54), "horse_head").raycastTarget = false;
        var title = Ui.Label(world, banner, "Title", UiLayout.Fill(70, 4, 24, 14), "SELECT LEVEL", 46f);
        title.outlineWidth = 3.5f;
        title.outlineColor = new Vector4(0.08f, 0.3f, 0.04f, 0.9f);
        title.wrap = false;

        // The coins are read once, while the screen is built, and the text does not follow later
        // changes. The invariant culture fixes the grouping: 12500 shows as "12,500" on every
        // machine.
        Ui.Counter(world, canvas, "Coins", UiLayout.At(UiAnchor.TopRight, -28, 32, 200, 58), "coin",
            Prefs.Coins(world).ToString("N0", CultureInfo.InvariantCulture), 34f);

        // The hint keeps to the left so the banner has the bottom-right corner.
        var hint = Ui.Panel(world, canvas, "Hint", UiLayout.At(UiAnchor.BottomLeft, 24, -14, 420, 50), "panel_dark");
        var text = Ui.Label(world, hint, "Text", UiLayout.Fill(16, 2, 16, 6), "Tap a level to ride!", 28f);
        text.wrap = false;
        canvas.Add(new ShowBannerAd { adPosition = AdPosition.BottomRight, bannerSize = BannerStyle.Banner });
    }

    /// <summary>Sky, sun, clouds, rolling hills and a meadow from <paramref name="horizon"/> down, with a white rail fence at <paramref name="fence"/>.</summary>
    /// <summary>
    /// Sky above and meadow below, over the whole window, behind the landscape: a window of another shape than
    /// 16:9 shows them in its side or top bars, where the landscape itself is cut off at the screen's edge.
    /// </summary>
    internal static SceneObject Backdrop(World world, float groundTop, float? dirtTop = null)
    {
        // The negative order puts this canvas behind the landscape's, whichever of the two is
        // built first.
        var canvas = Ui.Canvas(world, "Backdrop", sortOrder: -1);
        canvas.GetComponent<UiRect>()!.fillWindow = true;
        Ui.Image(world, canvas, "Sky", UiLayout.Fill(), "gradient_sky", null, preserveAspect: false);
        Band(canvas, "Meadow", groundTop, Meadow);
        // Painted after the meadow, whose lower part it covers. Null, as on the level map, leaves
        // the meadow running to the bottom.
        if (dirtTop is float d) Band(canvas, "Dirt", d, Dirt);
        return canvas;

        void Band(SceneObject parent, string name, float top, Vector4 colour)
        {
            var band = Ui.Image(world, parent, name, UiLayout.Fill(), "white", colour, preserveAspect: false);
            // The anchors are fractions of the window's height, so the band's edge moves with the
            // window. With a reference height of 720, a top of 302 gives 0.419, and the band fills
            // everything from there down to the bottom.
            band.Object.GetComponent<UiRect>()!.SetAnchors(new Vector2(0f, top / UiSystem.ReferenceHeight), Vector2.One);
        }
    }

    /// <summary>
    /// Paints in the order of the calls, each picture over the ones before, so the order sets the
    /// depth: sky, sun, clouds, hills, meadow, trees and fence. Coordinates are for a 1280 by 720
    /// picture. Hills, meadow, trees and flags move with the horizon, while sun, clouds and the
    /// meadow's shade stay at fixed heights.
    /// </summary>
    internal static void Landscape(World world, SceneObject parent, float horizon, float fence = 668f)
    {
        Ui.Image(world, parent, "Sky", UiLayout.Fill(), "gradient_sky", null, preserveAspect: false);
        Ui.Image(world, parent, "SunGlow", UiLayout.At(UiAnchor.TopLeft, 1000, -60, 300, 300), "glow", new Vector4(1f, 0.95f, 0.6f, 0.9f));
        Ui.Image(world, parent, "Sun", UiLayout.At(UiAnchor.TopLeft, 1090, 30, 120, 120), "circle", new Vector4(1f, 0.92f, 0.45f, 1f));

        Cloud(world, parent, 250, 150, 1.1f);
        Cloud(world, parent, 760, 175, 0.8f);
        Cloud(world, parent, 1000, 120, 0.9f);
        Cloud(world, parent, 80, 220, 0.6f);
        Cloud(world, parent, 560, 110, 0.55f);

        // Far hills: the tops of big discs, then the meadow's bumpy edge in front of them.
        ReadOnlySpan<(float X, float R)> far = [(40, 230), (360, 300), (760, 260), (1120, 310)];
        // Here x is the disc's centre and its top is 60 units above the horizon. The disc at 360
        // with radius 300 spans 60 to 660. Only its cap shows, because the meadow painted later
        // hides the rest.
        foreach (var (x, r) in far)
            Ui.Image(world, parent, "FarHill", UiLayout.At(UiAnchor.TopLeft, x - r, horizon - 60, 2 * r, 2 * r), "circle", FarHill);
        for (int k = 0; k < 8; k++)
        {
            // The radius cycles through 150, 175 and 200, and the tops alternate between 10 and 24
            // units above the horizon, so the edge looks uneven without random numbers. x is not
            // the centre: the disc starts half a radius to its left, so the first one runs from
            // -135 to 165.
            float x = -60 + k * 200, r = 150 + (k % 3) * 25;
            Ui.Image(world, parent, "Knoll", UiLayout.At(UiAnchor.TopLeft, x - r * 0.5f, horizon - 10 - (k % 2) * 14, 2 * r, 2 * r), "circle", Meadow);
        }
        // Reaches down to 720 for any horizon: 262 gives a top of 302 and a height of 418.
        Ui.Image(world, parent, "Meadow", UiLayout.At(UiAnchor.TopLeft, 0, horizon + 40, 1280, 720 - horizon - 40), "white", Meadow, preserveAspect: false);
        Ui.Image(world, parent, "MeadowShade", UiLayout.At(UiAnchor.TopLeft, 0, 520, 1280, 200), "gradient_green",
            new Vector4(1f, 1f, 1f, 0.55f), preserveAspect: false);

        // Trees and flags stand on the far hills, clear of whatever the screen puts on the meadow.
        ReadOnlySpan<(float X, float Y, float S)> trees = [(150, -58, 0.7f), (200, -48, 0.55f), (640, -66, 0.75f), (695, -52, 0.55f), (1010, -60, 0.65f), (1215, -50, 0.6f)];
        // A tree's foot is 80 * scale below its y. The first one, at -58 with scale 0.7, ends 2
        // units above the horizon; when resizing a tree, shift its y to keep the foot on the hill.
        foreach (var (x, y, s) in trees) Tree(world, parent, x, horizon + y, s);
        ReadOnlySpan<(float X, float Y)> flags = [(420, -50), (900, -46)];
        foreach (var (x, y) in flags)
            Ui.Image(world, parent, "Flag", UiLayout.At(UiAnchor.TopLeft, x, horizon + y, 44, 44), "flag");

        // Painted last, so the fence stands in front of the meadow.
        Fence(world, parent, fence);
    }

    /// <summary>
    /// Places x and y at the cloud's top left corner. The puffs are given as fractions, x of the
    /// width and the rest of the height, so one scale resizes the whole cloud. At scale 1 the
    /// second puff starts at x 50 and y 9 - 13.5 = -4.5, and is 81 units across.
    /// </summary>
    internal static void Cloud(World world, SceneObject parent, float x, float y, float scale)
    {
        var cloud = Ui.Element(world, parent, "Cloud", UiLayout.At(UiAnchor.TopLeft, x, y, 200 * scale, 90 * scale));
        ReadOnlySpan<(float X, float Y, float D)> puffs = [(0.05f, 0.45f, 0.5f), (0.25f, 0.1f, 0.75f), (0.55f, 0.25f, 0.6f), (0.7f, 0.5f, 0.45f)];
        float w = 200 * scale, h = 90 * scale;
        foreach (var (px, py, d) in puffs)
            Ui.Image(world, cloud, "Puff", UiLayout.At(UiAnchor.TopLeft, px * w, py * h - d * h * 0.2f, d * h * 1.2f, d * h * 1.2f), "circle", CloudWhite);
        Ui.Image(world, cloud, "Base", UiLayout.At(UiAnchor.TopLeft, 0.08f * w, 0.55f * h, 0.84f * w, 0.4f * h), "rounded", CloudWhite, preserveAspect: false);
    }

    /// <summary>
    /// Here x is the middle of the trunk and y the top of the crown. The trunk is painted first and
    /// the crown hides its upper part: the trunk starts at 0.55 of the height and the crown ends at
    /// 0.8.
    /// </summary>
    internal static void Tree(World world, SceneObject parent, float x, float y, float scale)
    {
        float s = 80 * scale;
        Ui.Image(world, parent, "Trunk", UiLayout.At(UiAnchor.TopLeft, x - s * 0.08f, y + s * 0.55f, s * 0.16f, s * 0.45f), "white",
            new Vector4(0.5f, 0.32f, 0.16f, 1f), preserveAspect: false);
        Ui.Image(world, parent, "Crown", UiLayout.At(UiAnchor.TopLeft, x - s * 0.45f, y, s * 0.9f, s * 0.8f), "circle",
            new Vector4(0.2f, 0.58f, 0.22f, 1f), preserveAspect: false);
        Ui.Image(world, parent, "Leaves", UiLayout.At(UiAnchor.TopLeft, x - s * 0.3f, y + s * 0.06f, s * 0.45f, s * 0.4f), "circle",
            new Vector4(0.36f, 0.74f, 0.3f, 1f), preserveAspect: false);
    }

    /// <summary>
    /// Posts reach from y - 18 to y + 36, and the rails are painted after them to run across their
    /// fronts. At the default height of 668 the posts end at 704, just inside the picture.
    /// </summary>
    internal static void Fence(World world, SceneObject parent, float y)
    {
        var rail = new Vector4(1f, 1f, 1f, 1f);
        var shadow = new Vector4(0.1f, 0.3f, 0.08f, 0.35f);
        // Gives 14 posts, from x = 20 to x = 1190; the next would start at 1280, outside the
        // picture.
        for (float x = 20; x < 1280; x += 90)
        {
            Ui.Image(world, parent, "PostShadow", UiLayout.At(UiAnchor.TopLeft, x + 3, y - 14, 10, 54), "rounded", shadow, preserveAspect: false);
            Ui.Image(world, parent, "Post", UiLayout.At(UiAnchor.TopLeft, x, y - 18, 10, 54), "rounded", rail, preserveAspect: false);
        }
        Ui.Image(world, parent, "RailShadow", UiLayout.At(UiAnchor.TopLeft, 0, y + 4, 1280, 10), "white", shadow, preserveAspect: false);
        Ui.Image(world, parent, "RailTop", UiLayout.At(UiAnchor.TopLeft, 0, y - 6, 1280, 9), "white", rail, preserveAspect: false);
        Ui.Image(world, parent, "RailLow", UiLayout.At(UiAnchor.TopLeft, 0, y + 16, 1280, 8), "white", rail, preserveAspect: false);
    }

    /// <summary>A dirt trail from each level to the next, drawn under the icons.</summary>
    private static void Trail(World world, SceneObject parent, int levels)
    {
        var trail = Ui.Element(world, parent, "Trail", UiLayout.Fill());
        // The wide dark layer is finished for the whole trail before the light one starts. Done
        // level by level, the next stretch's edge discs would paint over the dirt already laid at
        // the shared level. Sizes of 40 and 30 leave a rim of 5 units.
        for (int layer = 0; layer < 2; layer++)
        {
            float size = layer == 0 ? 40f : 30f;
            var color = layer == 0 ? DirtEdge : Dirt;
            // A trail needs two ends, so zero or one level draws nothing.
            for (int n = 1; n < levels; n++)
            {
                Vector2 a = CentreOf(n), b = CentreOf(n + 1);
                // About one disc per 12 units, close enough for 30-unit discs to merge into a
                // band. Levels 1 and 2 are 206 units apart, which gives 17 pieces and 18 discs.
                // The minimum of 2 also keeps the division below from dividing by zero when two
                // centres coincide.
                int pieces = Math.Max(2, (int)(Vector2.Distance(a, b) / 12f));
                for (int k = 0; k <= pieces; k++)
                {
                    var p = Vector2.Lerp(a, b, k / (float)pieces);
                    Ui.Image(world, trail, "Dirt", UiLayout.At(UiAnchor.TopLeft, p.X - size * 0.5f, p.Y - size * 0.5f, size, size), "circle", color);
                }
            }
        }
        // Stepping stones along the middle of the trail.
        for (int n = 1; n < levels; n++)
        {
            Vector2 a = CentreOf(n), b = CentreOf(n + 1);
            for (int k = 1; k <= 3; k++)
            {
                // The stones sit at 0.375, 0.5 and 0.625 of the way, about 26 units apart, which
                // keeps them in the middle stretch and clear of the tiles at both ends.
                var p = Vector2.Lerp(a, b, 0.25f + k * 0.125f);
                Ui.Image(world, trail, "Stone", UiLayout.At(UiAnchor.TopLeft, p.X - 5, p.Y - 5, 10, 10), "circle", new Vector4(1f, 0.96f, 0.86f, 1f));
            }
        }
    }
}
