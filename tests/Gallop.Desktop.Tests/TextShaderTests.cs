using Gallop.Desktop.Ui;

namespace Gallop.Desktop.Tests;

/// <summary>When an outline is drawn in one pass from the atlas margin, and when it must fall back to copies.</summary>
public sealed class TextShaderTests
{
    [Theory]
    // The thickest outlines the race's HUD draws at 1280 × 720, on each base size: all take the one-pass path.
    [InlineData(6.0f, 84f, 128, true)] // 9.1 texels
    [InlineData(4.0f, 56f, 64, true)] // 4.6 texels
    [InlineData(2.5f, 20f, 32, true)] // 4.0 texels
    // Wider than the margin: samples would reach the neighbouring glyph, so the copies draw it.
    [InlineData(2.5f, 17f, 32, false)]
    [InlineData(2.0f, 10f, 32, false)]
    [InlineData(7.0f, 20f, 64, false)]
    [InlineData(2.0f, 0f, 32, false)] // nothing to draw at size 0
    public void OnePassOnlyWhereTheAtlasMarginHoldsTheOutline(float outline, float size, int baseSize, bool onePass) =>
        Assert.Equal(onePass, TextShader.Fits(outline, size, baseSize, UiFonts.PaddingFor(baseSize)));
}
