using Gallop.Game.Mission;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Track;

/// <summary>
/// Judges jumps over an obstacle. On the obstacle's jump volume it is the judge: an airborne exit of the player
/// counts a jump, and a perfect when no rod was struck. On a bar tagged "Rod" it notes being struck.
/// A jump counts only when the mount was off the ground as it crossed the bars' line between the wings: running
/// through the fence or hopping over a wing counts nothing and leaves the obstacle armed.
/// </summary>
public sealed class ObstaclesCollisionManager : Component
{
    public const float CueTime = 1f;

    public bool isRod;
    public bool Hit;
    public bool Bonus = true;
    public AudioSource? ParentAudioSource;
    /// <summary>Judge only: width of the gap between the wings, centred on the volume (0 takes the whole volume).</summary>
    public float clearWidth;

    private readonly List<ObstaclesCollisionManager> _scratch = new(16);
    private static readonly WaitSeconds CueWait = new(CueTime);
    private ObstaclesCollisionManager? _judge;
    // The cues a judge shows, made once (in OnCreated, so a copy gets its own): a jump mid-race allocates nothing.
    private TwoStepSequence<QuestManager> _perfect = null!;
    private TwoStepSequence<UiText> _cue = null!;
    private float _lastZ;
    private bool _tracking, _cleared, _knockCueShown;

    /// <summary>Judge only: the mount crossed the bars' line in the air between the wings since it entered.</summary>
    public bool ClearedInAir => _cleared;

    protected override void OnCreated()
    {
        _perfect = new(ShowPerfect, CueWait, HidePerfect);
        _cue = new(static label => label.Object.SetActive(true), CueWait, static label => label.Object.SetActive(false));
    }

    protected override void OnStarted()
    {
        isRod = Object.CompareTag("Rod");
        ParentAudioSource ??= Object.Root.GetComponent<AudioSource>();
        if (isRod)
        {
            for (var o = Object.Parent; o != null && _judge == null; o = o.Parent)
            {
                var c = o.GetComponent<ObstaclesCollisionManager>();
                if (c != null && !c.Object.CompareTag("Rod")) _judge = c;
            }
        }
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        if (!isRod || !collision.Collider.Object.Root.CompareTag("Player")) return;
        Knock();
    }

    /// <summary>Rod only: the player struck this bar (its body, or the mount running through on the ground).</summary>
    public void Knock()
    {
        if (!isRod) return;
        Hit = true;
        if (ParentAudioSource?.clip != null) ParentAudioSource.PlayOneShot(ParentAudioSource.clip);
        _judge?.ShowKnocked();
    }

    private void ShowKnocked()
    {
        if (_knockCueShown) return;
        _knockCueShown = true;
        var qm = QuestManager.ins;
        if (qm?.KnockedPnlText != null) StartSequence(_cue.For(qm.KnockedPnlText));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isRod || !IsMount(other, out var rider)) return;
        _lastZ = Transform.InverseTransformPoint(rider.Transform.Position).Z;
        _tracking = true;
        _cleared = false;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (isRod || !_tracking || !IsMount(other, out var rider)) return;
        var local = Transform.InverseTransformPoint(rider.Transform.Position);
        if (_lastZ < 0f && local.Z >= 0f)
        {
            bool between = clearWidth <= 0f || MathF.Abs(local.X) <= clearWidth * 0.5f;
            _cleared = between && rider.Motor is { grounded: false };
        }
        _lastZ = local.Z;
    }

    /// <summary>The mount's own movement capsule (its body box reports the volume too).</summary>
    private static bool IsMount(Collider other, out MountControllerC rider)
    {
        rider = MountControllerC.ins!;
        return rider != null && other.Object == rider.Object && other is MovementCapsule;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (isRod || !other.Object.Root.CompareTag("Player")) return;
        var rider = MountControllerC.ins;
        if (rider == null || !rider.inAir) return;
        if (!_cleared) return;
        _cleared = _tracking = false;
        _scratch.Clear();
        Object.GetComponentsInChildren(_scratch);
        foreach (var part in _scratch)
            if (part.isRod && part.Hit && Bonus) Bonus = false;
        var volume = GetComponent<BoxCollider>();
        if (volume != null) volume.Enabled = false;
        var qm = QuestManager.ins;
        if (qm == null) return;
        World.Trace.Event("jump", "obstacle", Object.Name, "perfect", Bonus);
        if (Bonus) StartSequence(_perfect.For(qm));
        else
        {
            qm.jumpCount++;
            qm.UpdateStatus();
        }
    }

    private static void ShowPerfect(QuestManager qm)
    {
        qm.PerfectPnlText?.Object.SetActive(true);
        qm.PerfectPnlText?.Object.GetComponent<AudioSource>()?.Play();
        qm.World.Trace.Event("banner.show", "banner", qm.PerfectPnlText?.Object.Name, "text", qm.PerfectPnlText?.text);
        qm.jumpCount++;
        qm.excellentCount++;
        qm.UpdateStatus();
    }

    private static void HidePerfect(QuestManager qm)
    {
        qm.PerfectPnlText?.Object.SetActive(false);
        qm.World.Trace.Event("banner.hide", "banner", qm.PerfectPnlText?.Object.Name, "text", qm.PerfectPnlText?.text);
    }

    /// <summary>Re-arms this judge (volume on again) or rod (no longer struck); a lost perfect stays lost.</summary>
    public void ResetObstacle()
    {
        if (isRod) Hit = false;
        else
        {
            var volume = GetComponent<BoxCollider>();
            if (volume != null) volume.Enabled = true;
            _knockCueShown = false;
            _cleared = _tracking = false;
        }
    }
}
