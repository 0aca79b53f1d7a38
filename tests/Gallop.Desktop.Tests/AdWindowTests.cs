/*
 * Runs the game in a window on a display, takes one screenshot of the level map and one of the
 * interstitial scene, and judges each by how many sampled pixels in fixed rectangles pass a colour
 * test. Shot starts the game and reads back its PNG, Share does the counting, and the limits in
 * the test turn shares into pass or fail. The rectangles are absolute pixel positions, so a change
 * of window size or ad layout means measuring them again.
 */
using Gallop.Desktop.Showcase;
using Xunit.Abstractions;

namespace Gallop.Desktop.Tests;

/// <summary>The house ads as the window draws them: a banner on the level map and an interstitial after a lost race.</summary>
public sealed class AdWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void The_level_map_banner_and_the_interstitial_card_are_drawn_where_they_belong()
    {
        var display = WindowTests.OpenDisplay(output, "the ads were not drawn", out var xvfb);
        if (display == null) return;
        var dir = Directory.CreateTempSubdirectory("gallop-ads-");
        try
        {
            var map = Shot(display, dir.FullName, "map.png", "LevelSelection", 150);
            // The banner's white card fills the bottom-right corner, with its yellow "Ad" badge at the right end.
            Assert.True(Share(map, 890, 1170, 690, 706, c => c.R > 225 && c.G > 225 && c.B > 225) > 0.5, "no banner card in the bottom-right corner");
            Assert.True(Share(map, 1190, 1250, 672, 688, IsBadgeYellow) > 0.5, "no Ad badge on the banner");
            // An upper limit this time: a screen that is white all over would satisfy the card
            // check above but fails here.
            Assert.True(Share(map, 890, 1170, 20, 40, c => c.R > 225 && c.G > 225 && c.B > 225) < 0.2, "something white at the top: the banner is misplaced");

            var card = Shot(display, dir.FullName, "card.png", ShowcaseScenes.Interstitial, 700);
            // The card's purple header across the top, its yellow badge, and the light body over the dimmed race.
            Assert.True(Share(card, 260, 460, 100, 118, c => c.R > 110 && c.R < 170 && c.G < 90 && c.B > 170) > 0.8, "no purple header");
            Assert.True(Share(card, 270, 400, 205, 230, IsBadgeYellow) > 0.6, "no Ad badge on the card");
            Assert.True(Share(card, 620, 1000, 480, 510, c => c.R > 225 && c.G > 225 && c.B > 225) > 0.8, "no light card body");
            Assert.True(Share(card, 10, 200, 650, 710, c => c.R < 110 && c.G < 110 && c.B < 110) > 0.8, "the race behind is not dimmed");
        }
        finally
        {
            xvfb?.Dispose();
            dir.Delete(true);
        }
    }

    private static bool IsBadgeYellow((byte R, byte G, byte B) c) => c.R > 220 && c.G > 180 && c.B < 110;

    private static PngImage Shot(string display, string dir, string name, string scene, int frames)
    {
        var path = Path.Combine(dir, name);
        // Each shot has a data directory of its own, named after the image (map.png uses map), so
        // nothing saved by the first run reaches the second.
        var data = Path.Combine(dir, Path.GetFileNameWithoutExtension(name));
        var (code, log) = WindowTests.RunGame(display, "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", path, "--data-dir", data);
        Assert.True(code == 0 && File.Exists(path), $"the game exited with {code}:\n{log}");
        return PngImage.Read(path);
    }

    private static double Share(PngImage img, int x0, int x1, int y0, int y1, Func<(byte R, byte G, byte B), bool> test)
    {
        int hit = 0, all = 0;
        // Every second pixel is sampled both ways, with x1 and y1 exclusive: the map's 60 by 16
        // badge rectangle gives 30 × 8 = 240 samples.
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                all++;
                if (test(img.At(x, y))) hit++;
            }
        return hit / (double)all;
    }
}
