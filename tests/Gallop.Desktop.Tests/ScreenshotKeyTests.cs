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
        foreach (var a in new[] { typeof(Program).Assembly.Location, "--scene", "Empty", "--frames", "100000", "--data-dir", data })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = xvfb.Name;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var game = Process.Start(psi)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            var window = (await X(xdotool, xvfb.Name, "search", "--sync", "--name", "Gallop")).Split('\n')[0].Trim();
            await Task.Delay(1500); // past the title frame, into the frame loop
            await X(xdotool, xvfb.Name, "mousemove", "--window", window, "200", "200");
            // Held for a few frames: a press and release within one frame is never seen as a press.
            await X(xdotool, xvfb.Name, "keydown", "F12");
            await Task.Delay(300);
            await X(xdotool, xvfb.Name, "keyup", "F12");

            var shots = Path.Combine(data, "screenshots");
            for (int i = 0; i < 100 && !(Directory.Exists(shots) && Directory.GetFiles(shots).Length > 0); i++) await Task.Delay(200);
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
            output.WriteLine(await stdout + await stderr);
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
