using Gallop.Game.Mission;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Replay;

/// <summary>
/// Times the race in progress at the end of every frame: the start signal, each lap, the last crossing and the
/// player's place, all in game time (a pause stops the race clock), and the frame's fingerprint. Where the race
/// keeps its standings, their clock and lap times are the ones used, so a best time is the time the race showed.
/// </summary>
public sealed class RaceWatch : WorldSystem
{
    private QuestManager? _quest;
    private Track.RaceStandings? _standings;
    private int _lastLap;
    private double _lapStart;
    private readonly List<float> _laps = new();

    public override int Order => 100;

    public static RaceWatch Of(World world) => world.GetSystem<RaceWatch>();

    /// <summary>A race scene is running.</summary>
    public bool InRace => _quest != null && _quest.IsAlive;
    /// <summary>Game time of the start signal, or −1 before it.</summary>
    public double StartedAt { get; private set; } = -1;
    /// <summary>Game time of the player's last crossing, or −1 before it.</summary>
    public double FinishedAt { get; private set; } = -1;
    public bool Started => StartedAt >= 0;
    public bool Finished => FinishedAt >= 0;
    /// <summary>Game seconds since the start signal (frozen at the finish).</summary>
    public float RaceTime => !Started ? 0f
        : _standings != null && _standings.IsAlive ? _standings.RaceTime
        : (float)((Finished ? FinishedAt : World.Time.TimeSinceStart) - StartedAt);
    public IReadOnlyList<float> LapTimes => _standings != null && _standings.IsAlive ? _standings.LapTimes : _laps;
    public int Place { get; private set; }
    /// <summary>The fingerprint at the end of the last frame of a race (0 outside races).</summary>
    public ulong Fingerprint { get; private set; }
    /// <summary>Frames since the race scene loaded.</summary>
    public int RaceFrame { get; private set; }

    /// <summary>The mission manager of the race being watched.</summary>
    public QuestManager? Quest => InRace ? _quest : null;

    protected override void SceneLoaded()
    {
        _quest = World.Instances.Get<QuestManager>();
        if (_quest != null && !_quest.IsAlive) _quest = null;
        _standings = _quest != null ? World.FindFirst<Track.RaceStandings>(includeInactive: true) : null;
        StartedAt = FinishedAt = -1;
        Place = 0;
        RaceFrame = 0;
        Fingerprint = 0;
        _laps.Clear();
        _lastLap = _quest?.CurrentLap ?? 0;
    }

    protected override void LatePhase(float dt, float unscaledDt)
    {
        var qm = _quest;
        if (qm == null || !qm.IsAlive) { _quest = null; Fingerprint = 0; return; }
        RaceFrame++;
        double now = World.Time.TimeSinceStart;
        var mount = World.Instances.Get<MountControllerC>();
        if (!Started && mount != null && mount.StartRace)
        {
            StartedAt = _lapStart = now;
            _lastLap = qm.CurrentLap;
        }
        if (Started && !Finished)
        {
            if (qm.CurrentLap < _lastLap && qm.CurrentLap >= 1)
            {
                _laps.Add((float)(now - _lapStart));
                _lapStart = now;
            }
            _lastLap = qm.CurrentLap;
            if (mount != null && mount.RunEnded)
            {
                FinishedAt = now;
                if (qm.Current.Laps > 0) _laps.Add((float)(now - _lapStart));
                Place = mount.FinishingPlace;
            }
        }
        Fingerprint = RaceFingerprint.Of(World);
    }
}
