using System.Diagnostics;
using System.Numerics;
using Gallop.Desktop.Audio;
using Gallop.Desktop.Input;
using Gallop.Desktop.Rendering;
using Gallop.Desktop.Ui;
using Gallop.Game.Frontend;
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
    private UiPainter? _painter;
    // Found on a worker while the window opens; the painter draws with them.
    private readonly UiFonts _fonts = new();
    private readonly PreparedMipmaps _mipmaps = new();
    private RenderTexture2D _target;
    private int _targetW, _targetH;
    private bool _open;
    private readonly Stopwatch _clock = new();
    private double _lastTime;
    private bool _wasUnfocused = true;
    private int _appliedWindow;
    private WindowOptions? _options;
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

    /// <summary>Opens the window and hands the world its input and audio; false (said in the log) when it cannot be opened. Call once.</summary>
    public bool Open(WindowOptions options)
    {
        if (!OpenWindow(options)) return false;
        Attach();
        return true;
    }

    /// <summary>The window alone, without touching the world (so its first scene may still be building).</summary>
    public bool OpenWindow(WindowOptions options)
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
        _options = options;
        Raylib.SetConfigFlags(flags);
        NativeHeap.KeepFreedMemory();
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            _world.Log.Error("Window: the window could not be opened.");
            return false;
        }
        _open = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        TurnOffRaylibCapture();
        Raylib.SetTargetFPS(options.FpsLimit ?? 0);
        if (options.Fullscreen) ToggleFullscreen();
        _painter = new UiPainter(_world.Pictures, _fonts, _mipmaps);
        return true;
    }

    /// <summary>
    /// The scene renderer: its shaders and generated pictures take a tenth of a second or more on a software
    /// rasteriser, so a starting game makes it after the title is on screen. Made once; <see cref="Attach"/> makes it
    /// if nothing did before.
    /// </summary>
    public void CreateRenderer()
    {
        if (_renderer != null) return;
        _renderer = new SceneRenderer(_world.Log, _world.Pictures);
        _world.Log.Info($"Renderer: {(_renderer.GlRenderer.Length > 0 ? _renderer.GlRenderer : "unknown GL")}; rigs posed {(_renderer.SkinsRigsOnGpu ? "by the vertex shader" : "on the CPU")}{(_renderer.CullsRigsOnCpu ? ", back faces left out there" : "")}.");
    }

    /// <summary>The fonts, and the world's input and audio backends: the world runs in this window from now on.</summary>
    public void Attach()
    {
        CreateRenderer();
        _painter!.Load();
        // The player's settings decide the window, except what the command line asked for this run.
        var settings = _world.GetSystem<GameSettings>();
        if (_options?.FpsLimit == null)
        {
            Raylib.SetTargetFPS(settings.FrameCap);
            if (!settings.VSync) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (!(_options?.Fullscreen ?? false) && settings.Fullscreen) ToggleFullscreen();
        _appliedWindow = settings.WindowVersion;
        _world.GetSystem<InputFacade>().Backend = _input;
        // The device's own warnings say what the one log line below says.
        NativeQuiet.SilenceAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        _audio = RaylibAudioBackend.TryCreate(_world.Log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _world.GetSystem<AudioSystem>().Backend = _audio;
        _clock.Start();
        _lastTime = 0;
    }

    private Font? _titleFont;

    /// <summary>
    /// A frame of the game's title on its sky, drawn without the world: shown the moment the window opens, and kept
    /// on screen while the first scene builds, so the window is never black.
    /// </summary>
    public void ShowTitle()
    {
        const string title = "GALLOP";
        EnsureSize();
        _titleFont ??= _fonts.LoadTitle(title, 132);
        var d = new RenderSettings();
        static Color C(Vector3 v) => new((byte)(v.X * 255), (byte)(v.Y * 255), (byte)(v.Z * 255), (byte)255);
        int w = _targetW, h = _targetH;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(C(d.SkyHorizonColor));
        int horizon = (int)(h * 0.72f);
        Raylib.DrawRectangleGradientV(0, 0, w, horizon, C(d.SkyTopColor), C(d.SkyHorizonColor));
        // A low sun, far hills and the meadow, as the race's own sky is.
        Raylib.DrawCircleGradient((int)(w * 0.78f), (int)(h * 0.2f), h * 0.16f, new Color(255, 252, 235, 255), new Color(255, 246, 214, 0));
        Raylib.DrawCircle((int)(w * 0.78f), (int)(h * 0.2f), h * 0.055f, new Color(255, 251, 238, 255));
        Raylib.DrawEllipse((int)(w * 0.2f), horizon, w * 0.42f, h * 0.09f, new Color(132, 176, 120, 255));
        Raylib.DrawEllipse((int)(w * 0.75f), horizon, w * 0.4f, h * 0.07f, new Color(120, 168, 112, 255));
        Raylib.DrawRectangle(0, horizon, w, h - horizon, new Color(104, 168, 72, 255));
        float scale = MathF.Min(w / (float)ReferenceWidth, h / (float)ReferenceHeight);
        float size = 132 * scale;
        if (_titleFont is { } f)
        {
            var m = Raylib.MeasureTextEx(f, title, size, size * 0.06f);
            var at = new Vector2((w - m.X) * 0.5f, h * 0.36f - m.Y * 0.5f);
            for (int k = 0; k < 8; k++)
            {
                var o = new Vector2(MathF.Cos(k * MathF.PI / 4), MathF.Sin(k * MathF.PI / 4)) * 5f * scale;
                Raylib.DrawTextEx(f, title, at + o, size, size * 0.06f, new Color(40, 58, 110, 255));
            }
            Raylib.DrawTextEx(f, title, at, size, size * 0.06f, new Color(255, 214, 64, 255));
        }
        else
        {
            int s = (int)(100 * scale);
            Raylib.DrawText(title, (w - Raylib.MeasureText(title, s)) / 2, (int)(h * 0.3f), s, new Color(255, 214, 64, 255));
        }
        Raylib.EndDrawing();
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
        ApplyWindowSettings();
        ApplyCursor();
        EnsureSize();
        // The pointer maps through the UI's own fit, which includes the player's menu size.
        var ui = _world.GetSystem<UiSystem>();
        if (ui.WindowWidth != _targetW || ui.WindowHeight != _targetH) ui.SetWindowSize(_targetW, _targetH);
        _input.Scale = ui.Scale;
        _input.OffsetX = ui.Offset.X;
        _input.OffsetY = ui.Offset.Y;
        _world.Gui.ScreenSize = new Vector2(_targetW, _targetH);

        long t0 = Stopwatch.GetTimestamp();
        bool hasFocus = Raylib.IsWindowFocused();
        if (hasFocus) _everFocused = true;
        // The world goes on while the window is left, so a race can open its pause panel and freeze; the input
        // facade reads the devices as released meanwhile, and menus just wait. A left window draws less often.
        bool left = fixedDelta == null && !hasFocus && _everFocused;
        if (left) Thread.Sleep(30);
        float dt = fixedDelta ?? Ticks(_wasUnfocused ? MathF.Min(real, 1f / 60f) : real);
        _wasUnfocused = left;
        _world.Step(dt); // the audio system hands the frame's sounds to the device backend
        if (_world.Scenes.LoadCount != _warmedLoad) WarmScene();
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
        if (_world.Scenes.ActiveName.Length > 0) ShowsScene = true;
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

    private int _warmedLoad = -1;
    private readonly List<UiImage> _images = new();
    private readonly List<UiText> _labels = new();

    /// <summary>
    /// Uploads every picture the new scene's UI can show (hidden panels too) in the frame it arrives, and gives every
    /// label its layout store, so a panel, banner or effect appearing mid-race neither makes its picture nor allocates then.
    /// </summary>
    private void WarmScene()
    {
        _warmedLoad = _world.Scenes.LoadCount;
        _images.Clear();
        _world.FindAll(_images, includeInactive: true);
        for (int i = 0; i < _images.Count; i++)
            if (!string.IsNullOrEmpty(_images[i].picture)) _painter?.Warm(_images[i].picture, _world.Log);
        _images.Clear();
        _world.FindAll(_labels, includeInactive: true);
        for (int i = 0; i < _labels.Count; i++) UiPainter.Warm(_labels[i]);
        _labels.Clear();
        // Chains made ahead for the first scene and not taken by now would only be held for nothing.
        _mipmaps.Clear();
        // Building a scene leaves megabytes of garbage (the old scene, the new one's build lists) in memory the
        // collector keeps committed. One compacting collection here, on the frame a new scene first shows and
        // already pays its uploads, hands that memory back instead of carrying it through the whole race.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            try
            {
                Directory.CreateDirectory(_screenshotFolder);
                _pendingShot = Path.Combine(_screenshotFolder, $"gallop-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _world.Log.Error($"Screenshot: the folder {_screenshotFolder} cannot be made ({e.Message}).");
            }
        }
    }

    /// <summary>
    /// Raylib saves a picture of its own on F12 (and a GIF on Ctrl+F12) into its base path, which is the buffer
    /// GetWorkingDirectory fills and returns. Pointing that buffer at a path under a file makes those writes fail,
    /// so F12 leaves only the game's own screenshot, in the data folder, and nothing in the current directory.
    /// Nothing else in the game asks Raylib for the working directory, which would fill the buffer again.
    /// </summary>
    private static unsafe void TurnOffRaylibCapture()
    {
        sbyte* basePath = Raylib.GetWorkingDirectory();
        if (basePath == null) return;
        ReadOnlySpan<byte> nowhere = OperatingSystem.IsWindows() ? "NUL\0"u8 : "/dev/null\0"u8;
        nowhere.CopyTo(new Span<byte>(basePath, nowhere.Length));
    }

    private static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>A change made on the settings screen reaches the window once.</summary>
    private void ApplyWindowSettings()
    {
        var settings = _world.GetSystem<GameSettings>();
        if (settings.WindowVersion == _appliedWindow) return;
        _appliedWindow = settings.WindowVersion;
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != settings.Fullscreen) ToggleFullscreen();
        Raylib.SetTargetFPS(settings.FrameCap);
        if (settings.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    private bool _cursorLocked, _cursorHidden;

    /// <summary>Locks and hides the pointer as the game asks (the ranch looks around with the mouse).</summary>
    private void ApplyCursor()
    {
        var input = _world.GetSystem<InputFacade>();
        if (input.CursorLocked != _cursorLocked)
        {
            _cursorLocked = input.CursorLocked;
            if (_cursorLocked) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            _cursorHidden = _cursorLocked;
        }
        bool hide = !input.CursorVisible && !_cursorLocked;
        if (hide != _cursorHidden && !_cursorLocked)
        {
            _cursorHidden = hide;
            if (hide) Raylib.HideCursor();
            else Raylib.ShowCursor();
        }
    }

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
        // The replay screen shows its stage (the replayed race, with its own screen) under its controls.
        var stage = Gallop.Game.Replay.ReplayViewer.StageOf(_world);
        _renderer!.Draw(stage ?? _world, _targetW, _targetH);
        if (stage != null) _painter?.Draw(stage, _targetW, _targetH);
        _painter?.Draw(_world, _targetW, _targetH);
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
        _painter?.Unload();
        if (_titleFont is { } tf) Raylib.UnloadFont(tf);
        _titleFont = null;
        _renderer?.Dispose();
        _renderer = null;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _world.GetSystem<InputFacade>().Backend = null;
        Raylib.CloseWindow();
    }

    private static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }

    /// <summary>True once a frame has stepped and drawn a loaded scene (the game takes input from then on).</summary>
    public bool ShowsScene { get; private set; }

    /// <summary>
    /// Runs the game in a window as the command line says, starting in <paramref name="firstScene"/>; returns the
    /// process exit code. The first scene and its pictures are built on a worker thread while this one opens the
    /// window, shows the title and loads the fonts; this thread does not touch the world until the worker is done.
    /// </summary>
    public static int Run(World world, CommandLine cl, string firstScene)
    {
        using var host = new WindowHost(world);
        var faces = Task.Run(host._fonts.FindFaces);
        var build = Task.Run(() =>
        {
            world.Scenes.LoadNow(firstScene);
            var images = new List<UiImage>();
            world.FindAll(images, includeInactive: true);
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var img in images) if (!string.IsNullOrEmpty(img.picture)) names.Add(img.picture);
            foreach (var n in names) host._mipmaps.Prepare(world.Pictures, n);
        });
        if (!host.OpenWindow(new WindowOptions { FpsLimit = cl.FpsLimit, Fullscreen = cl.Fullscreen }))
        {
            Console.Error.WriteLine("error: the window could not be opened; run with --headless");
            try { build.Wait(); } catch (AggregateException) { }
            return 1;
        }
        faces.Wait();
        host.ShowTitle();
        if (cl.PrintFirstFrame) Say("first-frame");
        host._painter!.Load();
        host.CreateRenderer();
        try { build.Wait(); }
        catch (AggregateException e) when (e.InnerException is SceneBuildException sbe)
        {
            Console.Error.WriteLine($"error: {sbe.Message}");
            return 2;
        }
        // The scene was built on a worker; the game's single instances are the world's, so this thread only adopts it.
        world.MakeCurrent();
        host.Attach();
        return host.Loop(world, cl);
    }

    private int Loop(World world, CommandLine cl)
    {
        // Screenshots of a scene are taken on a fixed clock so they show the same moment every run.
        float? fixedDelta = cl.ScreenshotPath != null ? HeadlessRunner.FrameTime : null;
        var host = this;
        int frames = 0;
        bool saidReady = false;
        while (!host.ShouldClose && (cl.Frames == null || frames < cl.Frames))
        {
            host.Frame(fixedDelta);
            frames++;
            if (cl.PrintFirstFrame && !saidReady && host.ShowsScene)
            {
                saidReady = true;
                Say("interactive");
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
