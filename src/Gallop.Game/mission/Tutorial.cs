using System.Collections;
using Gallop.Game.Progress;
using Gallop.Platform;

namespace Gallop.Game.Mission;

/// <summary>
/// The first-race walk through the race screen's controls, one step per control, in slow motion. Sits on the
/// mission manager's tutorial panel; its start runs the first time the mission manager shows that panel.
/// </summary>
public sealed class Tutorial : Component
{
    public const float SlowMotion = 0.1f;
    private const float StepGap = 0.05f;

    public SceneObject? InfoPnl;
    public UiText? Discription;
    public int x;
    public List<BtnsInfo> ins = new() { new BtnsInfo(), new BtnsInfo(), new BtnsInfo(), new BtnsInfo(), new BtnsInfo() };

    protected override void OnStarted()
    {
        Time.TimeScale = SlowMotion;
        World.Trace.Event("tutorial.show");
        foreach (var step in ins) step.Obj?.SetActive(false);
        x = 0;
        if (ins.Count == 0)
        {
            LogError("The tutorial has no steps.");
            return;
        }
        StartSequence(TutInfo(x));
    }

    public IEnumerator TutInfo(int a)
    {
        if (a > 0)
        {
            ins[a - 1].animatedHand?.SetActive(false);
            InfoPnl?.SetActive(false);
            yield return Wait.Seconds(StepGap);
        }
        var step = ins[a];
        step.Obj?.SetActive(true);
        step.animatedHand?.SetActive(true);
        InfoPnl?.SetActive(true);
        if (Discription != null) Discription.text = step.info;
    }

    /// <summary>Bound to the overlay's next button.</summary>
    public void Next()
    {
        x++;
        if (x < ins.Count)
        {
            StartSequence(TutInfo(x));
            return;
        }
        Object.SetActive(false);
        Time.TimeScale = 1f;
        if (ins.Count > 0) ins[^1].animatedHand?.SetActive(false);
        Finished();
        Destroy(Object);
    }

    /// <summary>Bound to the overlay's skip button.</summary>
    public void skipTutorial()
    {
        Object.SetActive(false);
        Time.TimeScale = 1f;
        foreach (var step in ins)
        {
            step.animatedHand?.SetActive(false);
            step.Obj?.SetActive(true);
        }
        Finished();
    }

    private void Finished()
    {
        World.Trace.Event("tutorial.done");
        Prefs.Tutorial.Set(World, 1);
        // The jump step showed the button on every level; it stays only where there is something to jump.
        var qm = QuestManager.ins;
        if (qm != null && (qm.Levels.Count == 0 || qm.Current.ObstaclesToJumps == 0)) qm.JumpBtn?.SetActive(false);
    }
}
