using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>
/// An insect that has become an obstacle (its capsule switched on) stings a rider who runs into it: the mount
/// loses speed, the hit is counted for the world, and the insect flies off.
/// </summary>
public sealed class InsectSting : Component
{
    /// <summary>Share of the mount's speed kept after a sting.</summary>
    public float speedKept = 0.6f;
    /// <summary>Stamina a sting costs the mount.</summary>
    public float staminaCost = 12f;

    private CapsuleCollider? _capsule;
    private bool _stung;

    protected override void OnStarted() => _capsule = GetComponent<CapsuleCollider>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (_stung || _capsule == null || !_capsule.Enabled) return;
        var root = other.Object.Root;
        if (!root.CompareTag("Player")) return;
        _stung = true;
        var motor = root.GetComponent<MovementMotor>();
        if (motor != null) motor.velocity *= speedKept;
        var mount = root.GetComponent<Riding.MountControllerC>();
        if (mount != null) mount.Stamina = MathF.Max(0f, mount.Stamina - staminaCost);
        World.Instances.GetOrCreate<InsectHits>().hits++;
        // The rider feels it: the race camera gives a short jolt.
        World.FindFirst<Cameras.CameraShake>()?.Shake(0.22f, 0.07f);
        _capsule.Enabled = false;
        GetComponent<InsectFlight>()?.Leave();
        Log("insect sting");
    }
}
