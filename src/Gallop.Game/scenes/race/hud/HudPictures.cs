/*
 * Paints the race screen's icons in code and hands them to picture libraries. RegisterIn asks the
 * lazy array for its value, and the first request runs MakeAll. The Make methods describe shapes
 * as signed-distance functions, negative inside and measured in pixels, and paint them on a 128 by
 * 128 Canvas from back to front. Canvas then turns its float pixels into a byte Picture. The
 * downward hand is instead a flipped copy of a generated picture.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race.Hud;

/// <summary>The race screen's own icons (boost bolt, fence, heart, chevrons, a downward hand), drawn once per process.</summary>
public static class HudPictures
{
    public const string Bolt = "hud_bolt";
    public const string Fence = "hud_fence";
    public const string Heart = "hud_heart";
    public const string Faster = "hud_faster";
    public const string Slower = "hud_slower";
    public const string HandDown = "hud_hand_down";

    // Drawn once per process; pictures never change once made, so every world registers the same ones.
    private static readonly Lazy<Picture[]> Made = new(MakeAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Adds the race screen's icons to a world's pictures.</summary>
    public static void RegisterIn(PictureLibrary library)
    {
        foreach (var p in Made.Value) library.Register(p);
    }

    private static Picture[] MakeAll()
    {
        var made = new List<Picture>
        {
            MakeBolt(),
            MakeFence(),
            MakeHeart(),
            MakeChevrons(Faster, up: true),
            MakeChevrons(Slower, up: false),
        };
        // The hand comes from another source and may be null. HandDown is then left out of the
        // array, while the five painted icons are still registered.
        var hand = Pictures.Generated("hand");
        if (hand != null) made.Add(FlipVertical(hand, HandDown));
        return made.ToArray();
    }

    private delegate float Sdf(float x, float y);

    /// <summary>A small anti-aliased signed-distance painter (straight alpha, "over" compositing).</summary>
    private sealed class Canvas(int w, int h)
    {
        private readonly float[] _px = new float[w * h * 4];

        public void Fill(Sdf shape, Vector4 c)
        {
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Sampled at the pixel's centre, a distance of 0 gives half cover, -0.5 or
                    // less full cover and 0.5 or more none, so an edge blends over one pixel.
                    float cover = Math.Clamp(0.5f - shape(x + 0.5f, y + 0.5f), 0f, 1f) * c.W;
                    if (cover <= 0f) continue;
                    int i = (y * w + x) * 4;
                    // Zero cover was skipped above, so outA is positive and the division below is
                    // defined. Over an opaque pixel, the heart's highlight at alpha 0.8 turns
                    // green 0.25 into 0.7 * 0.8 + 0.25 * 0.2 = 0.61.
                    float a = _px[i + 3], outA = cover + a * (1f - cover);
                    for (int k = 0; k < 3; k++)
                        _px[i + k] = (c[k] * cover + _px[i + k] * a * (1f - cover)) / outA;
                    _px[i + 3] = outA;
                }
        }

        public Picture ToPicture(string name)
        {
            var bytes = new byte[_px.Length];
            for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Clamp(MathF.Round(_px[i] * 255f), 0f, 255f);
            return new Picture(name, w, h, bytes);
        }
    }

    /// <summary>
    /// Takes the distance to the nearest edge, and its sign from counting the edges a sideways ray
    /// crosses. Neighbouring vertices must differ, or an edge of zero length divides 0 by 0. The
    /// last vertex joins the first.
    /// </summary>
    private static Sdf Polygon(params Vector2[] v) => (x, y) =>
    {
        var p = new Vector2(x, y);
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            var a = v[j];
            var e = v[i] - a;
            var w = p - a;
            float t = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, (w - e * t).Length());
            if ((v[i].Y > y) != (a.Y > y) && x < (a.X - v[i].X) * (y - v[i].Y) / (a.Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return inside ? -d : d;
    };

    /// <summary>
    /// Lowering the distance moves the edge outward by that many pixels; a negative value shrinks
    /// the shape.
    /// </summary>
    private static Sdf Grow(Sdf s, float by) => (x, y) => s(x, y) - by;

    /// <summary>
    /// The half sizes include the rounded corners: Box(26, 70, 9, 46, 4) spans x 17 to 35 and y 24
    /// to 116.
    /// </summary>
    private static Sdf Box(float cx, float cy, float hw, float hh, float r) => (x, y) =>
    {
        float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
        return new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - r;
    };

    private static Sdf Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    private static Sdf Union(params Sdf[] parts) => (x, y) =>
    {
        float d = float.MaxValue;
        foreach (var s in parts) d = MathF.Min(d, s(x, y));
        return d;
    };

    /// <summary>
    /// Initialised after Made in textual order, yet set before MakeAll reads it, because Made only
    /// runs its factory on first use.
    /// </summary>
    private static readonly Vector4 Outline = new(0.1f, 0.1f, 0.2f, 1f);

    private static Picture MakeBolt()
    {
        var bolt = Polygon(new(74, 8), new(30, 72), new(60, 72), new(48, 120), new(98, 50), new(67, 50), new(84, 8));
        var c = new Canvas(128, 128);
        // The bolt reaches from y 8 to 120, so growing it by 6 leaves 2 pixels free at top and
        // bottom.
        c.Fill(Grow(bolt, 6), Outline);
        c.Fill(Grow(bolt, 1), new Vector4(1f, 0.62f, 0.05f, 1f));
        c.Fill(Grow(Polygon(new(74, 14), new(40, 66), new(58, 66), new(77, 22)), -1), new Vector4(1f, 0.92f, 0.4f, 1f));
        return c.ToPicture(Bolt);
    }

    private static Picture MakeFence()
    {
        var posts = Union(Box(26, 70, 9, 46, 4), Box(102, 70, 9, 46, 4));
        var rails = Union(Box(64, 48, 52, 8, 4), Box(64, 82, 52, 8, 4));
        var c = new Canvas(128, 128);
        c.Fill(Grow(Union(posts, rails), 5), Outline);
        c.Fill(rails, new Vector4(0.95f, 0.3f, 0.25f, 1f));
        c.Fill(Union(Box(48, 48, 10, 8, 2), Box(86, 82, 10, 8, 2)), new Vector4(1f, 1f, 1f, 1f));
        // Posts go on last to cover the rails and the white patch that runs to x 96, under the
        // post starting at 93.
        c.Fill(posts, new Vector4(0.98f, 0.97f, 0.94f, 1f));
        return c.ToPicture(Fence);
    }

    private static Picture MakeHeart()
    {
        var heart = Union(Circle(44, 48, 28), Circle(84, 48, 28), Polygon(new(19, 60), new(109, 60), new(64, 112)));
        var c = new Canvas(128, 128);
        c.Fill(Grow(heart, 5), Outline);
        c.Fill(heart, new Vector4(0.95f, 0.25f, 0.32f, 1f));
        c.Fill(Circle(44, 42, 10), new Vector4(1f, 0.7f, 0.72f, 0.8f));
        return c.ToPicture(Heart);
    }

    private static Picture MakeChevrons(string name, bool up)
    {
        Sdf Chevron(float y0) => up
            ? Polygon(new(20, y0 + 36), new(64, y0), new(108, y0 + 36), new(108, y0 + 56), new(64, y0 + 20), new(20, y0 + 56))
            : Polygon(new(20, y0), new(64, y0 + 36), new(108, y0), new(108, y0 + 20), new(64, y0 + 56), new(20, y0 + 20));
        // The arms are 20 high, so starts 48 apart leave a gap of 28 between the chevrons before
        // they grow.
        var shape = Union(Chevron(12), Chevron(60));
        var c = new Canvas(128, 128);
        c.Fill(Grow(shape, 2), Vector4.One);
        return c.ToPicture(name);
    }

    private static Picture FlipVertical(Picture p, string name)
    {
        var src = p.Rgba;
        var dst = new byte[src.Length];
        int row = p.Width * 4;
        // Whole rows are copied into a new array, so the source picture keeps its pixels.
        for (int y = 0; y < p.Height; y++) Array.Copy(src, y * row, dst, (p.Height - 1 - y) * row, row);
        return new Picture(name, p.Width, p.Height, dst);
    }
}
