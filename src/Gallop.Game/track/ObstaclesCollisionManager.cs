using System.Collections;
using Gallop.Game.Mission;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Track;

/// <summary>
/// Judges jumps over an obstacle. On the obstacle's jump volume it is the judge: an airborne exit of the player
/// counts a jump, and a perfect when no rod was struck. On a bar tagged "Rod" it notes being struck.
/// </summary>
public sealed class ObstaclesCollisionManager : Component
{
    public bool isRod;
    public bool Hit;
    public bool Bonus = true;
    public AudioSource? ParentAudioSource;

    private readonly List<ObstaclesCollisionManager> _scratch = new();

    protected override void OnStarted()
    {
        isRod = Object.CompareTag("Rod");
        ParentAudioSource ??= Object.Root.GetComponent<AudioSource>();
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        if (!isRod || !collision.Collider.Object.Root.CompareTag("Player")) return;
        Hit = true;
        if (ParentAudioSource?.clip != null) ParentAudioSource.PlayOneShot(ParentAudioSource.clip);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (isRod || !other.Object.Root.CompareTag("Player")) return;
        var rider = MountControllerC.ins;
        if (rider == null || !rider.inAir) return;
        _scratch.Clear();
        Object.GetComponentsInChildren(_scratch);
        foreach (var part in _scratch)
            if (part.isRod && part.Hit && Bonus) Bonus = false;
        var volume = GetComponent<BoxCollider>();
        if (volume != null) volume.Enabled = false;
        var qm = QuestManager.ins;
        if (qm == null) return;
        World.Trace.Event("jump", "obstacle", Object.Name, "perfect", Bonus);
        if (Bonus) StartSequence(Perfect(qm));
        else
        {
            qm.jumpCount++;
            qm.UpdateStatus();
        }
    }

    private static IEnumerator Perfect(QuestManager qm)
    {
        qm.PerfectPnlText?.Object.SetActive(true);
        qm.World.Trace.Event("banner.show", "banner", qm.PerfectPnlText?.Object.Name, "text", qm.PerfectPnlText?.text);
        qm.jumpCount++;
        qm.excellentCount++;
        qm.UpdateStatus();
        yield return Wait.Seconds(1f);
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
        }
    }
}
