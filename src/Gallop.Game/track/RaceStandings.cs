using Gallop.Game.Mission;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Track;

/// <summary>
/// Who is where in the race, and when each racer came home: the player's live place among the racers, the race
/// clock, the player's lap times and best lap, and the finishing order. Finished racers rank by the order they
/// crossed (the rule that decides the result), so the place shown never disagrees with the result; racers still
/// running rank by how far round the course they are.
/// </summary>
public sealed class RaceStandings : Component
{
    public TrackPath? path;
    /// <summary>Distance of the finish line along the path.</summary>
    public float finishLine;
    public MountControllerC? player;
    public List<NPCPatrollingC> opponents = new();

    private QuestManager? _qm;
    private float[] _hints = Array.Empty<float>();
    private float _playerHint = -1f;
    private int _lastLap = int.MinValue;
    private float _lapStart;
    // Roomy from the start (the campaign's races have up to three laps, a handful of racers), so a lap or a racer
    // coming home allocates nothing mid-race.
    private readonly List<float> _laps = new(8);
    private readonly List<int> _order = new(8); // finishing order: -1 the player, else the opponent's index
    private float[] _times = Array.Empty<float>();
    // Seconds since the start signal, running on after the player is home: the later finishers' clock.
    private float _clock;

    /// <summary>Seconds since the start signal; stops when the player's run ends.</summary>
    public float RaceTime { get; private set; }
    /// <summary>Seconds into the lap being ridden.</summary>
    public float LapTime => RaceTime - _lapStart;
    /// <summary>The player's fastest finished lap (0 before the first).</summary>
    public float BestLap { get; private set; }
    public IReadOnlyList<float> LapTimes => _laps;
    /// <summary>The player's place among all racers now (1-based; after the finish, the place the rule gave).</summary>
    public int Place { get; private set; } = 1;
    public int Racers => opponents.Count + 1;
    public bool PlayerFinished { get; private set; }
    /// <summary>Racers home so far, in the order they crossed: −1 is the player, other values index <see cref="opponents"/>.</summary>
    public IReadOnlyList<int> FinishOrder => _order;
    /// <summary>Bumped whenever a racer comes home, so a results table knows to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>Race time at which racer <paramref name="who"/> (−1 the player) came home, or NaN.</summary>
    public float FinishTime(int who)
    {
        if (who < 0) return PlayerFinished ? RaceTime : float.NaN;
        return who < _times.Length ? _times[who] : float.NaN;
    }

    protected override void OnStarted()
    {
        _qm = QuestManager.ins;
        player ??= MountControllerC.ins;
        _hints = new float[opponents.Count];
        Array.Fill(_hints, -1f);
        _times = new float[opponents.Count];
        Array.Fill(_times, float.NaN);
    }

    protected override void OnFrame()
    {
        if (player == null || _qm == null || !player.StartRace) return;
        _clock += Time.DeltaTime;
        if (!PlayerFinished) RaceTime = _clock;

        for (int i = 0; i < opponents.Count; i++)
        {
            if (!float.IsNaN(_times[i]) || !opponents[i].RaceEnd) continue;
            _times[i] = _clock;
            _order.Add(i);
            Version++;
        }

        int lap = _qm.CurrentLap;
        if (_lastLap == int.MinValue) _lastLap = lap;
        if (lap < _lastLap) LapDone();
        _lastLap = lap;

        if (!PlayerFinished && player.RunEnded)
        {
            PlayerFinished = true;
            if (_qm.Current.Laps > 0) LapDone();
            _order.Add(-1);
            Version++;
        }
        Place = PlayerFinished && player.FinishingPlace > 0 ? player.FinishingPlace : LivePlace();
    }

    private void LapDone()
    {
        float t = RaceTime - _lapStart;
        _laps.Add(t);
        if (BestLap <= 0f || t < BestLap) BestLap = t;
        _lapStart = RaceTime;
    }

    private int LivePlace()
    {
        if (path == null) return 1;
        int playerAt = _order.IndexOf(-1);
        int place = 1;
        float mine = playerAt >= 0 ? float.NaN : PlayerProgress();
        for (int i = 0; i < opponents.Count; i++)
        {
            if (!float.IsNaN(_times[i]))
            {
                // Home already: ahead unless the player crossed first.
                if (playerAt < 0 || _order.IndexOf(i) < playerAt) place++;
            }
            else if (playerAt < 0 && OpponentProgress(i) > mine) place++;
        }
        return place;
    }

    private float PlayerProgress()
    {
        var level = _qm!.Current;
        _playerHint = path!.ClosestDistance(player!.Transform.Position, _playerHint);
        return (level.Laps - _qm.CurrentLap) * path.Length + path.Wrap(_playerHint - finishLine);
    }

    private float OpponentProgress(int i)
    {
        var o = opponents[i];
        _hints[i] = path!.ClosestDistance(o.Transform.Position, _hints[i]);
        int done = Math.Max(0, _qm!.Current.Laps - o.myCurrentLap);
        return done * path.Length + path.Wrap(_hints[i] - finishLine);
    }
}
