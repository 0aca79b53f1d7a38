/*
 * Moves a racer toward CheckPoint[step], turning it to face that point before each move. Begin
 * opens the race after a delay by setting RaceStarted, which OnFrame waits for, and OnFrame then
 * advances step as points are reached. Trigger contacts run alongside: an obstacle starts
 * JumpSequence, while the finish clears RaceStarted and disables the component.
 */
using System.Collections;
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Track;

/// <summary>A simple racer that runs once through an ordered list of checkpoints at a fixed speed.</summary>
public sealed class RaceController : Component
{
    public List<SceneObject> CheckPoint = new();
    public SceneObject? Racer;
    public AnimationController? JockeyRacer;
    public float Speed;
    /// <summary>
    /// Index of the checkpoint being ridden to. Once it equals CheckPoint.Count the racer stops
    /// moving, though RaceStarted stays true until the finish trigger.
    /// </summary>
    public int step;
    public bool RaceStarted;

    private AnimationController? _racerAnimator;

    protected override void OnStarted()
    {
        Racer ??= Object;
        _racerAnimator = Racer.GetComponentInChildren<AnimationController>();
        StartSequence(Begin());
    }

    private IEnumerator Begin()
    {
        yield return Wait.Seconds(2.5f);
        RaceStarted = true;
        _racerAnimator?.SetBool("run", true);
        JockeyRacer?.SetBool("run", true);
    }

    protected override void OnFrame()
    {
        if (!RaceStarted || step >= CheckPoint.Count || Racer == null) return;
        var target = CheckPoint[step].Transform.Position;
        var t = Racer.Transform;
        t.LookAt(target);
        t.Position = MathX.MoveTowards(t.Position, target, Speed * Time.DeltaTime);
        // A point counts as reached from 2.5 units away, so the racer need not land on it exactly;
        // at 2.4 units it already turns to the next one.
        if (Vector3.Distance(t.Position, target) < 2.5f) step++;
    }

    /// <summary>Moves on to the next checkpoint (for scene data such as animation events).</summary>
    public void NewCheckPoint() => step++;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_racerAnimator == null) return;
        if (other.Object.CompareTag("Obstacle"))
        {
            Log("obs");
            _racerAnimator.Play("Jump");
            JockeyRacer?.Play("Jump");
            StartSequence(JumpSequence());
        }
        else if (other.Object.CompareTag("Finish"))
        {
            RaceStarted = false;
            _racerAnimator.SetBool("run", false);
            JockeyRacer?.SetBool("run", false);
            Enabled = false;
            Log("End");
        }
    }

    private IEnumerator JumpSequence()
    {
        // Held in a local so the collider switched off here is the one switched on again 1.8
        // seconds later (0.3 + 1.5).
        var box = Racer?.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        _racerAnimator?.SetBool("Jump", true);
        JockeyRacer?.SetBool("Jump", true);
        yield return Wait.Seconds(0.3f);
        _racerAnimator?.SetBool("Jump", false);
        JockeyRacer?.SetBool("Jump", false);
        yield return Wait.Seconds(1.5f);
        if (box != null) box.Enabled = true;
    }
}
