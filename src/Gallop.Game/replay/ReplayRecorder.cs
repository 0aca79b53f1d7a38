using Gallop.Game.Mission;
using Gallop.Game.Progress;
using Gallop.Game.Riding;
using Gallop.Game.Scenes.Race;
using Gallop.Platform;

namespace Gallop.Game.Replay;

/// <summary>
/// Records every race: when the race scene is about to be built it notes everything the race starts from, then
/// every frame's time and device input, a fingerprint each second and the mount's path. The recording ends when the
/// score sheet shows (or the race is left, or the game closes); it is kept as the last race and, when it beats the
/// mission's best time, as the mission's best run.
/// </summary>
public sealed class ReplayRecorder : WorldSystem
{
    /// <summary>Frames between two fingerprints kept in the file.</summary>
    public const int CheckpointEvery = 60;

    private ReplayFile? _rec;
    private InputFacade _input = null!;
    private RaceWatch _watch = null!;
    private float _nextSample;
    private bool _ghostDone;

    public override int Order => 110;

    public static ReplayRecorder Of(World world) => world.GetSystem<ReplayRecorder>();

    /// <summary>Off in a world that plays a replay.</summary>
    public bool Enabled { get; set; } = true;
    public bool Recording => _rec != null;
    /// <summary>The race being recorded, or null.</summary>
    public ReplayFile? Current => _rec;
    /// <summary>The last finished recording (kept in memory for the result panel's replay button).</summary>
    public ReplayFile? Last { get; private set; }
    /// <summary>The last race set a new best time / best lap of its mission.</summary>
    public bool NewBestTime { get; private set; }
    public bool NewBestLap { get; private set; }

    protected override void Initialize()
    {
        _input = World.GetSystem<InputFacade>();
        _watch = RaceWatch.Of(World);
        World.Scenes.ActiveSceneChanged += OnSceneChanged;
    }

    private void OnSceneChanged(string previous, string now)
    {
        if (!Enabled || now != RaceScene.Name) return;
        Begin();
    }

    private void Begin()
    {
        var w = World;
        int stored = w.Settings.GetInt(PrefKeys.CurrentLevel);
        var session = w.GetSystem<GameSession>();
        int count = session.Content.Missions.Count;
        var rec = new ReplayFile
        {
            Level = stored >= 1 && stored <= count ? stored : 1,
            RandomSeed = w.Random.Seed,
            RandomDraws = w.Random.Draws,
            Clock = w.Time.Capture(),
            InputCarry = _input.CaptureCarry(),
            Reachability = w.Device.Reachability,
            MemoryMb = w.Device.SystemMemoryMb,
            Autoplay = session.Autoplay,
            AutoplayNextLevel = session.AutoplayNextLevel,
            WalletBalance = w.Wallet.Balance,
        };
        var keys = new List<string>(w.Settings.Keys);
        keys.Sort(StringComparer.Ordinal);
        foreach (var k in keys) rec.Settings.Add(new ReplaySetting(k, w.Settings.GetRaw(k)!));
        rec.FrameTimes.Capacity = 20000;
        rec.InputChanges.Capacity = 1024;
        rec.Checkpoints.Capacity = 512;
        rec.Ghost.Samples.Capacity = 4096;
        _rec = rec;
        _nextSample = 0f;
        _ghostDone = false;
        NewBestTime = NewBestLap = false;
    }

    protected override void InputPhase(float unscaledDt)
    {
        var rec = _rec;
        if (rec == null) return;
        rec.AddFrame(World.Time.UnscaledDeltaTime, InputFrame.From(_input.DeviceState));
    }

    protected override void LatePhase(float dt, float unscaledDt)
    {
        var rec = _rec;
        if (rec == null) return;
        int frame = rec.FrameTimes.Count - 1;
        if (frame % CheckpointEvery == CheckpointEvery - 1) rec.Checkpoints.Add((frame, _watch.Fingerprint));
        SampleGhost(rec);
        var qm = _watch.Quest;
        bool scores = qm?.AllScoresPanel != null && qm.AllScoresPanel.ActiveInHierarchy;
        if (scores || rec.FrameTimes.Count >= ReplayFormat.MaxFrames) Finish(leaving: false);
    }

    private void SampleGhost(ReplayFile rec)
    {
        if (!_watch.Started || _ghostDone) return;
        var mount = World.Instances.Get<MountControllerC>();
        if (mount == null || !mount.IsAlive) return;
        float t = _watch.RaceTime;
        if (!_watch.Finished && t + 1e-4f < _nextSample) return;
        var tr = mount.Transform;
        var f = tr.Forward;
        var sample = new GhostSample(tr.Position, MathF.Atan2(f.X, f.Z), mount.inAir);
        // The finish is the last sample, where and when it happened.
        if (_watch.Finished)
        {
            rec.Ghost.Samples.Add(sample);
            _ghostDone = true;
            return;
        }
        while (t + 1e-4f >= _nextSample)
        {
            rec.Ghost.Samples.Add(sample);
            _nextSample += rec.Ghost.Interval;
        }
    }

    protected override void SceneUnloading()
    {
        if (_rec == null) return;
        // The frame that leaves the race is not part of it: played again, it would leave the replay's race too.
        _rec.TruncateAt(_rec.FrameTimes.Count - 1);
        Finish(leaving: true);
    }

    /// <summary>Ends and keeps a recording in progress (the host calls it when the game closes mid-race).</summary>
    public void Stop()
    {
        if (_rec != null) Finish(leaving: true);
    }

    private void Finish(bool leaving)
    {
        var rec = _rec!;
        _rec = null;
        var res = rec.Result;
        var qm = _watch.Quest;
        res.Finished = _watch.Finished;
        res.Won = _watch.Finished && qm != null && !qm.Failed;
        res.Place = _watch.Place;
        res.RaceTime = _watch.Finished ? _watch.RaceTime : 0f;
        res.LapTimes.Clear();
        for (int i = 0; i < _watch.LapTimes.Count; i++) res.LapTimes.Add(_watch.LapTimes[i]);
        if (qm != null)
        {
            res.JumpCount = qm.jumpCount;
            res.ExcellentCount = qm.excellentCount;
            res.CoinsCollected = qm.CoinsCollected;
            res.BoostsCollected = qm.BoostsCollected;
            res.Stars = qm.stars;
            res.Total = qm.Total;
        }
        res.FinalFingerprint = leaving ? 0 : _watch.Fingerprint;
        if (!leaving && rec.FrameCount > 0 && (rec.Checkpoints.Count == 0 || rec.Checkpoints[^1].Frame != rec.FrameCount - 1))
            rec.Checkpoints.Add((rec.FrameCount - 1, _watch.Fingerprint));
        Last = rec;

        var store = ReplayStore.Of(World);
        // A race left before its start signal has nothing to watch; the last race that was ridden stays.
        if (!_watch.Started) return;
        store.Save(ReplayStore.LastName, rec);
        (NewBestTime, NewBestLap) = BestTimes.Record(World.Settings, rec.Level, res.Won, res.RaceTime, res.LapTimes);
        if (NewBestTime) store.Save(ReplayStore.BestName(rec.Level), rec);
        if (NewBestTime) World.Trace.Event("best.time", "level", rec.Level);
        if (NewBestLap) World.Trace.Event("best.lap", "level", rec.Level);
    }
}
