using Gallop.Desktop.Ui;

namespace Gallop.Desktop.Tests;

/// <summary>Glyph packing: every glyph keeps its clear margin (the outline shader samples into it), inside a tight atlas.</summary>
public sealed class FontAtlasTests
{
    public static TheoryData<string, int> Fonts => new()
    {
        // Glyph-like sizes: a full HUD face at 64 px, with the blanks (spaces) a font has.
        { "hud64", 6 },
        { "titles128", 11 },
        // One glyph wider than the square guess, and a font that is only blanks.
        { "onewide", 5 },
        { "blanks", 5 },
    };

    [Theory]
    [MemberData(nameof(Fonts))]
    public void GlyphsKeepTheirMarginsInsideATightAtlas(string font, int padding)
    {
        var sizes = Sizes(font);
        var at = new (int X, int Y)[sizes.Length];
        var (width, height) = FontAtlas.Pack(sizes, padding, at);

        long padded = 0;
        int tallest = 0;
        for (int i = 0; i < sizes.Length; i++)
        {
            var (x, y) = at[i];
            var (w, h) = sizes[i];
            padded += (long)(w + 2 * padding) * (h + 2 * padding);
            tallest = Math.Max(tallest, h + 2 * padding);
            // The margin lies inside the atlas too: a sample there must read clear, not wrap or clamp to a glyph.
            Assert.InRange(x - padding, 0, width);
            Assert.InRange(y - padding, 0, height);
            Assert.True(x + w + padding <= width && y + h + padding <= height, $"{font}: glyph {i} runs out of the atlas");
            for (int j = 0; j < i; j++)
            {
                var (ox, oy) = at[j];
                var (ow, oh) = sizes[j];
                bool apart = x + w + padding <= ox - padding || ox + ow + padding <= x - padding ||
                    y + h + padding <= oy - padding || oy + oh + padding <= y - padding;
                Assert.True(apart, $"{font}: glyphs {j} and {i} share margin texels");
            }
        }
        // Shelves waste the gaps under short glyphs and the end of the last row, but nothing like a power-of-two
        // atlas's doubling.
        Assert.True((long)width * height <= padded * 1.6 + (long)width * tallest, $"{font}: {width}x{height} for {padded} padded texels");
    }

    private static (int W, int H)[] Sizes(string font)
    {
        var rng = new Random(font.Length * 31);
        return font switch
        {
            "hud64" => Enumerable.Range(0, 511).Select(i => i % 60 == 0 ? (0, 0) : (rng.Next(8, 56), rng.Next(40, 66))).ToArray(),
            "titles128" => Enumerable.Range(0, 192).Select(_ => (rng.Next(20, 110), rng.Next(90, 132))).ToArray(),
            "onewide" => [(10, 12), (900, 30), (14, 12), (12, 20)],
            _ => [(0, 0), (0, 0), (0, 0)],
        };
    }
}
