/*
 * Paints shapes described by distance functions into RGBA pictures. The functions in Shape return
 * Sdf closures, and combinators such as Union and Grow wrap other closures, so nothing is measured
 * until a canvas asks about a pixel. PictureCanvas calls the closure at each pixel centre, turns
 * the distance into coverage and blends into one float buffer, so later calls paint over earlier
 * ones. ToPicture then converts that buffer to bytes and leaves it unchanged. Coordinates are
 * pixels with y growing downwards, and a pixel's centre lies at its index plus 0.5.
 */
using System.Numerics;

namespace Gallop.Platform;

/// <summary>Signed distance in pixels at a pixel centre: negative inside the shape.</summary>
internal delegate float Sdf(float x, float y);

/// <summary>
/// A small software canvas for the generated pictures: shapes given as signed distances, filled with about one
/// pixel of smoothing and blended over what is there (premultiplied while drawing).
/// </summary>
internal sealed class PictureCanvas
{
    /// <summary>
    /// Four floats per pixel, row by row, with the colour already multiplied by the alpha. It
    /// starts at zero, which is fully transparent.
    /// </summary>
    private readonly float[] _px;

    public PictureCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public void Fill(Sdf shape, Vector4 color, float softness = 1f) =>
        Fill(shape, (_, _) => color, softness);

    /// <summary>Fills a shape with a colour that varies over the canvas.</summary>
    public void Fill(Sdf shape, Func<float, float, Vector4> colorAt, float softness = 1f)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Coverage falls along a ramp that is softness pixels wide and centred on the
                // outline: with softness 1, a distance of -0.5 gives 1, 0 gives 0.5 and 0.5 gives
                // 0. Softness is a divisor, so it must be above zero.
                float cov = Math.Clamp(0.5f - shape(px, py) / softness, 0f, 1f);
                if (cov <= 0f) continue;
                var c = colorAt(px, py);
                float a = Math.Clamp(c.W, 0f, 1f) * cov;
                int i = (y * Width + x) * 4;
                float keep = 1f - a;
                // Only the new colour is multiplied by a, because the stored one already carries
                // its alpha. White at a = 0.5 over opaque black gives colour 0.5 and alpha 0.5 + 1
                // * 0.5 = 1.
                _px[i] = Math.Clamp(c.X, 0f, 1f) * a + _px[i] * keep;
                _px[i + 1] = Math.Clamp(c.Y, 0f, 1f) * a + _px[i + 1] * keep;
                _px[i + 2] = Math.Clamp(c.Z, 0f, 1f) * a + _px[i + 2] * keep;
                _px[i + 3] = a + _px[i + 3] * keep;
            }
    }

    /// <summary>Cuts a shape out of what is drawn.</summary>
    public void Erase(Sdf shape)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                float cov = Math.Clamp(0.5f - shape(x + 0.5f, y + 0.5f), 0f, 1f);
                if (cov <= 0f) continue;
                int i = (y * Width + x) * 4;
                float keep = 1f - cov;
                // Colour and alpha shrink together; lowering the alpha alone would make
                // ToPicture's division brighten what remains.
                for (int k = 0; k < 4; k++) _px[i + k] *= keep;
            }
    }

    public Picture ToPicture(string name, int sliceBorder = 0)
    {
        var rgba = new byte[Width * Height * 4];
        for (int i = 0; i < Width * Height; i++)
        {
            float a = _px[i * 4 + 3];
            // Avoids dividing by almost nothing; such pixels stay zero and get their colour from
            // Bleed.
            if (a <= 1e-5f) continue;
            for (int k = 0; k < 3; k++) rgba[i * 4 + k] = ToByte(_px[i * 4 + k] / a);
            rgba[i * 4 + 3] = ToByte(a);
        }
        Bleed(rgba, Width, Height);
        return new Picture(name, Width, Height, rgba) { SliceBorder = sliceBorder };
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // Fully transparent pixels take their neighbours' colour, so filtering at the edges blends toward the shape's
    // colour instead of toward black.
    private static void Bleed(byte[] rgba, int w, int h)
    {
        var filled = new bool[w * h];
        for (int i = 0; i < w * h; i++) filled[i] = rgba[i * 4 + 3] > 0;
        var next = new bool[w * h];
        // Each pass spreads the colour outwards by one pixel, so it reaches four pixels from the
        // shape. Alpha is left at 0.
        for (int pass = 0; pass < 4; pass++)
        {
            // Pixels coloured in this pass are marked only in next, so they do not serve as
            // sources until the following pass and the result does not depend on the scan order.
            Array.Copy(filled, next, filled.Length);
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    if (filled[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                            int j = ny * w + nx;
                            if (!filled[j]) continue;
                            r += rgba[j * 4]; g += rgba[j * 4 + 1]; b += rgba[j * 4 + 2]; n++;
                        }
                    if (n == 0) continue;
                    rgba[i * 4] = (byte)(r / n); rgba[i * 4 + 1] = (byte)(g / n); rgba[i * 4 + 2] = (byte)(b / n);
                    next[i] = true;
                }
            Array.Copy(next, filled, filled.Length);
        }
    }
}

/// <summary>Signed-distance shapes (pixel units, y down).</summary>
internal static class Shape
{
    public static Sdf Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        // Good enough near the edge, which is all the smoothing needs.
        float nx = (x - cx) / rx, ny = (y - cy) / ry;
        // k is 1 on the outline. Scaling by the smaller radius understates distances along the
        // longer axis: with radii 26 and 18, a point 2 px beyond the long end gives (28 / 26 - 1)
        // * 18, about 1.4.
        float k = MathF.Sqrt(nx * nx + ny * ny);
        return (k - 1f) * MathF.Min(rx, ry);
    };

    public static Sdf RoundBox(float cx, float cy, float hw, float hh, float r) => (x, y) =>
    {
        // hw and hh are half sizes that include the rounding: the box is shrunk by r, measured,
        // and grown back by the final - r. Keep r within the smaller half size, or the corners are
        // no longer quarter circles.
        float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    };

    public static Sdf Capsule(float ax, float ay, float bx, float by, float r) => (x, y) =>
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float len2 = dx * dx + dy * dy;
        // t is the nearest point along the segment, held between its ends, which makes the caps
        // round. When both ends coincide, t is 0 and the shape is a circle.
        float t = len2 <= 0f ? 0f : Math.Clamp((px * dx + py * dy) / len2, 0f, 1f);
        float ex = px - dx * t, ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey) - r;
    };

    /// <summary>A closed polygon (any winding, may be concave).</summary>
    public static Sdf Polygon(params Vector2[] v) => (x, y) =>
    {
        var p = new Vector2(x, y);
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            // Neighbouring vertices must differ, since an edge of zero length makes this 0 / 0.
            float t = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.DistanceSquared(w, e * t));
            // Even-odd test: each edge crossed by a ray to the right flips inside. The first
            // condition also rules out horizontal edges, so the division never has a zero divisor.
            if ((v[i].Y > y) != (v[j].Y > y) && x < (v[j].X - v[i].X) * (y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X) inside = !inside;
        }
        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    };

    /// <summary>A round-capped arc of a circle from angle <paramref name="a0"/> to <paramref name="a1"/> degrees (0 = right, 90 = down).</summary>
    public static Sdf Arc(float cx, float cy, float r, float thickness, float a0, float a1) => (x, y) =>
    {
        float half = thickness * 0.5f;
        float ang = MathF.Atan2(y - cy, x - cx) * (180f / MathF.PI);
        // Brings the angle into 0..360 measured from a0, since % keeps the sign of a negative
        // value: with a0 = 180, straight up is -90, and -270 becomes 90. So a1 must be larger than
        // a0, and may pass 180 or 360.
        float rel = ((ang - a0) % 360f + 360f) % 360f;
        if (rel <= a1 - a0) return MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - half;
        float e0x = cx + r * MathF.Cos(a0 * MathF.PI / 180f), e0y = cy + r * MathF.Sin(a0 * MathF.PI / 180f);
        float e1x = cx + r * MathF.Cos(a1 * MathF.PI / 180f), e1y = cy + r * MathF.Sin(a1 * MathF.PI / 180f);
        float d0 = MathF.Sqrt((x - e0x) * (x - e0x) + (y - e0y) * (y - e0y));
        float d1 = MathF.Sqrt((x - e1x) * (x - e1x) + (y - e1y) * (y - e1y));
        // Outside the sweep the nearer end point counts, which gives the round caps.
        return MathF.Min(d0, d1) - half;
    };

    /// <summary>A five-pointed star, point up.</summary>
    public static Sdf Star(float cx, float cy, float outer, float innerRatio, float rounding)
    {
        var pts = new Vector2[10];
        // The points are pulled in by rounding and the returned closure pushes the outline out
        // again, so the tips still end at outer.
        float ro = outer - rounding, ri = ro * innerRatio;
        for (int i = 0; i < 10; i++)
        {
            float a = (-90f + i * 36f) * MathF.PI / 180f;
            float r = i % 2 == 0 ? ro : ri;
            pts[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        var poly = Polygon(pts);
        return (x, y) => poly(x, y) - rounding;
    }

    public static Sdf Union(params Sdf[] parts) => (x, y) =>
    {
        // With no parts the distance stays huge and nothing is painted.
        float d = float.MaxValue;
        for (int i = 0; i < parts.Length; i++) d = MathF.Min(d, parts[i](x, y));
        return d;
    };

    public static Sdf Subtract(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), -b(x, y));
    public static Sdf Intersect(Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));
    /// <summary>Grows (positive) or shrinks the shape, rounding its corners.</summary>
    public static Sdf Grow(Sdf a, float by) => (x, y) => a(x, y) - by;
    /// <summary>
    /// Sampling at x - dx moves the shape right by dx, and down by dy.
    /// </summary>
    public static Sdf Offset(Sdf a, float dx, float dy) => (x, y) => a(x - dx, y - dy);
    public static Sdf MirrorX(Sdf a, float size) => (x, y) => a(size - x, y);
    /// <summary>Quarter turns clockwise of a square picture of the given size.</summary>
    public static Sdf Rotate90(Sdf a, float size) => (x, y) => a(y, size - x);
    public static Sdf HalfPlaneBelow(float y0) => (x, y) => y0 - y;
}
