using Gallop.Game.Mission;
using Gallop.Game.Progress;
using Gallop.Platform;

namespace Gallop.Game.Replay;

/// <summary>
/// On the race's result panels: the WATCH REPLAY button, usable once the race's recording is kept (when the score
/// sheet shows), and the new-best banner when the race beat the mission's best time or best lap. Watching a won
/// race records it first, as the next-level button does, and the replay then leads back to the level map.
/// </summary>
public sealed class ReplayOffer : Component
{
    public List<UiButton> buttons = new();
    /// <summary>Shown with <see cref="bestText"/> when the race set a new best.</summary>
    public SceneObject? bestBanner;
    public UiText? bestText;

    private bool _sawRecording, _ready;

    protected override void OnStarted()
    {
        SetButtons(false);
        bestBanner?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (_ready) return;
        var recorder = ReplayRecorder.Of(World);
        if (recorder.Recording) { _sawRecording = true; return; }
        if (!_sawRecording || recorder.Last == null) return;
        _ready = true;
        SetButtons(true);
        var last = recorder.Last;
        if ((recorder.NewBestTime || recorder.NewBestLap) && bestBanner != null)
        {
            if (bestText != null)
            {
                float lap = BestTimes.Lap(World.Settings, last.Level);
                bestText.text = recorder.NewBestTime ? "NEW BEST TIME  " + BestTimes.Format(last.Result.RaceTime) + "!"
                    : "NEW BEST LAP  " + BestTimes.Format(lap) + "!";
            }
            bestBanner.SetActive(true);
        }
    }

    private void SetButtons(bool on)
    {
        for (int i = 0; i < buttons.Count; i++) if (buttons[i] != null) buttons[i].interactable = on;
    }

    /// <summary>Bound to the result panels' WATCH REPLAY buttons.</summary>
    public void WatchReplay()
    {
        var last = ReplayRecorder.Of(World).Last;
        if (last == null) return;
        Time.TimeScale = 1f;
        var qm = QuestManager.ins;
        if (qm != null && qm.isCompleted && !qm.Failed)
        {
            if (LevelManger.ins != null && LevelManger.ins.IsAlive) LevelManger.ins.LevelCompleted(qm.stars, qm.currentQuest + 1);
            else LogError("No level-progress keeper: the result of this mission is not recorded.");
        }
        var request = ReplayRequest.Of(World);
        request.Replay = last;
        request.Title = "REPLAY";
        request.ReturnScene = SceneNames.LevelSelection;
        World.Scenes.Load(Scenes.ReplayScene.Name);
    }
}
