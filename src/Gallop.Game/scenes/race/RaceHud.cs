using Gallop.Platform;

namespace Gallop.Game.Scenes.Race;

/// <summary>The race screen and its panels. (Minimal version: every label, panel and button the mission needs.)</summary>
public static class RaceHud
{
    public static void Build(RaceContext ctx)
    {
        var w = ctx.World;
        var qm = ctx.Quest;
        var canvas = Ui.Canvas(w, "RaceScreen");
        SceneObject Panel(string name) => Ui.Panel(w, canvas, name, UiLayout.Centered(600, 400)).Hidden();
        UiText Label(SceneObject parent, string name, float y) => Ui.Label(w, parent, name, UiLayout.At(UiAnchor.TopLeft, 20, y, 400, 40), "");

        var score = Ui.Element(w, canvas, "ScorePanel", UiLayout.Fill());
        qm.ScorePanel = score;
        var jumpBox = Ui.Element(w, score, "JumpBox", UiLayout.At(UiAnchor.TopLeft, 0, 0, 400, 40));
        qm.JumpCountText = Label(jumpBox, "JumpCount", 0);
        var perfBox = Ui.Element(w, score, "PerfectBox", UiLayout.At(UiAnchor.TopLeft, 0, 40, 400, 40));
        qm.ExcellentCountText = Label(perfBox, "PerfectCount", 0);
        qm.LapsCountText = Label(score, "Laps", 80);
        qm.BoostsText = Label(score, "Boosts", 120);
        qm.ExtraCoinsText = Label(score, "Coins", 160);
        qm.CounterText = Label(canvas, "Counter", 300);
        qm.CounterText.Object.Add(new AudioSource { clip = SoundLibrary.Get("beep") });
        qm.CounterText.Object.SetActive(false);
        qm.PerfectPnlText = Label(canvas, "Perfect", 340).Hidden();
        qm.LapCompletedText = Label(canvas, "LapBanner", 380).Hidden();
        qm.FloatingText = Label(canvas, "Floating", 420).Hidden();

        qm.ControlPanel = Ui.Element(w, canvas, "Controls", UiLayout.Fill()).Hidden();
        qm.GameBtns = Ui.Element(w, canvas, "GameBtns", UiLayout.Fill()).Hidden();
        qm.pauseBtn = Ui.Button(w, qm.GameBtns, "Pause", UiLayout.At(UiAnchor.TopRight, -20, 20, 80, 80), "II").Bind(qm, "Pause");
        qm.JumpBtn = Ui.Button(w, qm.ControlPanel, "Jump", UiLayout.At(UiAnchor.BottomRight, -20, -20, 120, 120), "JUMP").Object;

        qm.InstructionPanel = Panel("Instructions");
        qm.opponentsText = Label(qm.InstructionPanel, "Opponents", 20);
        qm.JumpsToDoText = Label(qm.InstructionPanel, "Jumps", 60);
        qm.PerfectsToGetText = Label(qm.InstructionPanel, "Perfects", 100);
        var go = Ui.Button(w, qm.InstructionPanel, "Go", UiLayout.At(UiAnchor.Bottom, 0, -20, 200, 70), "GO").Bind(qm, "StartGame");
        ctx.AutopilotAnswers.Add(go);

        qm.SuccessPanel = Panel("Success");
        qm.nextLevelBtn = Ui.Button(w, qm.SuccessPanel, "Next", UiLayout.At(UiAnchor.Bottom, 0, -20, 200, 70), "NEXT").Bind(qm, "NextQuest");
        ctx.AfterRaceButtons.Add(qm.nextLevelBtn);
        qm.DblrwrdBtn = Ui.Button(w, qm.SuccessPanel, "Double", UiLayout.At(UiAnchor.BottomLeft, 20, -20, 160, 70), "x2").Object;
        qm.FailurePanel = Panel("Failure");
        Ui.Button(w, qm.FailurePanel, "Retry", UiLayout.At(UiAnchor.Bottom, 0, -20, 200, 70), "RETRY").Bind(qm, "RetryQuest");
        qm.AllScoresPanel = Panel("AllScores");
        qm.JumpScore = Label(qm.AllScoresPanel, "JumpScore", 20);
        qm.ExcellentScore = Label(qm.AllScoresPanel, "PerfectScore", 60);
        qm.ExtraScore = Label(qm.AllScoresPanel, "ExtraScore", 100);
        qm.LevelScore = Label(qm.AllScoresPanel, "LevelScore", 140);
        qm.TotalScore = Label(qm.AllScoresPanel, "TotalScore", 180);
        qm.RatePnl = Panel("RateUs");
        Ui.Button(w, qm.RatePnl, "Rate", UiLayout.At(UiAnchor.BottomLeft, 20, -20, 200, 70), "RATE").Bind(qm, "RateNow");
        var later = Ui.Button(w, qm.RatePnl, "Later", UiLayout.At(UiAnchor.BottomRight, -20, -20, 200, 70), "LATER").Bind(qm, "NoToShopOrRate");
        ctx.AutopilotAnswers.Add(later);
        qm.pausePanel = Panel("PausePanel");
        qm.resumeBtn = Ui.Button(w, qm.pausePanel, "Resume", UiLayout.At(UiAnchor.Bottom, 0, -20, 200, 70), "RESUME").Bind(qm, "Resume");
        qm.TutorialPnl = Panel("Tutorial");
    }
}
