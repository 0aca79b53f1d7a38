using System.Runtime.CompilerServices;

namespace Gallop.Desktop.Ui;

/// <summary>
/// Turns a glyph atlas's coverage into a signed distance to each glyph's edge, so one texture sample gives the text,
/// its shadow and an outline of any width up to the range (the outline was eight samples a pixel, most of the
/// UI's cost on a software rasteriser). Outside a glyph the nearest covered texel is found exactly (two separable
/// passes); inside, only the first texels matter for the edge's antialiasing, so a small neighbourhood is searched.
/// Each texel's coverage places the edge within it, so antialiased edges stay smooth rather than stepped. Glyphs are worked one box at a time (a glyph and its margin): margins never reach a
/// neighbour, and the buffers stay small.
/// </summary>
internal sealed class GlyphDistance
{
    /// <summary>How far inside a glyph the field is exact, in texels: past it, the fill is solid at any drawn size over a quarter of the base.</summary>
    public const int InsideReach = 2;

    private int[] _columnSite = [];
    private int[] _rowSite = [];
    private int[] _v = [];
    private float[] _z = [];

    /// <summary>
    /// Writes into <paramref name="field"/> the field of the glyph whose coverage fills the box at
    /// (<paramref name="x0"/>, <paramref name="y0"/>), <paramref name="w"/> × <paramref name="h"/> texels, of an
    /// atlas <paramref name="stride"/> texels wide: 128 on the edge, one step of 255 / (2 × <paramref name="range"/>) a
    /// texel, flat from <see cref="InsideReach"/> texels in, and 0 at <paramref name="range"/> texels out or further.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Box(ReadOnlySpan<byte> coverage, Span<byte> field, int stride, int x0, int y0, int w, int h, int range)
    {
        if (w <= 0 || h <= 0) return;
        int n = w * h;
        if (_columnSite.Length < n) { _columnSite = new int[n]; _rowSite = new int[n]; }
        if (_v.Length < w) { _v = new int[w]; _z = new float[w + 1]; }
        var columnSite = _columnSite;
        var rowSite = _rowSite;

        // Down and up each column: the row of the nearest covered texel in that column.
        for (int x = 0; x < w; x++)
        {
            int last = -1;
            for (int y = 0; y < h; y++)
            {
                if (coverage[(y0 + y) * stride + x0 + x] > 0) last = y;
                columnSite[y * w + x] = last;
            }
            last = -1;
            for (int y = h - 1; y >= 0; y--)
            {
                int p = y * w + x;
                if (coverage[(y0 + y) * stride + x0 + x] > 0) last = y;
                int up = columnSite[p];
                if (last >= 0 && (up < 0 || last - y < y - up)) columnSite[p] = last;
            }
        }

        // Along each row: the lower envelope of the columns' parabolas (x - x')² + dy(x')², keeping the column x'.
        var v = _v;
        var z = _z;
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            int k = -1;
            for (int q = 0; q < w; q++)
            {
                int sy = columnSite[row + q];
                if (sy < 0) continue;
                float fq = (sy - y) * (float)(sy - y) + q * (float)q;
                float s = float.NegativeInfinity;
                while (k >= 0)
                {
                    int r = v[k];
                    int ry = columnSite[row + r];
                    s = (fq - ((ry - y) * (float)(ry - y) + r * (float)r)) / (2f * (q - r));
                    if (s > z[k]) break;
                    k--;
                }
                if (k < 0) s = float.NegativeInfinity;
                v[++k] = q;
                z[k] = s;
                z[k + 1] = float.PositiveInfinity;
            }
            if (k < 0)
            {
                for (int x = 0; x < w; x++) rowSite[row + x] = -1;
                continue;
            }
            int j = 0;
            for (int x = 0; x < w; x++)
            {
                while (z[j + 1] < x) j++;
                rowSite[row + x] = v[j];
            }
        }

        float scale = 1f / (2f * range);
        for (int y = 0; y < h; y++)
        {
            int line = (y0 + y) * stride + x0;
            for (int x = 0; x < w; x++)
            {
                float a = coverage[line + x] * (1f / 255f);
                float signed = a >= 0.5f
                    ? Inside(coverage, stride, x0 + x, y0 + y, x0, y0, w, h, a)
                    : -Outside(coverage, stride, x, y, x0, y0, w, rowSite[y * w + x], a);
                field[line + x] = (byte)Math.Clamp((int)MathF.Round((0.5f + signed * scale) * 255f), 0, 255);
            }
        }
    }

    // From a texel outside to the edge in its nearest covered texel, which lies that texel's coverage past (or short
    // of) its centre; a texel the edge runs through has it within.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Outside(ReadOnlySpan<byte> coverage, int stride, int x, int y, int x0, int y0, int w, int sx, float a)
    {
        float d = float.PositiveInfinity;
        if (sx >= 0)
        {
            int sy = _columnSite[y * w + sx];
            float centre = MathF.Sqrt((sx - x) * (sx - x) + (sy - y) * (sy - y));
            d = MathF.Max(0f, centre - (coverage[(y0 + sy) * stride + x0 + sx] * (1f / 255f) - 0.5f));
        }
        return a > 0f ? MathF.Min(d, 0.5f - a) : d;
    }

    // The same inward, to the edge in the nearest texel not wholly covered, searched over the few texels round it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Inside(ReadOnlySpan<byte> coverage, int stride, int px, int py, int x0, int y0, int w, int h, float a)
    {
        float d = a < 1f ? a - 0.5f : InsideReach + 0.5f;
        int xa = Math.Max(x0, px - InsideReach), xb = Math.Min(x0 + w - 1, px + InsideReach);
        int ya = Math.Max(y0, py - InsideReach), yb = Math.Min(y0 + h - 1, py + InsideReach);
        for (int qy = ya; qy <= yb; qy++)
            for (int qx = xa; qx <= xb; qx++)
            {
                byte c = coverage[qy * stride + qx];
                if (c == 255) continue;
                float centre = MathF.Sqrt((qx - px) * (qx - px) + (qy - py) * (qy - py));
                d = MathF.Min(d, MathF.Max(0f, centre - (0.5f - c * (1f / 255f))));
            }
        return d;
    }
}
