/*
 * Builds a small world in which a mission manager can run without loading a real scene. The
 * constructor stores the chosen level, then creates the camera, the manager's panels, buttons and
 * labels, and finally a mount, all inside one World.Build call. Tests act on the manager through
 * QM and let time pass with Seconds. The wiring order matters: the manager joins its object only
 * after its fields are filled.
 */
using Gallop.Game.Creatures;
using Gallop.Game.Mission;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Tests.Mission;

/// <summary>A mission manager with every panel and label it talks to, and a bare riding controller.</summary>
internal sealed class MiniMission
{
    public readonly World World = new();
    /// <summary>
    /// These fields are filled inside the Build callback, so they are set once the constructor
    /// returns, but partly null while the levels are being made.
    /// </summary>
    public QuestManager QM = null!;
    public MountControllerC Mount = null!;
    public SceneObject FinishLine = null!, Gates = null!, Tutorial = null!;

    /// <summary>
    /// With no levels given, the manager keeps the list it was created with.
    /// </summary>
    public MiniMission(int currentLevel = 1, params RaceLevels[] levels) : this(currentLevel, _ => levels) { }

    /// <summary>The levels are made inside the build, so they can name objects of this world.</summary>
    public MiniMission(int currentLevel, Func<MiniMission, RaceLevels[]> makeLevels)
    {
        // Stored before the build because the manager chooses its mission from this value when it
        // is created. It counts from 1, while currentQuest counts from 0.
        World.Settings.SetInt("CurrentLevel", currentLevel);
        World.Build(() =>
        {
            var cam = World.CreateObject("Main Camera");
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>();
            var manager = World.CreateObject("QuestManager");
            QM = new QuestManager();
            // At this point World and QM exist, but FinishLine, Gates, Tutorial and Mount are
            // still null. A callback may create objects with Panel, but must not use those fields.
            var levels = makeLevels(this);
            if (levels.Length > 0) QM.Levels = levels.ToList();
            FinishLine = World.CreateObject("FinishLine");
            FinishLine.SetActive(false);
            // A level that brought its own finish line keeps it; the rest share this one, which
            // starts hidden so that a test can see it being opened.
            foreach (var l in QM.Levels) l.FinishLine ??= FinishLine;
            Gates = World.CreateObject("StartGates");
            Tutorial = World.CreateObject("Tutorial");
            Tutorial.SetActive(false);
            QM.StartGates = Gates;
            QM.TutorialPnl = Tutorial;
            QM.InstructionPanel = Panel("Instructions");
            QM.SuccessPanel = Panel("Success");
            QM.FailurePanel = Panel("Failure");
            QM.AllScoresPanel = Panel("AllScores");
            QM.RatePnl = Panel("Rate");
            QM.pausePanel = Panel("Pause");
            QM.ScorePanel = Panel("Score", true);
            QM.GameBtns = Panel("GameBtns");
            QM.ControlPanel = Panel("Controls");
            QM.OtherCam = Panel("OtherCam", true);
            QM.CameraPath = Panel("CameraPath");
            QM.DblrwrdBtn = Panel("Double");
            QM.DblrwrdBtn.AddComponent<UiButton>();
            QM.JumpBtn = Panel("JumpBtn");
            QM.pauseBtn = Panel("PauseBtn", true).AddComponent<UiButton>();
            QM.resumeBtn = Panel("ResumeBtn", true).AddComponent<UiButton>();
            QM.nextLevelBtn = Panel("NextBtn", true).AddComponent<UiButton>();
            QM.JumpScore = Label("JumpScore");
            QM.ExcellentScore = Label("ExcellentScore");
            QM.ExtraScore = Label("ExtraScore");
            QM.LevelScore = Label("LevelScore");
            QM.TotalScore = Label("TotalScore");
            QM.CounterText = Label("Counter");
            // The label sits in a box of its own because the manager shows or hides the parent,
            // not the label. The same goes for the perfects counter below.
            QM.JumpCountText = Label("JumpCount", parent: Panel("JumpCountBox", true));
            QM.ExcellentCountText = Label("ExcellentCount", parent: Panel("ExcellentCountBox", true));
            QM.LapsCountText = Label("Laps");
            QM.BoostsText = Label("Boosts");
            QM.ExtraCoinsText = Label("Coins");
            QM.JumpsToDoText = Label("JumpsToDo");
            QM.PerfectsToGetText = Label("PerfectsToGet");
            QM.opponentsText = Label("Opponents");
            QM.PerfectPnlText = Label("Perfect", active: false);
            QM.LapCompletedText = Label("LapCompleted", active: false);
            QM.FloatingText = Label("Floating", active: false);
            QM.Player.Add(Panel("Rider"));
            // Added last so that the manager finds its panels and labels in place when it starts
            // up. A field assigned after this line would be missing during that start.
            manager.Add(QM);
            var mountObj = World.CreateObject("Mount");
            Mount = mountObj.AddComponent<MountControllerC>();
            Mount.OtherCam = QM.OtherCam;
        });
    }

    /// <summary>
    /// Panels start hidden unless asked otherwise, so a test that finds one active knows that the
    /// manager switched it on. Level callbacks also use this for obstacles and opponents.
    /// </summary>
    public SceneObject Panel(string name, bool active = false)
    {
        var o = World.CreateObject(name);
        o.SetActive(active);
        return o;
    }

    private UiText Label(string name, bool active = true, SceneObject? parent = null)
    {
        var o = World.CreateObject(name, parent);
        o.SetActive(active);
        return o.AddComponent<UiText>();
    }

    /// <summary>
    /// Runs whole frames of 1/60 s, rounding to the nearest: 0.45 s is 27 frames and 0.05 s is 3.
    /// Frames are stepped even while the time scale is 0, so this can also run a paused world.
    /// </summary>
    public void Seconds(float s)
    {
        int frames = (int)MathF.Round(s * 60f);
        for (int i = 0; i < frames; i++) World.Step(1f / 60f);
    }
}
