using System.Diagnostics;
using System.Numerics;
using Gallop.Desktop.Audio;
using Gallop.Desktop.Input;
using Gallop.Desktop.Rendering;
using Gallop.Desktop.Ui;
using Gallop.Platform;
using Raylib_cs;

namespace Gallop.Desktop;

/// <summary>How the window opens.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Gallop";
    /// <summary>Frames per second to hold; null follows the display's vertical sync, 0 runs uncapped.</summary>
    public int? FpsLimit { get; init; }
    public bool Fullscreen { get; init; }
}

/// <summary>
/// The game's window: steps the world once per frame with real time, draws the 3D view and the UI and shows them.
/// Everything here runs on the thread that opened the window.
/// </summary>
public sealed class WindowHost : IDisposable
{
    public const int ReferenceWidth = 1280, ReferenceHeight = 720;

    private readonly World _world;
    private readonly RaylibInputBackend _input = new();
    private IAudioBackend? _audio;
    private SceneRenderer? _renderer;
    private RenderTexture2D _target;
    private int _targetW, _targetH;
    private bool _open;
    private readonly Stopwatch _clock = new();
    private double _lastTime;
    private bool _wasUnfocused = true;
    private bool _everFocused;
    private readonly string _screenshotFolder;
    private string? _pendingShot;

    public WindowHost(World world)
    {
        _world = world;
        world.Presenting = true;
        _screenshotFolder = Path.Combine(world.DataFolder ?? Environment.CurrentDirectory, "screenshots");
    }

    public int Width => _targetW;
    public int Height => _targetH;
    /// <summary>Draw calls of the 3D view in the last frame.</summary>
    public int DrawCalls => _renderer?.DrawCalls ?? 0;
    /// <summary>Triangles sent for the 3D view in the last frame.</summary>
    public int Triangles => _renderer?.Triangles ?? 0;
    /// <summary>Where the last frame's time went, in milliseconds: the world step, the 3D view and UI, showing it.</summary>
    public double StepMs { get; private set; }
    public double DrawMs { get; private set; }
    public double PresentMs { get; private set; }

    /// <summary>Why a window cannot be had here (no display), or null when one can be tried.</summary>
    public static string? DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "no display (DISPLAY and WAYLAND_DISPLAY are unset)";
    }

    /// <summary>Opens the window; false (said in the log) when it cannot be opened. Call once.</summary>
    public bool Open(WindowOptions options)
    {
        var problem = DisplayProblem();
        if (problem != null)
        {
            _world.Log.Error($"Window: {problem}; run with --headless.");
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling (it can fail under virtual X servers) and no high-DPI scaling (pointer mapping is ours).
        var flags = ConfigFlags.ResizableWindow;
        if (options.FpsLimit == null) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            _world.Log.Error("Window: the window could not be opened.");
            return false;
        }
        _open = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetTargetFPS(options.FpsLimit ?? 0);
        if (options.Fullscreen) ToggleFullscreen();
        _renderer = new SceneRenderer(_world.Log);
        UiPainter.Load();
        _world.GetSystem<InputFacade>().Backend = _input;
        _audio = RaylibAudioBackend.TryCreate(_world.Log);
        _world.GetSystem<AudioSystem>().Backend = _audio;
        _clock.Start();
        _lastTime = 0;
        return true;
    }

    /// <summary>True when the player closed the window or the game asked to quit.</summary>
    public bool ShouldClose => !_open || Raylib.WindowShouldClose() || _world.QuitRequested;

    /// <summary>
    /// One frame: window keys, pointer mapping, a world step of <paramref name="fixedDelta"/> seconds (or the real
    /// time since the last frame when null), drawing and presenting. The world does not advance while the window
    /// is unfocused, and the first frame after focus returns is short.
    /// </summary>
    public void Frame(float? fixedDelta = null)
    {
        double now = _clock.Elapsed.TotalSeconds;
        float real = (float)(now - _lastTime);
        _lastTime = now;

        HandleWindowKeys();
        EnsureSize();
        float scale = MathF.Min(_targetW / (float)ReferenceWidth, _targetH / (float)ReferenceHeight);
        _input.Scale = scale;
        _input.OffsetX = (_targetW - ReferenceWidth * scale) * 0.5f;
        _input.OffsetY = (_targetH - ReferenceHeight * scale) * 0.5f;
        _world.Gui.ScreenSize = new Vector2(_targetW, _targetH);

        long t0 = Stopwatch.GetTimestamp();
        bool hasFocus = Raylib.IsWindowFocused();
        if (hasFocus) _everFocused = true;
        // Pausing is for a window the player left; one that never had focus (a display with no window manager) runs.
        bool focused = fixedDelta != null || hasFocus || !_everFocused;
        if (focused)
        {
            float dt = fixedDelta ?? Ticks(_wasUnfocused ? MathF.Min(real, 1f / 60f) : real);
            _wasUnfocused = false;
            _world.Step(dt); // the audio system hands the frame's sounds to the device backend
        }
        else _wasUnfocused = true;
        long t1 = Stopwatch.GetTimestamp();

        // Straight to the back buffer: going through a render texture costs a full-screen copy on software GL.
        // Only frames that are saved (F12) go through one, since the back buffer cannot be read once shown.
        long t2;
        if (_pendingShot != null)
        {
            DrawToTarget();
            t2 = Stopwatch.GetTimestamp();
            SaveTarget(_pendingShot, true);
            _pendingShot = null;
            Raylib.BeginDrawing();
            BlitTarget();
            Raylib.EndDrawing();
        }
        else
        {
            Raylib.BeginDrawing();
            DrawScene();
            t2 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
        }
        long t3 = Stopwatch.GetTimestamp();
        StepMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        DrawMs = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        PresentMs = Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
    }

    // Frame times are whole 240ths of a second, the rest carried to the next frame: a race in the window then
    // holds a few distinct frame times, so its recording stays small and plays back exactly.
    public const int TicksPerSecond = 240;
    private double _carry;

    private float Ticks(float real)
    {
        _carry = Math.Min(_carry + real, GameTime.MaxFrameTime);
        double ticks = Math.Floor(_carry * TicksPerSecond + 0.5);
        _carry -= ticks / TicksPerSecond;
        return (float)(ticks / TicksPerSecond);
    }

    private void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            Directory.CreateDirectory(_screenshotFolder);
            var path = Path.Combine(_screenshotFolder, $"gallop-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            _pendingShot = path;
        }
    }

    private static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    private void EnsureSize()
    {
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        if (w == _targetW && h == _targetH) return;
        _targetW = w;
        _targetH = h;
        // A render texture of the old size is of no use; the next capture makes one.
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }

    private void DrawScene()
    {
        _renderer!.Draw(_world, _targetW, _targetH);
        UiPainter.Draw(_world, _targetW, _targetH);
    }

    private void DrawToTarget()
    {
        if (_target.Id == 0) _target = Raylib.LoadRenderTexture(_targetW, _targetH);
        Raylib.BeginTextureMode(_target);
        DrawScene();
        Raylib.EndTextureMode();
    }

    private void BlitTarget()
    {
        // Render textures are stored bottom-up: a negative source height shows them the right way round.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _targetW, -_targetH),
            new Rectangle(0, 0, _targetW, _targetH), Vector2.Zero, 0f, Color.White);
    }

    /// <summary>
    /// Writes the current frame (3D view and UI) as a PNG; false (said in the log) on failure. The world is drawn
    /// again, unchanged, into a render texture, because the shown back buffer cannot be read back reliably.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        if (!_open || _targetW == 0)
        {
            _world.Log.Error("Screenshot: nothing has been drawn yet.");
            return false;
        }
        DrawToTarget();
        return SaveTarget(path, false);
    }

    private bool SaveTarget(string path, bool announce)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var img = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(ref img);
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (!ok) _world.Log.Error($"Screenshot: could not write '{full}' (the name must end in .png).");
        else if (announce) _world.Log.Info($"Screenshot saved: {full}");
        return ok;
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _audio?.Dispose();
        _audio = null;
        UiPainter.Unload();
        _renderer?.Dispose();
        _renderer = null;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _world.GetSystem<InputFacade>().Backend = null;
        Raylib.CloseWindow();
    }

    /// <summary>Runs the game in a window as the command line says; returns the process exit code.</summary>
    public static int Run(World world, CommandLine cl)
    {
        using var host = new WindowHost(world);
        if (!host.Open(new WindowOptions { FpsLimit = cl.FpsLimit, Fullscreen = cl.Fullscreen }))
        {
            Console.Error.WriteLine("error: the window could not be opened; run with --headless");
            return 1;
        }
        // Screenshots of a scene are taken on a fixed clock so they show the same moment every run.
        float? fixedDelta = cl.ScreenshotPath != null ? HeadlessRunner.FrameTime : null;
        int frames = 0;
        while (!host.ShouldClose && (cl.Frames == null || frames < cl.Frames))
        {
            host.Frame(fixedDelta);
            frames++;
            if (frames == 1 && cl.PrintFirstFrame)
            {
                Console.Out.WriteLine("first-frame");
                Console.Out.Flush();
            }
        }
        int code = 0;
        if (cl.ScreenshotPath != null && !host.SaveScreenshot(cl.ScreenshotPath))
        {
            Console.Error.WriteLine($"error: could not write the screenshot '{cl.ScreenshotPath}'");
            code = 1;
        }
        if (cl.ReportPath != null) RunReport.Write(cl.ReportPath, world, frames);
        return code;
    }
}
