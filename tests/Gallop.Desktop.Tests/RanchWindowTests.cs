using Xunit.Abstractions;

namespace Gallop.Desktop.Tests;

/// <summary>The ranch in the real window: the rider walked up to a horse, the ride prompt drawn at the bottom.</summary>
public sealed class RanchWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void The_ranch_shows_the_rider_at_a_horse_with_the_ride_prompt()
    {
        var display = WindowTests.OpenDisplay(output, "the window was not tested", out var xvfb);
        if (display == null) return;
        var dir = Directory.CreateTempSubdirectory("gallop-ranch-");
        try
        {
            var shot = Path.Combine(dir.FullName, "ranch.png");
            // 2 s in, the autopilot stands at the horse reading the prompt before it presses F.
            var (code, log) = WindowTests.RunGame(display, "--scene", "Start", "--autoplay", "--frames", "125", "--screenshot", shot, "--data-dir", dir.FullName);
            Assert.True(code == 0, $"the game exited with {code}:\n{log}");
            var img = PngImage.Read(shot);
            Assert.Equal((1280, 720), (img.Width, img.Height));

            // The prompt's dark panel spans the bottom centre; its white letters sit in the middle of it.
            int dark = 0, white = 0;
            for (int y = 660; y < 700; y += 2)
                for (int x = 450; x < 830; x += 2)
                {
                    var (r, g, b) = img.At(x, y);
                    if (r < 90 && g < 90 && b < 110) dark++;
                    if (r > 225 && g > 225 && b > 225) white++;
                }
            Assert.True(dark > 1500, $"no prompt panel at the bottom ({dark} dark pixels)");
            Assert.True(white > 150, $"no prompt text ({white} white pixels)");

            // The rider's red silks are in the middle of the picture, in front of the horse.
            int red = 0;
            for (int y = 300; y < 520; y += 2)
                for (int x = 540; x < 740; x += 2)
                {
                    var (r, g, b) = img.At(x, y);
                    if (r > 170 && g < 80 && b < 80) red++;
                }
            Assert.True(red > 150, $"the rider is not in view ({red} red pixels)");
        }
        finally
        {
            xvfb?.Dispose();
            dir.Delete(true);
        }
    }
}
