/*
 * Draws the game's built-in pictures in code. Generate picks a drawing by name, and each drawing
 * method creates a PictureCanvas, paints layers from back to front and ends in ToPicture, directly
 * or through White. The order of the fills therefore matters: outlines and shadows go down first
 * as slightly larger shapes, and faces and highlights cover them. Shape coordinates are absolute
 * pixels of the method's own canvas, so changing a canvas size means changing its numbers too.
 * Panels, buttons and bars also pass a slice border, which must suit their corner radii.
 */
using System.Numerics;
using static Gallop.Platform.Shape;

namespace Gallop.Platform;

public static partial class Pictures
{
    /// <summary>Every picture the game generates by itself.</summary>
    public static IReadOnlyList<string> GeneratedNames { get; } =
    [
        "white", "glow", "vignette",
        "gradient_sky", "gradient_gold", "gradient_dark", "gradient_white", "gradient_green", "gradient_red", "gradient_blue",
        "panel", "panel_dark", "rounded", "bar", "bar_fill",
        "button", "button_green", "button_red", "button_blue", "button_orange",
        "star", "star_empty", "lock", "coin", "gem", "trophy", "flag", "horse_head", "hand", "circle", "ring",
        "arrow_left", "arrow_right", "arrow_up", "arrow_down",
        "pause", "play", "home", "retry", "next", "speaker_on", "speaker_off",
    ];

    /// <summary>
    /// Gives null for a name it does not know. The names here and in GeneratedNames have to be kept
    /// in step by hand. The four arrows share one shape: mirroring gives left, a clockwise quarter
    /// turn gives down, and for up the mirror comes first, because it is the left arrow that turns
    /// to point up.
    /// </summary>
    private static partial Picture? Generate(string name) => name switch
    {
        "white" => Solid(name),
        "glow" => Glow(name),
        "vignette" => Vignette(name),
        "gradient_sky" => Gradient(name, new(0.22f, 0.5f, 0.92f, 1f), new(0.72f, 0.9f, 1f, 1f)),
        "gradient_gold" => Gradient(name, new(1f, 0.9f, 0.4f, 1f), new(0.96f, 0.56f, 0.1f, 1f)),
        "gradient_dark" => Gradient(name, new(0.02f, 0.03f, 0.08f, 0f), new(0.02f, 0.03f, 0.08f, 0.85f)),
        "gradient_white" => Gradient(name, new(1f, 1f, 1f, 1f), new(1f, 1f, 1f, 0f)),
        "gradient_green" => Gradient(name, new(0.55f, 0.9f, 0.3f, 1f), new(0.2f, 0.62f, 0.14f, 1f)),
        "gradient_red" => Gradient(name, new(1f, 0.45f, 0.38f, 1f), new(0.78f, 0.14f, 0.14f, 1f)),
        "gradient_blue" => Gradient(name, new(0.4f, 0.72f, 1f, 1f), new(0.12f, 0.36f, 0.82f, 1f)),
        "panel" => Panel(name, new(1f, 0.99f, 0.96f, 1f), new(0.9f, 0.92f, 0.97f, 1f), new(0.55f, 0.6f, 0.72f, 1f)),
        "panel_dark" => Panel(name, new(0.13f, 0.16f, 0.3f, 0.86f), new(0.07f, 0.09f, 0.19f, 0.86f), new(1f, 1f, 1f, 0.3f)),
        "rounded" => Rounded(name),
        "bar" => Bar(name, new(0.06f, 0.08f, 0.16f, 0.7f), new(1f, 1f, 1f, 0.35f)),
        "bar_fill" => Bar(name, new(1f, 1f, 1f, 1f), null),
        "button" => Button(name, new(0.96f, 0.96f, 0.98f)),
        "button_green" => Button(name, new(0.36f, 0.78f, 0.2f)),
        "button_red" => Button(name, new(0.93f, 0.27f, 0.22f)),
        "button_blue" => Button(name, new(0.18f, 0.55f, 0.96f)),
        "button_orange" => Button(name, new(1f, 0.62f, 0.08f)),
        "star" => StarIcon(name, filled: true),
        "star_empty" => StarIcon(name, filled: false),
        "lock" => Lock(name),
        "coin" => Coin(name),
        "gem" => Gem(name),
        "trophy" => Trophy(name),
        "flag" => Flag(name),
        "horse_head" => HorseHead(name),
        "hand" => Hand(name),
        "circle" => White(name, Circle(64, 64, 60)),
        "ring" => White(name, Arc(64, 64, 52, 14, 0, 359.99f)),
        "arrow_right" => White(name, ArrowRight),
        "arrow_left" => White(name, MirrorX(ArrowRight, 128)),
        "arrow_down" => White(name, Rotate90(ArrowRight, 128)),
        "arrow_up" => White(name, Rotate90(MirrorX(ArrowRight, 128), 128)),
        "pause" => White(name, Union(RoundBox(44, 64, 13, 40, 6), RoundBox(84, 64, 13, 40, 6))),
        "play" => White(name, Grow(Polygon(new(42, 26), new(102, 64), new(42, 102)), 6)),
        "next" => White(name, Union(Grow(Polygon(new(22, 32), new(60, 64), new(22, 96)), 5), Grow(Polygon(new(64, 32), new(102, 64), new(64, 96)), 5))),
        "home" => Home(name),
        "retry" => Retry(name),
        "speaker_on" => Speaker(name, on: true),
        "speaker_off" => Speaker(name, on: false),
        _ => null,
    };

    /// <summary>
    /// Scales the colour and keeps the alpha. Results may exceed 1; Fill clamps them when painting.
    /// </summary>
    private static Vector4 Mul(Vector4 c, float k) => new(c.X * k, c.Y * k, c.Z * k, c.W);
    private static Vector4 Rgb(float r, float g, float b, float a = 1f) => new(r, g, b, a);
    /// <summary>
    /// Blends from top at y0 to bottom at y1 and holds the end colours beyond them, so a gradient
    /// can be shorter than the shape it fills. y0 and y1 must differ.
    /// </summary>
    private static Func<float, float, Vector4> Vertical(Vector4 top, Vector4 bottom, float y0, float y1) =>
        (_, y) => Vector4.Lerp(top, bottom, Math.Clamp((y - y0) / (y1 - y0), 0f, 1f));

    private static Picture Solid(string name)
    {
        var c = new PictureCanvas(8, 8);
        // A constant distance of -10 is deep inside for each pixel, so coverage is 1 right up to
        // the canvas edge, without smoothing.
        c.Fill((_, _) => -10f, Vector4.One);
        return c.ToPicture(name);
    }

    private static Picture White(string name, Sdf shape)
    {
        var c = new PictureCanvas(128, 128);
        c.Fill(shape, Vector4.One);
        return c.ToPicture(name);
    }

    private static Picture Gradient(string name, Vector4 top, Vector4 bottom)
    {
        var c = new PictureCanvas(64, 256);
        c.Fill((_, _) => -10f, Vertical(top, bottom, 0, 256));
        return c.ToPicture(name);
    }

    private static Picture Glow(string name)
    {
        var c = new PictureCanvas(128, 128);
        c.Fill((_, _) => -10f, (x, y) =>
        {
            float d = MathF.Sqrt((x - 64) * (x - 64) + (y - 64) * (y - 64)) / 64f;
            float a = Math.Clamp(1f - d, 0f, 1f);
            // Squaring makes the glow fade out gently at its rim instead of ending in a visible
            // ring: halfway out, the alpha is 0.5 * 0.5 = 0.25. Beyond 64 px, in the corners, it
            // is 0.
            return new Vector4(1, 1, 1, a * a);
        });
        return c.ToPicture(name);
    }

    private static Picture Vignette(string name)
    {
        var c = new PictureCanvas(128, 128);
        c.Fill((_, _) => -10f, (x, y) =>
        {
            float dx = (x - 64) / 64f, dy = (y - 64) / 64f;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            // d is 1 at the middle of each side and about 1.41 in the corners. The centre stays
            // clear up to 0.55; the middle of a side gets (1 - 0.55) / 0.9 = 0.5, so an alpha of
            // 0.425, and the corners about 0.82.
            float a = Math.Clamp((d - 0.55f) / 0.9f, 0f, 1f);
            return new Vector4(0, 0, 0.05f, a * 0.85f);
        });
        return c.ToPicture(name);
    }

    // Rounded panels: a soft shadow, a thin border and a gentle top-to-bottom shade; corners sliced at 32 px.
    private static Picture Panel(string name, Vector4 top, Vector4 bottom, Vector4 border)
    {
        var c = new PictureCanvas(96, 96);
        c.Fill(RoundBox(48, 50, 44, 44, 26), Rgb(0, 0, 0.1f, 0.28f), softness: 5f);
        // The border is a full box rather than a frame, so it and the shadow show through a
        // translucent face such as panel_dark's. The face is 2.5 px smaller on each side with a
        // radius 2.5 px smaller, which keeps the rim equally wide around the corners.
        c.Fill(RoundBox(48, 47, 44, 44, 24), border);
        c.Fill(RoundBox(48, 47, 41.5f, 41.5f, 21.5f), Vertical(top, bottom, 4, 92));
        // Faint inner highlight along the top edge.
        c.Fill(Subtract(RoundBox(48, 47, 41.5f, 41.5f, 21.5f), RoundBox(48, 49.5f, 41.5f, 41.5f, 21.5f)), Rgb(1, 1, 1, 0.35f));
        // The widest curve, the shadow's, starts at x 4 and has radius 26, so it ends at 30,
        // inside the 32 px slice. A larger radius needs a larger slice.
        return c.ToPicture(name, 32);
    }

    private static Picture Rounded(string name)
    {
        var c = new PictureCanvas(64, 64);
        // A half size of 31 in a 64 px canvas leaves one clear pixel on each side for the smoothed
        // edge. The curve ends at 1 + 16 = 17 px, within the slice of 24.
        c.Fill(RoundBox(32, 32, 31, 31, 16), Vector4.One);
        return c.ToPicture(name, 24);
    }

    private static Picture Bar(string name, Vector4 fill, Vector4? border)
    {
        var c = new PictureCanvas(64, 32);
        if (border is { } b) c.Fill(RoundBox(32, 16, 31, 15, 15), b);
        // Without a border the fill takes the full outer size; with one it is 2 px smaller on each
        // side. The radius equals the half height in both cases, which makes the ends round.
        c.Fill(RoundBox(32, 16, border == null ? 31 : 29, border == null ? 15 : 13, border == null ? 15 : 13), fill);
        // Slices of 15 px at top and bottom leave 2 of the 32 rows between them.
        return c.ToPicture(name, 15);
    }

    // A raised, glossy toy button: dark rim, a darker lip at the bottom, a bright face and a gloss band.
    private static Picture Button(string name, Vector3 rgb)
    {
        var face = new Vector4(rgb, 1f);
        var c = new PictureCanvas(96, 96);
        // The shadow sits below and inside the outline, so a stretched side shows no grey edge beside it.
        c.Fill(RoundBox(48, 51, 42, 44, 24), Rgb(0, 0, 0.08f, 0.3f), softness: 4f);
        c.Fill(RoundBox(48, 48, 45, 45, 25), Mul(face, 0.5f));
        c.Fill(RoundBox(48, 48, 42.5f, 42.5f, 22.5f), Mul(face, 0.72f));
        // Capped before the gradient is built, because a start above 1 would stay clamped for a
        // while and shorten the visible shade. Orange's red channel would be 1 * 1.18 + 0.06 =
        // 1.24.
        var light = Vector4.Min(Mul(face, 1.18f) + new Vector4(0.06f, 0.06f, 0.06f, 0), Vector4.One);
        // The face shares its top edge with the lip, at 5.5, but ends at 82.5 where the lip ends
        // at 90.5. Those 8 px make the button look raised.
        c.Fill(RoundBox(48, 44, 42.5f, 38.5f, 22.5f), Vertical(light, face, 6, 82));
        c.Fill(RoundBox(48, 25, 35, 13, 13), Vertical(Rgb(1, 1, 1, 0.45f), Rgb(1, 1, 1, 0.05f), 12, 38));
        return c.ToPicture(name, 32);
    }

    private static Picture StarIcon(string name, bool filled)
    {
        var c = new PictureCanvas(128, 128);
        // The centre is below the canvas middle because a star reaches 60 px up but only about 50
        // px down.
        var star = Star(64, 68, 60, 0.5f, 5f);
        if (filled)
        {
            c.Fill(Grow(star, 0f), Rgb(0.62f, 0.3f, 0.02f));
            // The face is the same star shrunk by 5 px, so the dark star under it remains as a
            // rim.
            c.Fill(Grow(star, -5f), Vertical(Rgb(1f, 0.95f, 0.45f), Rgb(1f, 0.6f, 0.05f), 14, 118));
            c.Fill(Intersect(Grow(star, -5f), Ellipse(52, 46, 26, 18)), Rgb(1, 1, 1, 0.35f));
        }
        else
        {
            c.Fill(star, Rgb(0.1f, 0.12f, 0.24f, 0.6f));
            // Taking the shrunken star away leaves a 5 px band, so the middle shows only the
            // translucent fill.
            c.Fill(Subtract(star, Grow(star, -5f)), Rgb(1f, 1f, 1f, 0.55f));
        }
        return c.ToPicture(name);
    }

    private static Picture Lock(string name)
    {
        var c = new PictureCanvas(128, 128);
        var outline = Rgb(0.25f, 0.16f, 0.06f);
        // The arc is the upper half circle, as angles run clockwise on screen. The legs stand at
        // 64 - 25 and 64 + 25 with a radius of half the arc's thickness, so they continue it
        // without a step. Changing one of these numbers means changing the others.
        var shackle = Union(Arc(64, 50, 25, 12, 180, 360), Capsule(39, 50, 39, 66, 6), Capsule(89, 50, 89, 66, 6));
        c.Fill(Grow(shackle, 3.5f), outline);
        c.Fill(shackle, Vertical(Rgb(0.93f, 0.94f, 0.97f), Rgb(0.55f, 0.6f, 0.68f), 20, 70));
        var body = RoundBox(64, 86, 40, 32, 12);
        // Painted after the shackle to hide the ends of its legs, which reach below the body's top
        // edge at y 54.
        c.Fill(Grow(body, 3.5f), outline);
        c.Fill(body, Vertical(Rgb(1f, 0.88f, 0.35f), Rgb(0.93f, 0.55f, 0.08f), 54, 118));
        c.Fill(RoundBox(64, 64, 34, 5, 5), Rgb(1, 1, 1, 0.3f));
        c.Fill(Union(Circle(64, 80, 9), Polygon(new(58, 82), new(70, 82), new(73, 104), new(55, 104))), Rgb(0.3f, 0.17f, 0.05f));
        return c.ToPicture(name);
    }

    private static Picture Coin(string name)
    {
        var c = new PictureCanvas(128, 128);
        c.Fill(Circle(64, 64, 60), Rgb(0.6f, 0.32f, 0.02f));
        c.Fill(Circle(64, 64, 56), Vertical(Rgb(1f, 0.78f, 0.2f), Rgb(0.9f, 0.5f, 0.05f), 8, 120));
        c.Fill(Circle(64, 64, 45), Vertical(Rgb(1f, 0.95f, 0.5f), Rgb(1f, 0.7f, 0.12f), 20, 108));
        c.Fill(Arc(64, 64, 45, 3, 0, 359.99f), Rgb(0.8f, 0.45f, 0.03f, 0.8f));
        // A darker, slightly larger star 2 px lower stays visible below the bright one and makes
        // it look embossed.
        c.Fill(Star(64, 67, 28, 0.5f, 3f), Rgb(0.88f, 0.55f, 0.05f));
        c.Fill(Star(64, 65, 26, 0.5f, 3f), Rgb(1f, 0.86f, 0.3f));
        // The glint runs from 195 to 255 degrees, the upper left, and its 46.5 to 53.5 px radius
        // keeps it on the rim between the two gold discs.
        c.Fill(Arc(64, 64, 50, 7, 195, 255), Rgb(1, 1, 1, 0.55f));
        return c.ToPicture(name);
    }

    private static Picture Gem(string name)
    {
        var c = new PictureCanvas(128, 128);
        var outer = Polygon(new(38, 22), new(90, 22), new(116, 50), new(64, 114), new(12, 50));
        c.Fill(Grow(outer, 3f), Rgb(0.05f, 0.18f, 0.45f));
        // A base colour under the facets is needed because neighbours share edges: two smoothed
        // edges at half coverage each still let a quarter of what lies below show through, and
        // without this layer that would be the dark outline.
        c.Fill(outer, Rgb(0.15f, 0.5f, 0.95f));
        c.Fill(Polygon(new(38, 22), new(90, 22), new(80, 50), new(48, 50)), Rgb(0.55f, 0.88f, 1f));
        c.Fill(Polygon(new(38, 22), new(48, 50), new(12, 50)), Rgb(0.35f, 0.75f, 1f));
        c.Fill(Polygon(new(90, 22), new(116, 50), new(80, 50)), Rgb(0.25f, 0.62f, 1f));
        c.Fill(Polygon(new(48, 50), new(80, 50), new(64, 114)), Rgb(0.28f, 0.68f, 1f));
        c.Fill(Polygon(new(12, 50), new(48, 50), new(64, 114)), Rgb(0.2f, 0.55f, 0.98f));
        c.Fill(Polygon(new(80, 50), new(116, 50), new(64, 114)), Rgb(0.1f, 0.4f, 0.85f));
        c.Fill(Polygon(new(44, 28), new(58, 28), new(50, 44)), Rgb(1, 1, 1, 0.7f));
        return c.ToPicture(name);
    }

    private static Picture Trophy(string name)
    {
        var c = new PictureCanvas(128, 128);
        var outline = Rgb(0.5f, 0.26f, 0.03f);
        var gold = Vertical(Rgb(1f, 0.93f, 0.45f), Rgb(0.95f, 0.58f, 0.08f), 10, 90);
        // The circle is cut off above y 14, leaving a cup, and the flat box covers the cut as its
        // lip.
        var bowl = Union(Intersect(Circle(64, 18, 44), HalfPlaneBelow(14)), RoundBox(64, 16, 42, 6, 3));
        var handles = Union(Arc(26, 38, 15, 7, 90, 270), Arc(102, 38, 15, 7, -90, 90));
        var stem = Polygon(new(56, 60), new(72, 60), new(70, 94), new(58, 94));
        var base1 = RoundBox(64, 98, 24, 6, 3);
        var base2 = RoundBox(64, 113, 34, 9, 4);
        var all = Union(bowl, handles, stem, base1, base2);
        // Growing the union of all the parts gives one outline around the whole trophy, with no
        // dark lines where the parts meet.
        c.Fill(Grow(all, 3.5f), outline);
        c.Fill(Union(bowl, handles, stem, base1), gold);
        c.Fill(base2, Vertical(Rgb(0.55f, 0.32f, 0.15f), Rgb(0.38f, 0.2f, 0.08f), 104, 122));
        c.Fill(RoundBox(64, 113, 14, 3, 1.5f), Rgb(1f, 0.85f, 0.35f));
        c.Fill(Star(64, 36, 15, 0.5f, 2f), Rgb(1f, 1f, 0.85f));
        // Limiting the highlight to the bowl shrunk by 6 px keeps it off the bowl's edge.
        c.Fill(Intersect(Grow(bowl, -6), RoundBox(40, 34, 5, 16, 5)), Rgb(1, 1, 1, 0.45f));
        return c.ToPicture(name);
    }

    // A chequered finish flag on a pole; the flag waves gently.
    private static Picture Flag(string name)
    {
        var c = new PictureCanvas(128, 128);
        // One wave is 80 px long and 5 px high, and is 0 at x 34, where the cloth meets the pole.
        static float Wave(float x) => 5f * MathF.Sin((x - 34f) / 80f * MathF.PI * 2f);
        Sdf cloth = (x, y) =>
        {
            float w = Wave(x);
            // The largest of four signed edge distances: inside, all are negative. The top and
            // bottom edges shift by the same w, so the cloth keeps its height of 58 px.
            return MathF.Max(MathF.Max(34f - x, x - 116f), MathF.Max(16f + w - y, y - (74f + w)));
        };
        var dark = Rgb(0.12f, 0.12f, 0.16f);
        c.Fill(Capsule(30, 12, 30, 120, 8.5f), dark);
        c.Fill(Grow(cloth, 3.5f), dark);
        c.Fill(Capsule(30, 12, 30, 120, 5f), Vertical(Rgb(0.85f, 0.87f, 0.9f), Rgb(0.55f, 0.58f, 0.62f), 10, 120));
        c.Fill(cloth, (x, y) =>
        {
            float w = Wave(x);
            // The 82 by 58 px cloth is split into 5 columns of 16.4 and 4 rows of 14.5.
            // Subtracting w makes the checks follow the wave.
            int col = (int)MathF.Floor((x - 34f) / 16.4f), row = (int)MathF.Floor((y - 16f - w) / 14.5f);
            // The & 1 test also works for the row of -1 that smoothed pixels on the top edge can
            // get; a remainder would be -1 there.
            bool black = ((col + row) & 1) == 1;
            // Uses the same 80 px period as Wave, so the brightness runs from 0.8 to 1 in step
            // with the slope of the cloth.
            float shade = 0.9f + 0.1f * MathF.Cos((x - 34f) / 80f * MathF.PI * 2f);
            return black ? Rgb(0.1f * shade, 0.1f * shade, 0.13f * shade) : Rgb(shade, shade, shade);
        });
        c.Fill(Circle(30, 10, 9), dark);
        c.Fill(Circle(30, 10, 6), Rgb(1f, 0.8f, 0.2f));
        return c.ToPicture(name);
    }

    // White silhouette facing left, to be tinted (markers, rider colours).
    private static Picture HorseHead(string name)
    {
        var head = Grow(Polygon(
            new(74, 8), new(84, 28), new(98, 38), new(110, 56), new(116, 80), new(117, 122), new(64, 122),
            new(60, 104), new(52, 93), new(38, 100), new(22, 104), new(12, 98), new(9, 86), new(14, 74),
            new(30, 56), new(46, 38), new(62, 28)), 2f);
        var c = new PictureCanvas(128, 128);
        c.Fill(head, Vector4.One);
        // Eye, nostril and mane are holes, not dark marks, so whatever lies behind the picture
        // shows through them. They must follow the fill, since Erase affects only what is already
        // painted.
        c.Erase(Ellipse(50, 54, 6, 5));
        c.Erase(Circle(18, 88, 3.5f));
        // Mane edge: a thin cut along the crest.
        c.Erase(Arc(30, 110, 84, 3f, -68, -28));
        return c.ToPicture(name);
    }

    // A pointing hand (index finger up): white with a dark outline so it reads on any background.
    private static Picture Hand(string name)
    {
        var hand = Union(
            Capsule(56, 18, 56, 66, 11),
            RoundBox(68, 88, 28, 24, 12),
            Capsule(72, 64, 72, 76, 9.5f), Capsule(88, 66, 88, 78, 9), Capsule(101, 70, 101, 82, 8),
            Capsule(42, 92, 30, 70, 10),
            RoundBox(70, 116, 22, 8, 3));
        var c = new PictureCanvas(128, 128);
        c.Fill(Grow(hand, 5f), Rgb(0.12f, 0.13f, 0.2f));
        c.Fill(hand, Vector4.One);
        // Repaints the cuff, so these numbers have to match the last box in the union above.
        c.Fill(RoundBox(70, 116, 22, 8, 3), Rgb(0.25f, 0.55f, 0.95f));
        // The union melts the overlapping fingers into one white area; these three thin lines mark
        // the gaps between them again.
        c.Fill(Capsule(80, 68, 80, 74, 1.4f), Rgb(0.5f, 0.55f, 0.65f));
        c.Fill(Capsule(95, 71, 95, 77, 1.4f), Rgb(0.5f, 0.55f, 0.65f));
        c.Fill(Capsule(64, 70, 64, 78, 1.4f), Rgb(0.5f, 0.55f, 0.65f));
        return c.ToPicture(name);
    }

    /// <summary>
    /// The head starts at x 66 and the shaft runs on to 72, so they overlap without a seam. The
    /// shape is centred on y 64 in a 128 px square, which the mirrored and turned arrows rely on to
    /// stay centred.
    /// </summary>
    private static readonly Sdf ArrowRight =
        Grow(Union(Polygon(new(66, 20), new(114, 64), new(66, 108)), RoundBox(42, 64, 30, 15, 3)), 4f);

    private static Picture Home(string name)
    {
        var roof = Grow(Polygon(new(64, 16), new(116, 60), new(12, 60)), 5f);
        var body = RoundBox(64, 86, 36, 32, 5);
        var chimney = RoundBox(93, 34, 7, 16, 2);
        var c = new PictureCanvas(128, 128);
        c.Fill(Union(roof, body, chimney), Vector4.One);
        // The door ends at y 118, level with the bottom of the walls, so it is open at the floor.
        c.Erase(RoundBox(64, 100, 11, 18, 4));
        return c.ToPicture(name);
    }

    private static Picture Retry(string name)
    {
        const float cx = 64, cy = 66, r = 38;
        var arc = Arc(cx, cy, r, 15, -40, 245);
        // The head sits 5 degrees past the arc's end at 245, and the arc's round cap bridges that
        // gap of about 3 px. At 250 degrees the point is about (51, 30).
        float a = 250f * MathF.PI / 180f;
        var end = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        // The tangent points the way the angle grows, clockwise on screen, and the normal points
        // to the centre. The head's base is thus 22 px to either side of the ring's line and its
        // tip 24 px ahead.
        var tangent = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        var normal = new Vector2(-tangent.Y, tangent.X);
        var head = Grow(Polygon(end + normal * 22f, end + tangent * 24f, end - normal * 22f), 3f);
        return White(name, Union(arc, head));
    }

    private static Picture Speaker(string name, bool on)
    {
        var body = Union(RoundBox(28, 64, 13, 17, 4), Grow(Polygon(new(34, 47), new(62, 22), new(62, 106), new(34, 81)), 3f));
        // The sound waves are two arcs around the cone's mouth at (62, 64), opening to the right;
        // the muted form puts a cross of two capsules in the same space.
        Sdf extra = on
            ? Union(Arc(62, 64, 24, 9, -45, 45), Arc(62, 64, 44, 9, -48, 48))
            : Union(Capsule(80, 46, 112, 82, 6.5f), Capsule(80, 82, 112, 46, 6.5f));
        return White(name, Union(body, extra));
    }
}
