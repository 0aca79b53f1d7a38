using System.Diagnostics;
using Xunit.Abstractions;

namespace Gallop.Desktop.Tests;

/// <summary>
/// F12 in the real window, pressed through the X server's test extension: one picture, in the data folder, and
/// nothing in the current directory (Raylib has a capture key of its own that the game turns off).
/// </summary>
public sealed class ScreenshotKeyTests(ITestOutputHelper output)
{
    private static string? Xdotool() =>
        new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);

    [Fact]
    public async Task F12_saves_exactly_one_screenshot_in_the_data_folder()
    {
        var xdotool = Xdotool();
        using var xvfb = xdotool == null ? null : VirtualDisplay.TryStart(out _);
        if (xdotool == null || xvfb == null)
        {
            output.WriteLine($"SKIPPED: {(xdotool == null ? "xdotool is not installed" : "no virtual X server can be started")}; F12 was not tested.");
            return;
        }
        var root = Directory.CreateTempSubdirectory("gallop-f12-");
        var data = Path.Combine(root.FullName, "data");
        var cwd = Directory.CreateDirectory(Path.Combine(root.FullName, "cwd")).FullName;
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = cwd,
        };
        foreach (var a in new[] { typeof(Program).Assembly.Location, "--scene", "Empty", "--frames", "100000", "--print-first-frame", "--data-dir", data })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = xvfb.Name;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var game = Process.Start(psi)!;
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = new System.Text.StringBuilder();
        try
        {
            // The frame loop has begun once the game says so; a key before it is never seen.
            while (await game.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)) is { } line && line != "first-frame")
                stdout.AppendLine(line);
            // By process: another window test may share the virtual display, and its window must not get the key.
            var window = (await X(xdotool, xvfb.Name, "search", "--sync", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture))).Split('\n')[0].Trim();
            await X(xdotool, xvfb.Name, "mousemove", "--window", window, "200", "200");
            await X(xdotool, xvfb.Name, "windowfocus", "--sync", window);

            // A busy machine can miss a press (the window not yet focused); one that is seen makes a file, so the
            // key is pressed again only after a long wait for it.
            var shots = Path.Combine(data, "screenshots");
            bool Saved() => Directory.Exists(shots) && Directory.GetFiles(shots).Length > 0;
            for (int attempt = 0; attempt < 3 && !Saved(); attempt++)
            {
                // Held across frames, which a loaded machine draws slowly: a press and release within one frame is
                // never seen as a press.
                await X(xdotool, xvfb.Name, "keydown", "F12");
                await Task.Delay(1500);
                await X(xdotool, xvfb.Name, "keyup", "F12");
                for (int i = 0; i < 75 && !Saved(); i++) await Task.Delay(200);
            }
            await Task.Delay(1000); // a second file, if one comes, comes with the same frame

            Assert.True(Directory.Exists(shots), "F12 saved nothing in the data folder");
            var saved = Assert.Single(Directory.GetFiles(shots));
            Assert.EndsWith(".png", saved);
            Assert.Empty(Directory.GetFileSystemEntries(cwd));
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            await game.WaitForExitAsync();
            output.WriteLine(stdout + await stderr);
            root.Delete(recursive: true);
        }
    }

    private static async Task<string> X(string xdotool, string display, params string[] args)
    {
        var psi = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var text = await p.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync();
        return text;
    }
}
