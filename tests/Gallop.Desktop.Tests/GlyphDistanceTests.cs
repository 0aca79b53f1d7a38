using Gallop.Desktop.Ui;

namespace Gallop.Desktop.Tests;

/// <summary>
/// The distance atlas the text shader reads: the edge where coverage says it is, true (round) distances out to the
/// margin, and nothing written past a glyph's box.
/// </summary>
public sealed class GlyphDistanceTests
{
    private const int Range = 5;

    /// <summary>What the field should hold at a signed distance (texels, inside positive) from the edge.</summary>
    private static float Expected(float signed) => Math.Clamp(0.5f + signed / (2f * Range), 0f, 1f) * 255f;

    [Fact]
    public void AStraightEdgeRampsOneStepATexelFromWhereItsCoverageLiesOutToTheMargin()
    {
        // Columns 0..9 covered, column 10 a quarter covered: the edge runs at x = 9.75 (texel centres at whole x).
        const int w = 24, h = 8;
        var cov = new byte[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < 10; x++) cov[y * w + x] = 255;
            cov[y * w + 10] = 64;
        }
        var field = new byte[w * h];
        new GlyphDistance().Box(cov, field, w, 0, 0, w, h, Range);

        for (int x = 10; x < w; x++)
            Assert.InRange(field[3 * w + x], Expected(9.75f - x) - 2f, Expected(9.75f - x) + 2f);
        Assert.Equal(0, field[3 * w + 16]); // past the margin
        // Inside, the first texels climb the same way, then it is flat where the fill is solid at any size.
        Assert.InRange(field[3 * w + 9], Expected(0.75f) - 2f, Expected(0.75f) + 2f);
        Assert.Equal(field[3 * w + 6], field[3 * w + 2]);
        Assert.True(field[3 * w + 6] >= Expected(GlyphDistance.InsideReach), $"deep inside reads {field[3 * w + 6]}");
    }

    [Fact]
    public void ARoundGlyphIsAsFarAtItsDiagonalsAsAlongItsAxes()
    {
        // A disc of radius 6, its coverage found by sampling each texel 8 × 8 times.
        const int size = 32, r = 6;
        const float c = 15.5f;
        var cov = new byte[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < 8; sy++)
                    for (int sx = 0; sx < 8; sx++)
                    {
                        float px = x - 0.5f + (sx + 0.5f) / 8f - c, py = y - 0.5f + (sy + 0.5f) / 8f - c;
                        if (px * px + py * py < r * r) inside++;
                    }
                cov[y * size + x] = (byte)Math.Round(inside * 255f / 64f);
            }
        var field = new byte[size * size];
        new GlyphDistance().Box(cov, field, size, 0, 0, size, size, Range);

        // Every texel from the rim out to the margin, in every direction: a chessboard or city-block distance is
        // off by texels at the diagonals.
        float worst = 0f, sum = 0f;
        int n = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) - r;
                if (d < 0.5f || d > Range - 0.5f) continue;
                float off = MathF.Abs(field[y * size + x] - Expected(-d)) / (255f / (2 * Range));
                worst = MathF.Max(worst, off);
                sum += off;
                n++;
            }
        // In texels: the edge a texel's coverage implies is a little off where the rim cuts it at a slant.
        Assert.True(worst <= 0.4f && sum / n <= 0.15f, $"off by {worst:F2} texels at worst and {sum / n:F2} on average round the disc");
    }

    [Theory]
    [InlineData(0)]   // a blank (a space): all of its box reads far outside
    [InlineData(255)] // a box wholly covered reads inside everywhere
    public void BoxesWithoutAnEdgeReadAllOneSide(byte fill)
    {
        const int w = 12, h = 9;
        var cov = new byte[w * h];
        Array.Fill(cov, fill);
        var field = new byte[w * h];
        new GlyphDistance().Box(cov, field, w, 0, 0, w, h, Range);
        if (fill == 0) Assert.All(field, v => Assert.Equal(0, v));
        else Assert.All(field, v => Assert.True(v > 128 + 255 / (2 * Range), $"inside reads {v}"));
    }

    [Fact]
    public void OnlyTheGlyphsOwnBoxIsWritten()
    {
        // Two glyph boxes side by side in one atlas; working the left one leaves the right one as it was.
        const int stride = 20, h = 10;
        var cov = new byte[stride * h];
        for (int y = 3; y < 7; y++) for (int x = 3; x < 7; x++) cov[y * stride + x] = 255;
        var field = new byte[stride * h];
        Array.Fill(field, (byte)77);
        new GlyphDistance().Box(cov, field, stride, 0, 0, 10, h, Range);
        for (int y = 0; y < h; y++)
            for (int x = 10; x < stride; x++)
                Assert.Equal(77, field[y * stride + x]);
        Assert.True(field[5 * stride + 5] > 128 && field[5 * stride + 9] < 128);
    }
}
