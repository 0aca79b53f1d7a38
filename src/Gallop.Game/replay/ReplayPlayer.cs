using Gallop.Game.Mission;
using Gallop.Game.Scenes.Race;
using Gallop.Platform;

namespace Gallop.Game.Replay;

/// <summary>
/// Plays a replay in a world of its own (its "stage"): the recorded settings, wallet, device, random state, clock
/// and input state are put back, the race scene is built, and each step gives the next frame's time and input.
/// Nothing the stage does reaches the player's files. The fingerprints in the file say whether the race ran the
/// same; the first frame that differs is kept in <see cref="DivergedAt"/>.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly RecordedInputBackend _backend;
    private int _nextCheck;

    private ReplayPlayer(ReplayFile replay, World stage)
    {
        Replay = replay;
        Stage = stage;
        _backend = new RecordedInputBackend(replay);
    }

    public ReplayFile Replay { get; }
    /// <summary>The world the replay runs in.</summary>
    public World Stage { get; }
    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }
    public bool Done => Frame >= Replay.FrameCount;
    /// <summary>The first frame whose fingerprint differs from the recording's, or −1.</summary>
    public int DivergedAt { get; private set; } = -1;
    /// <summary>How much of the recording has been played, 0..1.</summary>
    public float Progress => Replay.FrameCount == 0 ? 1f : Frame / (float)Replay.FrameCount;

    /// <summary>Builds the stage for <paramref name="replay"/>; a replay of a mission this game does not have is refused.</summary>
    /// <param name="prepare">Runs on the stage just before the race scene is built (to open its trace, say).</param>
    /// <param name="content">The missions and tracks the race was recorded with (the shipped ones when null).</param>
    /// <param name="pictures">The pictures of the world that shows the stage (the window's).</param>
    public static ReplayPlayer Create(ReplayFile replay, Log? log = null, Action<World>? prepare = null, GameContent? content = null,
        PictureLibrary? pictures = null)
    {
        content ??= GameContent.Default;
        int missions = content.Missions.Count;
        if (replay.Level < 1 || replay.Level > missions)
            throw new ReplayFormatException($"it is a race of mission {replay.Level}; this game has missions 1 to {missions}");
        var stage = GallopGame.CreateWorld(new GameConfig
        {
            DataFolder = null,
            EchoLog = false,
            Seed = replay.RandomSeed,
            StartingCoins = replay.WalletBalance,
            RecordReplays = false,
            Content = content,
            Pictures = pictures,
            Device = new DeviceInfo { FixedMemoryMb = replay.MemoryMb, FixedReachability = replay.Reachability },
            // Before the world's systems read them: the key bindings and the UI's size are the race's own.
            PrepareSettings = s =>
            {
                foreach (var v in replay.Settings)
                {
                    switch (v.Value)
                    {
                        case int i: s.SetInt(v.Key, i); break;
                        case float f: s.SetFloat(v.Key, f); break;
                        case string t: s.SetString(v.Key, t); break;
                    }
                }
            },
        });
        var player = new ReplayPlayer(replay, stage);
        var session = stage.GetSystem<GameSession>();
        session.Autoplay = replay.Autoplay;
        session.AutoplayNextLevel = replay.AutoplayNextLevel;
        stage.Random.Restore(replay.RandomSeed, replay.RandomDraws);
        stage.Time.Restore(replay.Clock);
        var input = stage.GetSystem<InputFacade>();
        input.RestoreCarry(replay.InputCarry);
        input.Backend = player._backend;
        if (log != null) stage.Log.LineWritten += (line, error) => { if (error) log.Error("replay: " + line); };
        stage.Instances.Set(player);
        prepare?.Invoke(stage);
        stage.Scenes.LoadNow(RaceScene.Name);
        return player;
    }

    /// <summary>Plays the next recorded frame; false when there is none left.</summary>
    public bool Step()
    {
        if (Done) return false;
        _backend.Frame = Frame;
        Stage.Step(Replay.FrameTimes[Frame]);
        var checks = Replay.Checkpoints;
        while (_nextCheck < checks.Count && checks[_nextCheck].Frame < Frame) _nextCheck++;
        if (_nextCheck < checks.Count && checks[_nextCheck].Frame == Frame)
        {
            if (DivergedAt < 0 && checks[_nextCheck].Value != RaceWatch.Of(Stage).Fingerprint) DivergedAt = Frame;
            _nextCheck++;
        }
        Frame++;
        return true;
    }

    /// <summary>Plays to the end of the recording.</summary>
    public void PlayToEnd()
    {
        while (Step()) { }
    }

    /// <summary>The mission manager of the stage's race.</summary>
    public QuestManager? Quest => RaceWatch.Of(Stage).Quest;

    /// <summary>The differences between the played race and the recorded result ("place 1, recorded 2"), none when they agree.</summary>
    public List<string> Differences()
    {
        var a = Result();
        var b = Replay.Result;
        var d = new List<string>();
        void Check<T>(string what, T played, T recorded)
        {
            if (!EqualityComparer<T>.Default.Equals(played, recorded)) d.Add($"{what} {played}, recorded {recorded}");
        }
        Check("finished", a.Finished, b.Finished);
        Check("won", a.Won, b.Won);
        Check("place", a.Place, b.Place);
        Check("race time", a.RaceTime, b.RaceTime);
        Check("laps", string.Join(" ", a.LapTimes), string.Join(" ", b.LapTimes));
        Check("jumps", a.JumpCount, b.JumpCount);
        Check("perfects", a.ExcellentCount, b.ExcellentCount);
        Check("coins", a.CoinsCollected, b.CoinsCollected);
        Check("boosts", a.BoostsCollected, b.BoostsCollected);
        Check("stars", a.Stars, b.Stars);
        Check("total", a.Total, b.Total);
        if (b.FinalFingerprint != 0) Check("fingerprint", a.FinalFingerprint, b.FinalFingerprint);
        return d;
    }

    /// <summary>What the played race came to, for comparing with <see cref="ReplayFile.Result"/>.</summary>
    public ReplayResult Result()
    {
        var watch = RaceWatch.Of(Stage);
        var qm = watch.Quest;
        var r = new ReplayResult
        {
            Finished = watch.Finished,
            Won = watch.Finished && qm != null && !qm.Failed,
            Place = watch.Place,
            RaceTime = watch.Finished ? watch.RaceTime : 0f,
            FinalFingerprint = watch.Fingerprint,
        };
        r.LapTimes.AddRange(watch.LapTimes);
        if (qm != null)
        {
            r.JumpCount = qm.jumpCount;
            r.ExcellentCount = qm.excellentCount;
            r.CoinsCollected = qm.CoinsCollected;
            r.BoostsCollected = qm.BoostsCollected;
            r.Stars = qm.stars;
            r.Total = qm.Total;
        }
        return r;
    }
}
