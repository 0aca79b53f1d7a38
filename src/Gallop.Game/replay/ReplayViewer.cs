using System.Globalization;
using Gallop.Platform;

namespace Gallop.Game.Replay;

/// <summary>
/// The replay screen: plays the requested replay on its own stage at 1×, 2× or 4×, pauses it, changes the view
/// (the race's own camera, trackside, high behind) and goes back. Keys: Space or P pause, 1 / 2 / 4 speed,
/// C camera, Escape back. At the end, play starts the replay again. The window draws the stage under this
/// screen's controls.
/// </summary>
public sealed class ReplayViewer : Component
{
    private static readonly string[] CameraNames = ["RACE VIEW", "TRACKSIDE", "HIGH VIEW"];

    public UiText? titleText, timeText, speedText, cameraText, statusText;
    public UiImage? progressFill, playIcon;
    /// <summary>Speed buttons for 1×, 2× and 4×; the chosen one is tinted.</summary>
    public List<UiButton> speedButtons = new();

    private ReplayPlayer? _player;
    private ReplayCamera? _camera;
    private int _view;
    private float _speed = 1f;
    private bool _paused;
    private double _owed;
    private float _shownTime = -1f, _shownProgress = -1f;
    private bool _shownPaused, _shownDone;

    /// <summary>The world the replay runs in, while one plays.</summary>
    public World? Stage => _player?.Stage;
    public ReplayPlayer? Player => _player;
    public bool Paused => _paused;
    public float Speed => _speed;
    public int View => _view;

    /// <summary>The stage a replay screen of <paramref name="world"/> is showing, or null.</summary>
    public static World? StageOf(World world)
    {
        var v = world.Instances.Get<ReplayViewer>();
        return v != null && v.IsAlive ? v.Stage : null;
    }

    protected override void OnCreated() => World.Instances.Set(this);

    protected override void OnDestroyed() => World.Instances.ClearIf(this);

    protected override void OnStarted()
    {
        var request = ReplayRequest.Of(World);
        if (titleText != null) titleText.text = request.Title;
        Begin(request.Replay);
    }

    private void Begin(ReplayFile? replay)
    {
        _player = null;
        _camera = null;
        if (replay == null)
        {
            Status("There is no replay to watch yet.");
            return;
        }
        try
        {
            _player = ReplayPlayer.Create(replay, World.Log, null, World.GetSystem<GameSession>().Content, World.Pictures);
            var stage = _player.Stage;
            stage.Presenting = World.Presenting;
            stage.Build(() =>
            {
                var o = stage.CreateObject("Replay Camera");
                o.Add(new Camera { fieldOfView = 52f, depth = 50f, farClipPlane = 1500f });
                _camera = o.Add(new ReplayCamera());
                o.SetActive(false);
            });
            HideRidingButtons(stage);
            SetView(_view);
            Status("");
            if (titleText != null)
                titleText.text = ReplayRequest.Of(World).Title + " · MISSION " + replay.Level.ToString(CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is ReplayFormatException or SceneBuildException)
        {
            _player = null;
            Status("This replay cannot be played: " + e.Message + ".");
            LogError("Replay cannot be played: " + e.Message);
        }
        finally { World.MakeCurrent(); }
        _owed = 0;
    }

    /// <summary>
    /// The replayed race's on-screen riding and pause buttons are not drawn (see-through), so the replay screen's
    /// controls sit where they were. They stay where they are and keep working, so recorded presses still land.
    /// </summary>
    private static void HideRidingButtons(World stage)
    {
        var qm = RaceWatch.Of(stage).Quest;
        if (qm == null) return;
        var buttons = new List<UiButton>();
        qm.ControlPanel?.GetComponentsInChildren(buttons, includeInactive: true);
        qm.GameBtns?.GetComponentsInChildren(buttons, includeInactive: true);
        var images = new List<UiImage>();
        var texts = new List<UiText>();
        foreach (var b in buttons)
        {
            b.Object.GetComponentsInChildren(images, includeInactive: true);
            b.Object.GetComponentsInChildren(texts, includeInactive: true);
        }
        foreach (var i in images) i.color = i.color with { W = 0f };
        foreach (var t in texts) t.color = t.color with { W = 0f };
    }

    protected override void OnFrame()
    {
        var input = World.GetSystem<InputFacade>();
        // The screen's keys are its own, as in a race: Space is not a menu's "press", and Escape reaches the back button.
        World.GetSystem<UiSystem>().Playing = true;
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.P)) TogglePause();
        if (input.GetKeyDown(Key.Alpha1)) Speed1();
        if (input.GetKeyDown(Key.Alpha2)) Speed2();
        if (input.GetKeyDown(Key.Alpha4)) Speed4();
        if (input.GetKeyDown(Key.C)) NextCamera();

        var p = _player;
        if (p == null) return;
        if (!_paused && !p.Done)
        {
            _owed += Time.UnscaledDeltaTime * _speed;
            // At most a few frames' worth at once, so a stall of the window never races the replay ahead.
            _owed = Math.Min(_owed, 0.25 * _speed);
            int steps = 0;
            while (!p.Done && steps < 32 && _owed + 1e-6 >= p.Replay.FrameTimes[p.Frame])
            {
                _owed -= p.Replay.FrameTimes[p.Frame];
                p.Step();
                steps++;
            }
            World.MakeCurrent();
        }
        Refresh(p);
    }

    private void Refresh(ReplayPlayer p)
    {
        var watch = RaceWatch.Of(p.Stage);
        float t = watch.RaceTime;
        if (timeText != null && t != _shownTime)
        {
            _shownTime = t;
            timeText.text = BestTimes.Format(t <= 0f ? 0.0001f : t);
        }
        if (progressFill != null && p.Progress != _shownProgress)
        {
            _shownProgress = p.Progress;
            progressFill.fillAmount = p.Progress;
        }
        bool showPaused = _paused || p.Done;
        if (showPaused != _shownPaused || p.Done != _shownDone)
        {
            _shownPaused = showPaused;
            _shownDone = p.Done;
            if (playIcon != null) playIcon.picture = p.Done ? "retry" : _paused ? "play" : "pause";
            Status(p.Done ? (p.DivergedAt >= 0 ? "END OF REPLAY\n(it ran its own way)" : "END OF REPLAY") : _paused ? "PAUSED" : "");
            if (p.Done && p.DivergedAt >= 0) LogError($"Replay of mission {p.Replay.Level} ran its own way from frame {p.DivergedAt}.");
        }
    }

    private void Status(string text)
    {
        if (statusText == null) return;
        statusText.text = text;
        statusText.Object.SetActive(text.Length > 0);
    }

    // ---- operations bound to the screen's buttons ----

    public void TogglePause()
    {
        if (_player != null && _player.Done)
        {
            Begin(_player.Replay);
            _paused = false;
            return;
        }
        _paused = !_paused;
    }

    public void Speed1() => SetSpeed(1f, 0);
    public void Speed2() => SetSpeed(2f, 1);
    public void Speed4() => SetSpeed(4f, 2);

    private void SetSpeed(float speed, int index)
    {
        _speed = speed;
        if (speedText != null) speedText.text = speed.ToString(CultureInfo.InvariantCulture) + "×";
        for (int i = 0; i < speedButtons.Count; i++)
        {
            var img = speedButtons[i].Image;
            if (img != null) img.picture = i == index ? "button_orange" : "button_blue";
        }
    }

    public void NextCamera() => SetView((_view + 1) % CameraNames.Length);

    private void SetView(int view)
    {
        _view = view;
        if (cameraText != null) cameraText.text = CameraNames[view];
        if (_camera == null) return;
        _camera.mode = view == 2 ? ReplayCamera.High : ReplayCamera.Side;
        _camera.Object.SetActive(view != 0);
    }

    public void Exit()
    {
        World.Scenes.Load(ReplayRequest.Of(World).ReturnScene);
    }
}
