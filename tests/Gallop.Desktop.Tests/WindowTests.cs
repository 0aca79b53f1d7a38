using System.Diagnostics;
using Xunit.Abstractions;

namespace Gallop.Desktop.Tests;

/// <summary>
/// Opens the real window in a child process (a failed window cannot be recovered in-process, and the window's calls
/// must stay on one thread) on the display given, or on a virtual X server started for the test.
/// </summary>
public sealed class WindowTests(ITestOutputHelper output)
{
    [Fact]
    public void RenderCheckScreenshotShowsTheScene()
    {
        VirtualDisplay? xvfb = null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            xvfb = VirtualDisplay.TryStart(out var reason);
            if (xvfb == null)
            {
                output.WriteLine($"SKIPPED: no display can be had here ({reason}, DISPLAY is unset); the window was not tested.");
                return;
            }
            display = xvfb.Name;
        }
        var dir = Directory.CreateTempSubdirectory("gallop-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "check.png");
            var (code, log) = RunGame(display, "--scene", DesktopScenes.RenderCheck, "--frames", "12", "--screenshot", shot, "--data-dir", dir.FullName);
            Assert.True(code == 0, $"the game exited with {code}:\n{log}");
            Assert.True(File.Exists(shot), $"no screenshot was written:\n{log}");

            var img = PngImage.Read(shot);
            Assert.Equal((1280, 720), (img.Width, img.Height));

            // The red block is straight ahead of the camera.
            var centre = img.At(640, 360);
            Assert.True(IsRed(centre), $"centre pixel is {centre}, not the red block");

            // The top row is the sky's top colour.
            var sky = RenderSettingsProbe.SkyTop;
            var top = img.At(640, 2);
            Assert.True(Near(top, sky, 24), $"top pixel is {top}, not the sky {sky}");

            // The blue block is at +X: it must show on the right half and nowhere on the left (a mirrored view fails).
            int blueRight = CountBlue(img, img.Width / 2, img.Width);
            int blueLeft = CountBlue(img, 0, img.Width / 2);
            Assert.True(blueRight > 500, $"only {blueRight} blue pixels on the right half");
            Assert.Equal(0, blueLeft);

            // Not blank: a real scene has many colours (grass, dirt, rails, horses, shading).
            var colours = new HashSet<int>();
            for (int y = 0; y < img.Height; y += 4)
                for (int x = 0; x < img.Width; x += 4)
                {
                    var (r, g, b) = img.At(x, y);
                    colours.Add(r << 16 | g << 8 | b);
                }
            Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours: the picture is nearly blank");
        }
        finally
        {
            xvfb?.Dispose();
            dir.Delete(true);
        }
    }

    private static bool IsRed((byte R, byte G, byte B) c) => c.R > 140 && c.G < 70 && c.B < 70;

    private static int CountBlue(PngImage img, int x0, int x1)
    {
        int n = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b) = img.At(x, y);
                if (b > 150 && r < 60 && g < 90 && b > g + 80) n++;
            }
        return n;
    }

    private static bool Near((byte R, byte G, byte B) c, (int R, int G, int B) want, int tol) =>
        Math.Abs(c.R - want.R) <= tol && Math.Abs(c.G - want.G) <= tol && Math.Abs(c.B - want.B) <= tol;

    private sealed class RenderSettingsProbe
    {
        public static (int R, int G, int B) SkyTop
        {
            get
            {
                var s = new Gallop.Platform.RenderSettings().SkyTopColor;
                return ((int)(s.X * 255 + 0.5f), (int)(s.Y * 255 + 0.5f), (int)(s.Z * 255 + 0.5f));
            }
        }
    }

    internal static (int Code, string Log) RunGame(string display, params string[] args)
    {
        var dll = typeof(Program).Assembly.Location;
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            return (-1, "timed out");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
