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
        var display = OpenDisplay(output, "the window was not tested", out var xvfb);
        if (display == null) return;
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

    [Fact]
    public void OutlinedLabelsGatheredForOneShaderKeepTheirLayers()
    {
        var display = OpenDisplay(output, "the window was not tested", out var xvfb);
        if (display == null) return;
        var dir = Directory.CreateTempSubdirectory("gallop-ui-layers-");
        try
        {
            var shot = Path.Combine(dir.FullName, "layers.png");
            var (code, log) = RunGame(display, "--scene", DesktopScenes.UiLayerCheck, "--frames", "6", "--screenshot", shot, "--data-dir", dir.FullName);
            Assert.True(code == 0 && File.Exists(shot), $"the game exited with {code}:\n{log}");
            var img = PngImage.Read(shot);

            // The square drawn after the first label hides it: not one pixel of text or outline shows through.
            var cover = DesktopScenes.UiLayers.Cover;
            var (white, black, other) = Count(img, cover, inset: 3);
            Assert.True(white == 0 && black == 0, $"{white} white and {black} black pixels show through the square drawn over the label");
            // The rest of that label, the label alone and the one on the panel all show their fill and outline.
            var covered = DesktopScenes.UiLayers.Covered;
            foreach (var (name, r) in new[] { ("covered", new Gallop.Platform.RectF(covered.X, covered.Y, cover.X - covered.X, covered.Height)),
                ("alone", DesktopScenes.UiLayers.Alone), ("on the panel", DesktopScenes.UiLayers.OnPanel) })
            {
                (white, black, other) = Count(img, r, inset: 0);
                Assert.True(white > 400 && black > 200, $"the label {name} shows {white} white and {black} black pixels");
            }
            // The panel drawn before its label stays under it, seen round the letters.
            (_, _, other) = Count(img, DesktopScenes.UiLayers.OnPanel, inset: 0, blue: true);
            Assert.True(other > 2000, $"only {other} blue pixels of the panel round its label");
        }
        finally
        {
            xvfb?.Dispose();
            dir.Delete(true);
        }
    }

    [Fact]
    public void EveryCasterGetsItsOwnShadowInPlaceAndStrength()
    {
        var display = OpenDisplay(output, "the window was not tested", out var xvfb);
        if (display == null) return;
        var dir = Directory.CreateTempSubdirectory("gallop-shadows-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shadows.png");
            var (code, log) = RunGame(display, "--scene", DesktopScenes.ShadowCheck, "--frames", "6", "--screenshot", shot, "--data-dir", dir.FullName);
            Assert.True(code == 0 && File.Exists(shot), $"the game exited with {code}:\n{log}");
            var img = PngImage.Read(shot);

            // Where the scene's points fall on the screen, from the same camera.
            var world = new Gallop.Platform.World();
            DesktopScenes.BuildShadowCheck(world);
            var cam = world.FindWithTag("MainCamera")!.GetComponent<Gallop.Platform.Camera>()!;
            (byte R, byte G, byte B) At(float x, float z)
            {
                var p = cam.WorldToScreenPoint(new System.Numerics.Vector3(x, 0, z), new System.Numerics.Vector2(img.Width, img.Height));
                return img.At((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
            }
            var s = new Gallop.Platform.RenderSettings();
            int floor = (int)MathF.Round(DesktopScenes.Shadows.Floor.X * 255);
            // The middle of a shadow: the floor blended towards near-black by the strength, half as much four metres up.
            int Under(float alpha) => (int)MathF.Round(floor * (1 - alpha) + 0.05f * 255 * alpha);
            var cases = new (string Name, float X, float Z, int Red)[]
            {
                ("first caster", -4f, 0f, Under(s.ShadowStrength)),
                ("second caster", 0f, 0f, Under(s.ShadowStrength)),
                ("high caster", 4f, 0f, Under(s.ShadowStrength * 0.5f)),
                ("stretched caster", 0f, 5f, Under(s.ShadowStrength)),
                ("between two casters", -2f, 0f, floor),
                ("beside the stretched one, across its heading", 0f, 6.4f, floor),
            };
            foreach (var (name, x, z, red) in cases)
            {
                var c = At(x, z);
                Assert.True(Math.Abs(c.R - red) <= 6, $"{name}: red {c.R}, wanted about {red}");
            }
            // Along its heading the stretched shadow still reaches 1.5 m out.
            Assert.True(At(1.5f, 5f).R < floor - 20, $"the stretched shadow does not reach along its heading: {At(1.5f, 5f)}");
        }
        finally
        {
            xvfb?.Dispose();
            dir.Delete(true);
        }
    }

    /// <summary>White (fill), black (outline) and, with <paramref name="blue"/>, blue pixels in a rectangle.</summary>
    private static (int White, int Black, int Other) Count(PngImage img, Gallop.Platform.RectF r, int inset, bool blue = false)
    {
        int white = 0, black = 0, other = 0;
        for (int y = (int)r.Y + inset; y < (int)r.YMax - inset; y++)
            for (int x = (int)r.X + inset; x < (int)r.XMax - inset; x++)
            {
                var (cr, cg, cb) = img.At(x, y);
                if (cr > 230 && cg > 230 && cb > 230) white++;
                else if (cr < 30 && cg < 30 && cb < 30) black++;
                else if (blue ? cb > 150 && cr < 60 && cg < 90 : !IsRed((cr, cg, cb))) other++;
            }
        return (white, black, other);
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

    /// <summary>
    /// The display to open windows on: $DISPLAY, or a virtual X server started here (<paramref name="started"/>, for
    /// the caller to dispose); null, with the reason in the test's output, when neither can be had.
    /// </summary>
    internal static string? OpenDisplay(ITestOutputHelper output, string untested, out VirtualDisplay? started)
    {
        started = null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display)) return display;
        started = VirtualDisplay.TryStart(out var reason);
        if (started != null) return started.Name;
        output.WriteLine($"SKIPPED: no display can be had here ({reason}, DISPLAY is unset); {untested}.");
        return null;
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
