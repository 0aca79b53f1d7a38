using Gallop.Platform;

namespace Gallop.Game.Track;

/// <summary>
/// A racer that has finished pulls up past the line instead of halting on it: it carries on straight, easing from
/// its racing speed to a stop, so the racers still coming home are not blocked by a horse standing on the line.
/// </summary>
public sealed class RunOut : Component
{
    public NPCPatrollingC? racer;
    /// <summary>Seconds from racing speed to a standstill.</summary>
    public float pullUp = 4f;

    private MovementCapsule? _capsule;
    private float _speed;
    private bool _started;

    /// <summary>Ground speed now: the racer's own while it races, then the easing run-out.</summary>
    public float Speed => racer != null && !racer.RaceEnd ? racer.RunningSpeed : _speed;

    protected override void OnStarted() => _capsule = GetComponent<MovementCapsule>();

    protected override void OnFrame()
    {
        if (racer == null || !racer.RaceEnd)
        {
            if (racer != null) _speed = racer.speed;
            return;
        }
        if (!_started)
        {
            _started = true;
            _speed = racer.speed;
        }
        if (_speed <= 0f || _capsule == null || !_capsule.IsActiveAndEnabled) return;
        float dt = Time.DeltaTime;
        _speed = MathF.Max(0f, _speed - racer.speed / MathF.Max(pullUp, 0.1f) * dt);
        _capsule.Move(Transform.Forward * (_speed * dt));
    }
}
