using System.Collections;
using Gallop.Game.Mission;
using Gallop.Platform;

namespace Gallop.Game.Riding;

/// <summary>
/// What follows a pickup the player takes, as one timed sequence: the reward label floats up (after a short gap when
/// it is still up from the last one) and goes again a second later, a boost is counted as its label goes, the HUD
/// counters are refreshed, and from the second lap on the pickup comes back ten seconds later. The player's
/// controller keeps these in a pool, so a pickup mid-race allocates nothing.
/// </summary>
internal sealed class PickupCue : IEnumerator
{
    // Each cue's own waits, made with it as the race loads: shared statics were made by the race's first pickup,
    // its one allocation mid-race.
    private readonly WaitSeconds _labelGap = new(0.1f), _labelShown = new(1f), _respawnDelay = new(10f);

    private enum Step { Label, Text, HideLabel, Count, Respawn, Return, Done, Idle }

    private readonly Stack<PickupCue> _home;
    private Collider _pickup = null!;
    private QuestManager? _qm;
    private string _text = "";
    private bool _countsBoost;
    private Step _step = Step.Idle;

    public PickupCue(Stack<PickupCue> home) => _home = home;

    public object? Current { get; private set; }

    /// <summary>Ready to start for <paramref name="pickup"/>, taken already; <paramref name="countsBoost"/> counts a boost.</summary>
    public PickupCue For(Collider pickup, QuestManager? qm, string text, bool countsBoost)
    {
        _pickup = pickup;
        _qm = qm;
        _text = text;
        _countsBoost = countsBoost;
        _step = qm?.FloatingText != null ? Step.Label : Step.Count;
        Current = null;
        return this;
    }

    public bool MoveNext()
    {
        while (true)
        {
            switch (_step)
            {
                case Step.Label:
                    _step = Step.Text;
                    var shown = _qm!.FloatingText!;
                    if (shown.Object.ActiveInHierarchy)
                    {
                        shown.Object.SetActive(false);
                        Current = _labelGap;
                        return true;
                    }
                    continue;
                case Step.Text:
                    {
                        var label = _qm!.FloatingText!;
                        label.text = _text;
                        label.Object.SetActive(true);
                        label.World.Trace.Event("banner.show", "banner", label.Object.Name, "text", _text);
                        _step = Step.HideLabel;
                        Current = _labelShown;
                        return true;
                    }
                case Step.HideLabel:
                    {
                        var label = _qm!.FloatingText!;
                        label.Object.SetActive(false);
                        label.World.Trace.Event("banner.hide", "banner", label.Object.Name, "text", _text);
                        _step = Step.Count;
                        continue;
                    }
                case Step.Count:
                    if (_countsBoost && _qm != null) _qm.BoostsCollected++;
                    _step = Step.Respawn;
                    continue;
                case Step.Respawn:
                    if (_qm == null) { _step = Step.Done; continue; }
                    _qm.UpdateStatus();
                    if (_qm.CurrentLap < 2) { _step = Step.Done; continue; }
                    _step = Step.Return;
                    Current = _respawnDelay;
                    return true;
                case Step.Return:
                    {
                        var o = _pickup.Object;
                        if (o.IsAlive) o.SetActive(true);
                        _pickup.World.Trace.Event("pickup.return", "kind", o.Tag, "name", o.Name);
                        _step = Step.Done;
                        continue;
                    }
                case Step.Done:
                    // Back to the pool once; a run stopped early (its owner gone) is just not given back.
                    _step = Step.Idle;
                    Current = null;
                    _pickup = null!;
                    _qm = null;
                    _home.Push(this);
                    return false;
                default:
                    return false;
            }
        }
    }

    public void Reset() => throw new NotSupportedException();
}
