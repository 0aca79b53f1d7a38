using System.Globalization;

namespace Gallop.Desktop;

/// <summary>The game's command line. Bad input throws <see cref="UsageException"/> with a one-line reason.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    public string? Scene { get; private set; }
    public int? Frames { get; private set; }
    public string? ReportPath { get; private set; }
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool Fullscreen { get; private set; }
    public int? FpsLimit { get; private set; }
    public bool Help { get; private set; }
    /// <summary>Prints "first-frame" when the first frame has been shown (start-up timing); not in the usage text.</summary>
    public bool PrintFirstFrame { get; private set; }
    /// <summary>The autopilot plays, answering the screens as a player would.</summary>
    public bool Autoplay { get; private set; }
    /// <summary>The autopilot plays the valley round trip from the ranch (implies <see cref="Autoplay"/>).</summary>
    public bool Valley { get; private set; }
    /// <summary>With <c>--autoplay screens</c>: only the screens are answered; the horse gets no riding input.</summary>
    public bool AutoplayScreensOnly { get; private set; }
    /// <summary>Level number stored in "CurrentLevel" before the first scene builds.</summary>
    public int? Level { get; private set; }
    /// <summary>Run until 3 s of game time after the race's success or failure panel shows.</summary>
    public bool UntilEnded { get; private set; }
    /// <summary>End one second after the K-th time this scene becomes active.</summary>
    public string? StopAtScene { get; private set; }
    /// <summary>Keys pressed for one frame at the given frame numbers (scripted views for screenshots).</summary>
    public List<(Gallop.Platform.Key Key, int Frame)> Presses { get; } = new();
    public int StopAtCount { get; private set; } = 1;
    /// <summary>A replay file to play (headless: play and report; in the window: watch it).</summary>
    public string? ReplayPath { get; private set; }
    /// <summary>Write the event trace, one JSON line per game event, to this file.</summary>
    public string? TracePath { get; private set; }

    public const string Usage =
        "usage: Gallop [--headless] [--scene NAME] [--frames N] [--report FILE] [--data-dir DIR] [--seed N]\n" +
        "              [--screenshot FILE] [--fullscreen] [--fps-limit N] [--autoplay [screens]] [--level N] [--until-ended]\n" +
        "              [--stop-at SCENE[:K]] [--press KEY@FRAME[,KEY@FRAME...]]\n" +
        "              [--replay FILE] [--trace FILE] [--valley]";

    private void ParsePresses(string v)
    {
        foreach (var item in v.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            int at = item.IndexOf('@');
            if (at <= 0 || !Enum.TryParse<Gallop.Platform.Key>(item[..at], ignoreCase: true, out var key) || key is Gallop.Platform.Key.None or Gallop.Platform.Key.Count ||
                !int.TryParse(item[(at + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
                throw new UsageException($"--press needs KEY@FRAME items such as M@300, not '{item}'");
            Presses.Add((key, frame));
        }
    }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--fullscreen": c.Fullscreen = true; break;
                case "--help" or "-h": c.Help = true; break;
                case "--print-first-frame": c.PrintFirstFrame = true; break;
                case "--autoplay":
                    c.Autoplay = true;
                    if (i + 1 < args.Count && args[i + 1] == "screens")
                    {
                        c.AutoplayScreensOnly = true;
                        i++;
                    }
                    break;
                case "--until-ended": c.UntilEnded = true; break;
                case "--valley": c.Valley = c.Autoplay = true; break;
                case "--level": c.Level = Int(args, ref i, a, 1); break;
                case "--stop-at": c.ParseStopAt(Value(args, ref i, a)); break;
                case "--press": c.ParsePresses(Value(args, ref i, a)); break;
                case "--scene": c.Scene = Value(args, ref i, a); break;
                case "--report": c.ReportPath = Value(args, ref i, a); break;
                case "--replay": c.ReplayPath = Value(args, ref i, a); break;
                case "--trace": c.TracePath = Value(args, ref i, a); break;
                case "--data-dir": c.DataDir = Value(args, ref i, a); break;
                case "--screenshot": c.ScreenshotPath = Value(args, ref i, a); break;
                case "--frames": c.Frames = Int(args, ref i, a, 0); break;
                case "--seed": c.Seed = Int(args, ref i, a, int.MinValue); break;
                case "--fps-limit": c.FpsLimit = Int(args, ref i, a, 1); break;
                default: throw new UsageException($"unknown argument '{a}'");
            }
        }
        if (c.Scene != null && c.Scene.Length == 0) throw new UsageException("--scene needs a scene name");
        if (c.Headless && (c.ScreenshotPath != null || c.Fullscreen))
            throw new UsageException($"{(c.ScreenshotPath != null ? "--screenshot" : "--fullscreen")} needs the window; leave out --headless");
        if (c.ScreenshotPath != null && !c.ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"--screenshot writes a PNG; the file name must end in .png, not '{c.ScreenshotPath}'");
        if (c.ReplayPath != null && (c.Scene != null || c.Level != null || c.Autoplay))
            throw new UsageException("--replay plays a recorded race; leave out --scene, --level and --autoplay");
        return c;
    }

    private void ParseStopAt(string v)
    {
        int colon = v.LastIndexOf(':');
        var name = colon < 0 ? v : v[..colon];
        if (name.Length == 0) throw new UsageException($"--stop-at needs a scene name, not '{v}'");
        if (colon >= 0)
        {
            if (!int.TryParse(v.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int k) || k < 1)
                throw new UsageException($"--stop-at needs SCENE or SCENE:K with K a whole number of at least 1, not '{v}'");
            StopAtCount = k;
        }
        StopAtScene = name;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string name)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new UsageException($"{name} needs a value");
        return args[++i];
    }

    private static int Int(IReadOnlyList<string> args, ref int i, string name, int min)
    {
        var v = Value(args, ref i, name);
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min)
            throw new UsageException($"{name} needs a whole number{(min == 0 ? " of at least 0" : min == 1 ? " of at least 1" : "")}, not '{v}'");
        return n;
    }
}

public sealed class UsageException(string message) : Exception(message);
