using System.Collections;
using System.Globalization;
using Gallop.Game.Progress;
using Gallop.Game.Riding;
using Gallop.Game.Services;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Mission;

/// <summary>
/// The race scene's scoreboard: sets the current mission up, counts down to the start, keeps the goal labels
/// current, and ends the mission as a win or a loss with stars and coins.
/// </summary>
public sealed class QuestManager : Component
{
    /// <summary>The QuestManager of the world running on this thread (each world keeps its own).</summary>
    public static QuestManager? ins => World.Current?.Instances.Get<QuestManager>();

    public const int CoinsPerJump = 25;
    public const int CoinsPerPerfect = 50;
    public const int CoinsPerCoin = 25;
    public const int CoinsPerBoost = 50;

    /// <summary>The floating labels of a coin and a boost pickup ("+ 25", "+ 50"), made once from the rewards.</summary>
    public static readonly string CoinRewardText = "+ " + Num(CoinsPerCoin);
    public static readonly string BoostRewardText = "+ " + Num(CoinsPerBoost);
    private static readonly string PerJumpText = " x " + Num(CoinsPerJump);
    private static readonly string PerPerfectText = " x " + Num(CoinsPerPerfect);

    // Scene references.
    public List<SceneObject> Player = new();
    public SceneObject? TutorialPnl;
    public SceneObject? StartGates;
    public SceneObject? ControlPanel;
    public List<RaceLevels> Levels = new() { new RaceLevels(), new RaceLevels(), new RaceLevels() };
    public SceneObject? InstructionPanel;
    public SceneObject? SuccessPanel, FailurePanel, AllScoresPanel, RatePnl;
    public SceneObject? ScorePanel;
    public SceneObject? pausePanel;
    public SceneObject? MainCam;
    public SceneObject? OtherCam;
    public SceneObject? CameraPath;
    public SceneObject? GameBtns;
    public SceneObject? DblrwrdBtn;
    public SceneObject? JumpBtn;
    public UiText? JumpScore, ExcellentScore, ExtraScore, LevelScore, TotalScore;
    public UiText? CounterText;
    public UiText? JumpCountText, ExcellentCountText, LapsCountText, BoostsText, ExtraCoinsText;
    public UiText? JumpsToDoText, PerfectsToGetText, opponentsText;
    public UiText? PerfectPnlText;
    /// <summary>Shown for a moment when the player knocks a bar of an obstacle (may be absent).</summary>
    public UiText? KnockedPnlText;
    public UiText? LapCompletedText;
    public UiText? FloatingText;
    public SceneObject? CoinHitEffect, BoostHitEffect;
    public UiButton? pauseBtn, resumeBtn, nextLevelBtn;

    /// <summary>The game's own store page, opened by the rate-us panel (configuration).</summary>
    public string GamePageAddress = "";

    // Mission state.
    public int currentQuest;
    public int textureValue;
    public int CurrentLap;
    public int CoinsCollected;
    public int BoostsCollected;
    public int ArrivedAtPosition;
    public int jumpCount;
    public int excellentCount;
    public bool isCompleted;
    public bool Failed;
    public int currentScore;
    public int stars;
    public int Total;

    public RaceLevels Current => Levels[currentQuest];

    protected override void OnCreated()
    {
        World.Instances.Set(this);
        OtherCam?.SetActive(false);
        MainCam = World.FindWithTag("MainCamera");
        currentQuest = ChooseQuest(Prefs.CurrentLevel.Get(World), Levels.Count, World.Log);
        currentScore = 0;
        if (pauseBtn != null) pauseBtn.interactable = false;
        var level = Current;
        textureValue = level.PlayerNo;
        foreach (var o in level.Obstacles) o.SetActive(true);
        foreach (var o in level.Opponent) o.SetActive(true);
        CurrentLap = level.Laps;
        World.Trace.Event("mission", "level", currentQuest + 1);
        StartSequence(loadQuest());
        AnalyticsManager.InsOf(World).LogLevelStart(currentQuest);
    }

    protected override void OnDestroyed()
    {
        World.Instances.ClearIf(this);
    }

    /// <summary>Index of the mission to play for a stored 1-based level number; out-of-range numbers play mission 1.</summary>
    public static int ChooseQuest(int storedLevel, int missionCount, Log log)
    {
        if (IsLevel(storedLevel, missionCount)) return storedLevel - 1;
        log.Info($"CurrentLevel {storedLevel} is not a level from 1 to {missionCount}; playing level 1.");
        return 0;
    }

    /// <summary>As <see cref="ChooseQuest(int, int, Log)"/>, saying nothing (the scene builder asks before the manager does).</summary>
    public static int ChooseQuest(int storedLevel, int missionCount) => IsLevel(storedLevel, missionCount) ? storedLevel - 1 : 0;

    private static bool IsLevel(int storedLevel, int missionCount) => storedLevel >= 1 && storedLevel <= missionCount;

    private IEnumerator loadQuest()
    {
        currentScore = 0;
        Time.TimeScale = 1f;
        if (textureValue >= 0 && textureValue < Player.Count) Player[textureValue].SetActive(true);
        else LogError($"Rider {textureValue} of level {currentQuest + 1} is not in the rider list.");
        ControlPanel?.SetActive(false);
        InstructionPanel?.SetActive(true);
        setInstructions();
        CameraPath?.SetActive(true);
        isCompleted = false;
        yield return Wait.Seconds(0.5f);
    }

    public void setInstructions()
    {
        var level = Current;
        SetText(opponentsText, "Opponents: " + Num(level.Opponent.Count));
        SetText(JumpsToDoText, "Jumps: " + Num(level.ObstaclesToJumps));
        SetText(PerfectsToGetText, "Perfects: " + Num(level.ExcellentsToAchieve));
        SetText(BoostsText, Num(BoostsCollected));
        SetText(ExtraCoinsText, Num(CoinsCollected));
        _shownBoosts = _shownCoins = -1;
    }

    public void UpdateStatus()
    {
        var level = Current;
        if (!ReferenceEquals(_textsFor, level)) MakeStatusTexts(level);
        // Each label is rebuilt only when its numbers change, so a refresh after every pickup costs nothing.
        if (level.ObstaclesToJumps > 0)
        {
            // Jumps on later laps still count and pay, but the goal label stops at its goal: "6\3" reads as a fault.
            int jumps = Math.Min(jumpCount, level.ObstaclesToJumps), perfects = Math.Min(excellentCount, Math.Max(0, level.ExcellentsToAchieve));
            if (Changed(ref _shownJumps, jumps, level.ObstaclesToJumps))
                SetText(JumpCountText, Of(_jumpTexts, jumps) ?? "Jumps: " + Num(jumps) + "\\" + Num(level.ObstaclesToJumps));
            if (Changed(ref _shownPerfects, perfects, level.ExcellentsToAchieve))
                SetText(ExcellentCountText, Of(_perfectTexts, perfects) ?? "Perfects: " + Num(perfects) + "\\" + Num(level.ExcellentsToAchieve));
        }
        int lap = level.Laps - CurrentLap + 1;
        if (Changed(ref _shownLap, lap, level.Laps))
            SetText(LapsCountText, Of(_lapTexts, lap) ?? "Laps: " + Num(lap) + " \\ " + Num(level.Laps));
        if (Changed(ref _shownBoosts, BoostsCollected, 0)) SetText(BoostsText, Of(_countTexts, BoostsCollected) ?? Num(BoostsCollected));
        if (Changed(ref _shownCoins, CoinsCollected, 0)) SetText(ExtraCoinsText, Of(_countTexts, CoinsCollected) ?? Num(CoinsCollected));
    }

    // The counters' texts for every value a race shows, made at its first refresh (the start): a jump or a pickup
    // mid-race then changes its label without building a string. A value past a table (a long run of coins) is built.
    private string[] _jumpTexts = [], _perfectTexts = [], _lapTexts = [], _countTexts = [];
    private const int CountTexts = 256;

    private RaceLevels? _textsFor;

    private void MakeStatusTexts(RaceLevels level)
    {
        _textsFor = level;
        int jumps = Math.Max(0, level.ObstaclesToJumps), perfects = Math.Max(0, level.ExcellentsToAchieve);
        _jumpTexts = new string[jumps + 1];
        for (int i = 0; i <= jumps; i++) _jumpTexts[i] = "Jumps: " + Num(i) + "\\" + Num(level.ObstaclesToJumps);
        _perfectTexts = new string[perfects + 1];
        for (int i = 0; i <= perfects; i++) _perfectTexts[i] = "Perfects: " + Num(i) + "\\" + Num(level.ExcellentsToAchieve);
        int laps = Math.Max(0, level.Laps);
        _lapTexts = new string[laps + 2];
        for (int i = 0; i < _lapTexts.Length; i++) _lapTexts[i] = "Laps: " + Num(i) + " \\ " + Num(level.Laps);
        _countTexts = new string[CountTexts];
        for (int i = 0; i < CountTexts; i++) _countTexts[i] = Num(i);
    }

    private static string? Of(string[] table, int i) => i >= 0 && i < table.Length ? table[i] : null;

    private long _shownJumps = -1, _shownPerfects = -1, _shownLap = -1, _shownBoosts = -1, _shownCoins = -1;

    private static bool Changed(ref long shown, int value, int of)
    {
        long now = ((long)value << 32) | (uint)of;
        if (shown == now) return false;
        shown = now;
        return true;
    }

    /// <summary>Bound to the instruction panel's confirm button.</summary>
    public void StartGame()
    {
        InstructionPanel?.SetActive(false);
        OtherCam?.SetActive(false);
        MainCam?.SetActive(true);
        CameraPath?.SetActive(false);
        var follow = MainCam?.GetComponent<FollowCamera>();
        if (follow != null) follow.Enabled = true;
        ControlPanel?.SetActive(true);
        GameBtns?.SetActive(true);
        if (pauseBtn != null) pauseBtn.interactable = true;
        bool jumps = Current.ObstaclesToJumps != 0;
        JumpCountText?.Object.Parent?.SetActive(jumps);
        ExcellentCountText?.Object.Parent?.SetActive(jumps);
        JumpBtn?.SetActive(jumps);
        UpdateStatus();
        World.Trace.Event("go");
        StartSequence(counter(3));
    }

    // The countdown's waits, made once: its last steps run in the race's first seconds, which allocate nothing.
    private static readonly WaitSeconds DigitShown = new(0.4f), DigitBeep = new(1.25f), AfterStart = new(0.75f),
        GatesOpen = new(1f), FinishLineDelay = new(5f);

    private IEnumerator counter(int x)
    {
        var counterObj = CounterText?.Object;
        counterObj?.SetActive(true);
        var beep = counterObj?.GetComponent<AudioSource>();
        while (true)
        {
            if (x > 0)
            {
                counterObj?.SetActive(true);
                SetText(CounterText, Num(x));
                World.Trace.Event("countdown", "digit", x);
                yield return DigitShown;
                beep?.Play();
                yield return DigitBeep;
                beep?.Stop();
                counterObj?.SetActive(false);
                x--;
                continue;
            }
            counterObj?.SetActive(false);
            if (StartGates != null)
            {
                var anim = StartGates.GetComponent<ClipAnimation>();
                if (anim != null) anim.Enabled = true;
                StartGates.GetComponent<AudioSource>()?.Play();
            }
            if (MountControllerC.ins != null) MountControllerC.ins.StartRace = true;
            World.Trace.Event("start");
            yield return AfterStart;
            break;
        }
        if (Prefs.Tutorial.Get(World) != 1) TutorialPnl?.SetActive(true);
        yield return GatesOpen;
        StartGates?.SetActive(false);
        World.Trace.Event("gates.hidden");
        yield return FinishLineDelay;
        Current.FinishLine?.SetActive(true);
        World.Trace.Event("finish.live", "line", Current.FinishLine?.Name);
    }

    // ---- completion and scoring ----

    /// <summary>Success sequence; started by the riding controller on its own component.</summary>
    public IEnumerator wait(float x)
    {
        GameBtns?.SetActive(false);
        ControlPanel?.SetActive(false);
        if (isCompleted) yield break;
        yield return Wait.Seconds(x);
        isCompleted = true;
        MainCam?.SetActive(false);
        ScorePanel?.SetActive(false);
        OtherCam?.SetActive(true);
        ShowShopAndRatePnls(true);
    }

    public void ShowShopAndRatePnls(bool win)
    {
        if (!win) return;
        // A build without a store page has nothing to rate: the success panel comes straight away.
        if (currentQuest == 0 || currentQuest % 2 == 1 || GamePageAddress.Length == 0) QuestCompleted();
        else RatePnl?.SetActive(true);
    }

    public void QuestCompleted()
    {
        SuccessPanel?.SetActive(true);
        World.Trace.Event("result", "won", true);
        if (pauseBtn != null) pauseBtn.interactable = false;
        if (nextLevelBtn != null) nextLevelBtn.interactable = false;
        if (DblrwrdBtn != null)
        {
            if (currentQuest == 0 || currentQuest % 2 == 1) DblrwrdBtn.SetActive(false);
            else
            {
                DblrwrdBtn.SetActive(true);
                var b = DblrwrdBtn.GetComponent<UiButton>();
                if (b != null) b.interactable = World.Device.Reachability != NetworkReachability.NotReachable;
            }
        }
        StartSequence(waitForAnimation(1f));
    }

    /// <summary>Bound to the rate-us panel's rate button.</summary>
    public void RateNow()
    {
        World.GetSystem<AddressOpener>().Open(GamePageAddress);
        RatePnl?.SetActive(false);
        if (isCompleted) QuestCompleted();
        else if (Failed) StartSequence(stay(1.5f));
    }

    /// <summary>Bound to the rate-us panel's decline button.</summary>
    public void NoToShopOrRate()
    {
        RatePnl?.SetActive(false);
        if (isCompleted) QuestCompleted();
        else StartSequence(stay(1.5f));
    }

    public IEnumerator waitForAnimation(float x)
    {
        if (pausePanel != null && pausePanel.ActiveInHierarchy)
        {
            yield return Wait.Seconds(x);
            if (resumeBtn != null) resumeBtn.interactable = true;
            Time.TimeScale = 0f;
            World.Trace.Event("pause.frozen");
        }
        if (SuccessPanel != null && SuccessPanel.ActiveInHierarchy)
        {
            yield return Wait.Seconds(0.5f);
            SetScores();
            if (nextLevelBtn != null) nextLevelBtn.interactable = true;
            AnalyticsManager.InsOf(World).LogLevelComplete(currentQuest);
        }
    }

    public void QuestFail()
    {
        Failed = true;
        World.Trace.Event("run.lost");
        ControlPanel?.SetActive(false);
        GameBtns?.SetActive(false);
        ScorePanel?.SetActive(false);
        StartSequence(stay(1.5f));
    }

    public IEnumerator stay(float x)
    {
        yield return Wait.Seconds(x);
        FailurePanel?.SetActive(true);
        World.Trace.Event("result", "won", false);
        yield return Wait.Seconds(0.5f);
        SetScores();
        AnalyticsManager.InsOf(World).LogLevelFail(currentQuest);
    }

    // ---- reward doubling ----

    private bool _rewardDoubled;

    /// <summary>Bound to the success panel's double-reward button: a watched interstitial pays the reward again.</summary>
    public void WatchVideo() => AdsManager.InsOf(World).ShowInterstitialAd(DoubleTheReward);

    /// <summary>Run by the advertising manager when that interstitial closes.</summary>
    public void DoubleTheReward()
    {
        // One extra payment per mission, even if a stale ad closes later.
        if (_rewardDoubled || !IsAlive) return;
        _rewardDoubled = true;
        World.Wallet.Add(Total);
        Total *= 2;
        SetText(TotalScore, " = " + Num(Total));
        DblrwrdBtn?.SetActive(false);
    }

    public void SetScores()
    {
        var level = Current;
        if (Failed)
        {
            currentScore = 0;
        }
        else
        {
            bool j = jumpCount >= level.ObstaclesToJumps;
            bool p = excellentCount >= level.ExcellentsToAchieve;
            int a = ArrivedAtPosition;
            if (j && p && a == 1 && level.Laps >= 1) { stars = 3; currentScore += 250; Log("1"); }
            else if (j && p && level.Laps == 0) { stars = 3; currentScore += 250; Log("0"); }
            else if (j || p || a == 2 || a == 3) { stars = 2; currentScore += 150; Log("2"); }
            else { stars = 1; currentScore += 50; Log("3"); }
            // Kept now, with the coins: the player may leave by Home or Retry, or close the game, instead of NEXT.
            LevelManger.ins?.RecordWin(stars, currentQuest + 1);
        }
        AllScoresPanel?.SetActive(true);
        int extra = CoinsCollected * CoinsPerCoin + BoostsCollected * CoinsPerBoost;
        SetText(JumpScore, Num(jumpCount) + PerJumpText);
        SetText(ExcellentScore, Num(excellentCount) + PerPerfectText);
        SetText(ExtraScore, "+ " + Num(extra));
        SetText(LevelScore, Num(currentScore));
        Total = jumpCount * CoinsPerJump + excellentCount * CoinsPerPerfect + currentScore + extra;
        SetText(TotalScore, " = " + Num(Total));
        World.Trace.Event("stars", "stars", stars, "score", currentScore, "total", Total);
        World.Wallet.Add(Total);
        World.Trace.Event("coins", "amount", Total, "balance", World.Wallet.Balance);
    }

    /// <summary>Bound to a button of the race scene: stores the mission index and pays the level score.</summary>
    public void saveData()
    {
        Prefs.currentQuest.Set(World, currentQuest);
        World.Wallet.Add(currentScore);
        World.Trace.Event("coins", "amount", currentScore, "balance", World.Wallet.Balance);
    }

    /// <summary>Re-arms every jump judge and rod of the current level (at each lap crossing).</summary>
    public void ResetObstacles()
    {
        foreach (var o in Current.Obstacles)
        {
            _judges.Clear();
            o.GetComponentsInChildren(_judges);
            foreach (var judge in _judges) judge.ResetObstacle();
        }
    }

    private readonly List<ObstaclesCollisionManager> _judges = new();

    // ---- pause and navigation ----

    /// <summary>Bound to the pause button: the race goes on for 0.5 s, then freezes.</summary>
    public void Pause()
    {
        World.Trace.Event("pause");
        pausePanel?.SetActive(true);
        if (pauseBtn != null) pauseBtn.interactable = false;
        if (resumeBtn != null) resumeBtn.interactable = false;
        GameBtns?.SetActive(false);
        StartSequence(waitForAnimation(0.5f));
    }

    /// <summary>Bound to the pause panel's resume button.</summary>
    public void Resume()
    {
        Time.TimeScale = 1f;
        World.Trace.Event("resume");
        StartSequence(pauseToResume());
    }

    private IEnumerator pauseToResume()
    {
        yield return Wait.Seconds(0.25f);
        GameBtns?.SetActive(true);
        if (pauseBtn != null) pauseBtn.interactable = true;
        pausePanel?.SetActive(false);
        World.Trace.Event("resume.buttons");
    }

    /// <summary>Bound to the success panel's next-level button: records the result and opens level select.</summary>
    public void NextQuest()
    {
        Time.TimeScale = 1f;
        if (LevelManger.ins != null && LevelManger.ins.IsAlive) LevelManger.ins.LevelCompleted(stars, currentQuest + 1);
        else LogError("No level-progress keeper: the result of this mission is not recorded.");
        World.Scenes.Load(SceneNames.LevelSelection);
    }

    /// <summary>Bound to the retry buttons.</summary>
    public void RetryQuest()
    {
        Time.TimeScale = 1f;
        World.Scenes.Reload();
    }

    /// <summary>Bound to the home buttons.</summary>
    public void GotoHome()
    {
        Time.TimeScale = 1f;
        FailurePanel?.SetActive(false);
        SuccessPanel?.SetActive(false);
        AllScoresPanel?.SetActive(false);
        World.Scenes.Load(SceneNames.MainMenu);
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void SetText(UiText? label, string text)
    {
        if (label != null) label.text = text;
    }
}
