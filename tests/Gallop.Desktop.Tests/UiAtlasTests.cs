using Gallop.Desktop.Ui;

namespace Gallop.Desktop.Tests;

/// <summary>
/// The atlas's packing and padding (a picture that overlapped another, left the texture or lost its repeated rim
/// would show a neighbour's pixels at its edge), and which of a picture's levels a drawing reads there.
/// </summary>
public sealed class UiAtlasTests
{
    [Fact]
    public void PicturesArePackedInsideTheTextureWithoutTouchingUntilItIsFull()
    {
        var rng = new Random(5);
        var placed = new List<(int X, int Y, int W, int H)>();
        int cx = 0, cy = 0, shelf = 0;
        while (true)
        {
            int w = rng.Next(1, 200), h = rng.Next(1, 200);
            if (!UiAtlas.Place(ref cx, ref cy, ref shelf, w, h, out int x, out int y)) break;
            placed.Add((x, y, w, h));
        }
        Assert.True(placed.Count > 40, $"only {placed.Count} pictures fitted");
        const int g = UiAtlas.Gutter;
        foreach (var (x, y, w, h) in placed)
            Assert.True(x - g >= 0 && y - g >= 0 && x + w + g <= UiAtlas.Size && y + h + g <= UiAtlas.Size, $"({x},{y}) {w}x{h} with its rim leaves the texture");
        for (int i = 0; i < placed.Count; i++)
            for (int j = i + 1; j < placed.Count; j++)
            {
                var a = placed[i];
                var b = placed[j];
                bool apart = a.X + a.W + g <= b.X - g || b.X + b.W + g <= a.X - g || a.Y + a.H + g <= b.Y - g || b.Y + b.H + g <= a.Y - g;
                Assert.True(apart, $"pictures {i} and {j} overlap with their rims");
            }
    }

    [Theory]
    [InlineData(UiAtlas.Size, 10)]
    [InlineData(10, UiAtlas.Size - 1)]
    [InlineData(0, 10)]
    public void APictureThatCannotFitIsRefusedAndTakesNoRoom(int w, int h)
    {
        int cx = 0, cy = 0, shelf = 0;
        Assert.False(UiAtlas.Place(ref cx, ref cy, ref shelf, w, h, out _, out _));
        Assert.True(UiAtlas.Place(ref cx, ref cy, ref shelf, 8, 8, out int x, out int y));
        Assert.Equal((UiAtlas.Gutter, UiAtlas.Gutter), (x, y));
    }

    [Fact]
    public void TheRimRepeatsTheNearestEdgePixel()
    {
        // 2 x 2: red, green / blue, white.
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 128];
        var block = UiAtlas.Padded(rgba, 2, 2);
        int g = UiAtlas.Gutter, pw = 2 + 2 * g;
        Assert.Equal(pw * pw * 4, block.Length);
        byte[] At(int x, int y) => block.AsSpan((y * pw + x) * 4, 4).ToArray();
        Assert.Equal([255, 0, 0, 255], At(0, 0)); // the corner takes the nearest corner's colour
        Assert.Equal([0, 255, 0, 255], At(pw - 1, 0));
        Assert.Equal([0, 0, 255, 255], At(0, pw - 1));
        Assert.Equal([255, 255, 255, 128], At(pw - 1, pw - 1));
        Assert.Equal([255, 0, 0, 255], At(g, g)); // the picture itself, unchanged
        Assert.Equal([255, 255, 255, 128], At(g + 1, g + 1));
        Assert.Equal([0, 255, 0, 255], At(g + 1, 0)); // above the top row: the top row
    }

    // A picture drawn small reads the mipmap level it shows at half its size or more: sharp, never aliased.
    [Theory]
    [InlineData(2.0f, 0)]
    [InlineData(0.5f, 0)]
    [InlineData(0.49f, 1)]
    [InlineData(0.25f, 1)]
    [InlineData(0.24f, 2)]
    [InlineData(0.125f, 2)]
    [InlineData(0.1f, 3)]
    public void TheLevelShownAtHalfItsSizeOrMoreIsChosen(float drawnScale, int level)
    {
        Assert.Equal(level, PictureTextures.LevelFor(drawnScale));
        Assert.InRange(drawnScale * (1 << level), 0.5f, level == 0 ? float.MaxValue : 1f);
    }
}
