/*
 * Paints small RGBA pictures in memory from distance functions and hands them to a world's picture
 * library. A Shape tells how far a point lies from an outline, a Canvas turns that into soft-edged
 * coverage and blends one colour over what is already there, and ToPicture converts the result to
 * bytes. Since later fills cover earlier ones, the order of Fill calls is the layering of a
 * picture. Portraits, silks and the pencil are made together on first use, while the gear has its
 * own lazy value and its own register method.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Menu;

/// <summary>
/// Pictures only the front end uses: rider portraits for the player choice and silks swatches for the jockey
/// looks. Drawn once per process from a few signed-distance shapes.
/// </summary>
internal static class MenuPictures
{
    /// <summary>
    /// Signed distance in pixels: negative inside the shape, zero on its edge, positive outside. Y
    /// grows downwards, so y - 86 is the half-plane above row 86 and 128 - y the one below row 128.
    /// </summary>
    private delegate float Shape(float x, float y);

    // Drawn once per process; pictures never change once made, so every world registers the same ones.
    private static readonly Lazy<Picture[]> Made = new(MakeAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// The index is the rider's position in MainMenuScene.Riders, and MakeAll names its pictures
    /// through this same method. An index past the end still yields a name, but one that MakeAll
    /// has made no picture for.
    /// </summary>
    public static string Portrait(int i) => "menu_portrait_" + i;
    public static string Silks(int i) => "menu_silks_" + i;
    public const string Pencil = "menu_pencil";
    public const string Gear = "menu_gear";

    /// <summary>Adds the front end's portraits, swatches and pencil to a world's pictures.</summary>
    public static void RegisterIn(PictureLibrary library)
    {
        foreach (var p in Made.Value) library.Register(p);
    }

    /// <summary>
    /// Reads the riders and looks once, when Made is first asked for its value. Entries changed
    /// after that do not reach the pictures, and an exception thrown here is kept by the Lazy and
    /// thrown again on later use.
    /// </summary>
    private static Picture[] MakeAll()
    {
        var riders = MainMenuScene.Riders;
        var looks = MainMenuScene.Looks;
        var made = new List<Picture>();
        for (int i = 0; i < riders.Length; i++)
            made.Add(PortraitPicture(Portrait(i), riders[i].Silks, riders[i].Second, riders[i].Helmet, i));
        for (int i = 0; i < looks.Length; i++)
            made.Add(SilksPicture(Silks(i), looks[i].Silks, looks[i].Second, looks[i].Helmet, looks[i].Pattern));
        made.Add(PencilPicture());
        return made.ToArray();
    }

    private sealed class Canvas(int w, int h)
    {
        public readonly int W = w, H = h;
        /// <summary>
        /// Four floats a pixel, with colour already multiplied by alpha. Starting from zeros means
        /// a fully transparent canvas.
        /// </summary>
        private readonly float[] _px = new float[w * h * 4];

        public void Fill(Shape s, Vector4 c)
        {
            for (int y = 0; y < H; y++)
                for (int x = 0; x < W; x++)
                {
                    // Sampled at the pixel's centre, hence the half-pixel offset.
                    float d = s(x + 0.5f, y + 0.5f);
                    // Turns distance into coverage over a one-pixel ramp: d = -0.5 gives 1, d = 0
                    // gives 0.5, d = 0.5 gives 0. This smooths the edges, and it relies on shapes
                    // returning distances close to true pixels.
                    float a = Math.Clamp(0.5f - d, 0f, 1f) * c.W;
                    if (a <= 0f) continue;
                    int i = (y * W + x) * 4;
                    _px[i] = _px[i] * (1 - a) + c.X * a;
                    _px[i + 1] = _px[i + 1] * (1 - a) + c.Y * a;
                    _px[i + 2] = _px[i + 2] * (1 - a) + c.Z * a;
                    _px[i + 3] = _px[i + 3] * (1 - a) + a;
                }
        }

        public Picture ToPicture(string name)
        {
            var rgba = new byte[W * H * 4];
            for (int i = 0; i < W * H; i++)
            {
                float a = _px[i * 4 + 3];
                // Divides the stored colour by alpha to get straight colour back; an untouched
                // pixel has alpha 0 and would divide by zero, so it becomes black. The clamp also
                // catches colours that Shade has brightened past 1, which would otherwise wrap in
                // the byte cast.
                for (int k = 0; k < 3; k++) rgba[i * 4 + k] = (byte)Math.Clamp(a > 0 ? _px[i * 4 + k] / a * 255f : 0f, 0f, 255f);
                rgba[i * 4 + 3] = (byte)Math.Clamp(a * 255f, 0f, 255f);
            }
            return new Picture(name, W, H, rgba);
        }
    }

    private static Shape Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>
    /// An approximate distance, zero on the edge but too small along the longer axis. For radii 26
    /// and 6, a point 13 pixels past the long end gives (39 / 26 - 1) * 6 = 3, so the soft edge is
    /// wider there.
    /// </summary>
    private static Shape Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        float nx = (x - cx) / rx, ny = (y - cy) / ry;
        return (MathF.Sqrt(nx * nx + ny * ny) - 1f) * MathF.Min(rx, ry);
    };

    /// <summary>
    /// The half sizes hw and hh include the corner radius r. With hw = 14, hh = 30 and r = 6, the
    /// point 14 to the right of the centre has qx = 6 and qy = -24, which gives 6 + 0 - 6 = 0,
    /// right on the edge.
    /// </summary>
    private static Shape Box(float cx, float cy, float hw, float hh, float r) => (x, y) =>
    {
        float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
        return MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    };

    /// <summary>
    /// The larger distance is negative only where both shapes are, so And cuts one shape by
    /// another; Or takes the smaller one and joins them.
    /// </summary>
    private static Shape And(Shape a, Shape b) => (x, y) => MathF.Max(a(x, y), b(x, y));
    private static Shape Or(Shape a, Shape b) => (x, y) => MathF.Min(a(x, y), b(x, y));

    private static Vector4 Shade(Vector4 c, float k) => new(c.X * k, c.Y * k, c.Z * k, c.W);

    // A rider's head and shoulders in a round frame: sky behind, silks, face, helmet with peak.
    private static Picture PortraitPicture(string name, Vector4 silks, Vector4 second, Vector4 helmet, int variant)
    {
        const int S = 192;
        var c = new Canvas(S, S);
        var frame = Circle(96, 96, 92);
        c.Fill(frame, new Vector4(1, 1, 1, 1));
        // Eight pixels smaller than the white disc, which leaves a white rim. Ground and body are
        // cut by this circle so that they do not paint over the rim.
        var inner = Circle(96, 96, 84);
        c.Fill(inner, new Vector4(0.55f, 0.80f, 1f, 1f));
        c.Fill(And(inner, (x, y) => 128 - y), new Vector4(0.45f, 0.75f, 0.32f, 1f));
        var body = And(inner, Ellipse(96, 182, 62, 56));
        c.Fill(body, silks);
        c.Fill(And(body, Box(96, 150, 62, 7, 0)), second);
        c.Fill(And(body, Box(96, 140, 14, 30, 6)), second);
        var skin = new Vector4(0.96f, 0.78f, 0.64f, 1f);
        if (variant == 1) skin = new Vector4(0.78f, 0.56f, 0.40f, 1f);
        if (variant == 2) skin = new Vector4(0.99f, 0.86f, 0.74f, 1f);
        c.Fill(Box(96, 118, 14, 14, 6), Shade(skin, 0.92f));
        c.Fill(Ellipse(96, 92, 34, 38), skin);
        if (variant == 2) // a ponytail
            c.Fill(Ellipse(132, 108, 12, 24), new Vector4(0.85f, 0.55f, 0.18f, 1f));
        // Only the part of the ellipse above row 86 is kept, so the eyes and mouth below stay
        // clear. It comes after the face because it has to cover the forehead.
        c.Fill(And(Ellipse(96, 82, 40, 36), (x, y) => y - 86), helmet);
        c.Fill(Ellipse(96, 50, 9, 7), Shade(helmet, 1.25f));
        c.Fill(Ellipse(118, 86, 26, 6), Shade(helmet, 0.8f));
        var eye = new Vector4(0.12f, 0.12f, 0.2f, 1f);
        c.Fill(Circle(84, 98, 4.5f), eye);
        c.Fill(Circle(108, 98, 4.5f), eye);
        // The circle's lowest cap, rows 112 to 118, makes the smile.
        c.Fill(And(Circle(96, 104, 14), (x, y) => 112 - y), new Vector4(0.75f, 0.25f, 0.25f, 1f));
        c.Fill(Circle(76, 108, 6), new Vector4(1f, 0.55f, 0.55f, 0.35f));
        c.Fill(Circle(116, 108, 6), new Vector4(1f, 0.55f, 0.55f, 0.35f));
        return c.ToPicture(name);
    }

    // A racing shirt with one of four patterns: hoops, sash, stars, halves.
    private static Picture SilksPicture(string name, Vector4 silks, Vector4 second, Vector4 helmet, int pattern)
    {
        const int S = 160;
        var c = new Canvas(S, S);
        Shape shirt = Or(Box(80, 98, 40, 48, 12), Or(Box(36, 72, 22, 18, 10), Box(124, 72, 22, 18, 10)));
        c.Fill(shirt, silks);
        // Unknown pattern numbers fall through to halves, where the left side takes the second
        // colour. The hoops repeat every 26 rows and are 12 high; C#'s % keeps the sign, so the
        // inner + 26 is needed above row 60. At y = 50 it gives 16, and |16 - 13| - 6 = -3 is
        // inside a hoop. In the sash, 1.35 is about the square root of 1 + 0.9 * 0.9, which turns
        // the offset into a distance across the band.
        Shape stripes = pattern switch
        {
            0 => (x, y) => MathF.Abs(((y - 60) % 26 + 26) % 26 - 13) - 6,
            1 => (x, y) => MathF.Abs((x - 40) - (y - 54) * 0.9f) / 1.35f - 12,
            2 => Or(Or(Star(80, 96, 16), Star(52, 128, 10)), Star(108, 128, 10)),
            _ => (x, y) => x - 80,
        };
        c.Fill(And(shirt, stripes), second);
        c.Fill(And(shirt, Box(80, 140, 40, 6, 0)), Shade(silks, 0.85f));
        c.Fill(Ellipse(80, 52, 16, 9), new Vector4(1, 1, 1, 1));
        // Cap above the shirt.
        c.Fill(And(Ellipse(80, 40, 28, 24), (x, y) => y - 44), helmet);
        c.Fill(Ellipse(80, 17, 6, 5), Shade(helmet, 1.3f));
        return c.ToPicture(name);
    }

    /// <summary>
    /// The quarter turn added to the angle points one tip upwards, and the angle is then folded
    /// into a fifth of a circle. At a tip k is 1 and the radius is r; midway between tips k equals
    /// cos 36° and the radius falls to 0.55 r, so r = 16 gives notches at 8.8.
    /// </summary>
    private static Shape Star(float cx, float cy, float r) => (x, y) =>
    {
        float dx = x - cx, dy = y - cy;
        float a = MathF.Atan2(dy, dx) + MathF.PI / 2f;
        float k = MathF.Cos(MathF.PI / 5f) / MathF.Cos((a % (2f * MathF.PI / 5f) + 2f * MathF.PI / 5f) % (2f * MathF.PI / 5f) - MathF.PI / 5f);
        return MathF.Sqrt(dx * dx + dy * dy) - r * (0.55f + 0.45f * (k - MathF.Cos(MathF.PI / 5f)) / (1f - MathF.Cos(MathF.PI / 5f)));
    };

    private static readonly Lazy<Picture> GearMade = new(GearPicture, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The settings' cog, for every scene that can open the settings screen.</summary>
    public static void RegisterGearIn(PictureLibrary library) => library.Register(GearMade.Value);

    /// <summary>A cog with eight teeth and a hole: the settings.</summary>
    private static Picture GearPicture()
    {
        const int S = 128;
        var c = new Canvas(S, S);
        Shape gear = (x, y) =>
        {
            float dx = x - 64f, dy = y - 64f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float a = MathF.Atan2(dy, dx);
            // Teeth: a rounded square wave round the rim.
            float wave = Math.Clamp(MathF.Cos(a * 8f) * 3f, -1f, 1f);
            // The rim swings between 44 and 56, eight times round, which fits the 64 pixels from
            // centre to border. The next line keeps what lies inside the rim and outside the hole
            // of radius 20.
            float rim = 44f + 12f * (wave + 1f) * 0.5f;
            return MathF.Max(r - rim, 20f - r);
        };
        c.Fill(gear, new Vector4(1, 1, 1, 1));
        return c.ToPicture(Gear);
    }

    private static Picture PencilPicture()
    {
        const int S = 128;
        var c = new Canvas(S, S);
        // Here u measures across the line x = y and v along it from the middle of the canvas, so
        // the bar is 26 wide and 80 long.
        Shape body = (x, y) =>
        {
            // A bar along the diagonal from bottom-left to top-right.
            float u = (x - y) / MathF.Sqrt(2f), v = (x + y - 128f) / MathF.Sqrt(2f);
            return MathF.Max(MathF.Abs(u) - 13f, MathF.Abs(v) - 40f);
        };
        c.Fill(body, new Vector4(1, 1, 1, 1));
        // A wedge in the same u and v: it starts as a point at v = -62, near pixel (20, 20), and
        // widens to 10.8 either side at v = -44. The bar begins at v = -40, which leaves a thin
        // gap that sets the tip apart.
        Shape tip = (x, y) =>
        {
            float u = (x - y) / MathF.Sqrt(2f), v = (x + y - 128f) / MathF.Sqrt(2f);
            return MathF.Max(MathF.Abs(u) - (v + 62f) * 0.6f, MathF.Max(-(v + 62f), v + 44f));
        };
        c.Fill(tip, new Vector4(1, 1, 1, 1));
        return c.ToPicture(Pencil);
    }
}
