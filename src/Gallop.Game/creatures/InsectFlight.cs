using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>An insect hovering over its spot: it drifts in a small figure of eight, and after <see cref="lifetime"/>
/// seconds (or once it has stung) climbs away and is gone.</summary>
public sealed class InsectFlight : Component
{
    public float drift = 1.2f;
    public float lifetime = 40f;
    public float leaveAfterSting = 0.2f;

    private Vector3 _home;
    private float _age, _phase, _leaving = -1f;

    protected override void OnStarted()
    {
        _home = Transform.Position;
        _phase = World.Random.Range(0f, MathF.Tau);
    }

    /// <summary>Flies off now.</summary>
    public void Leave()
    {
        if (_leaving < 0f) _leaving = 0f;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        _age += dt;
        if (_age > lifetime) Leave();
        if (_leaving >= 0f)
        {
            _leaving += dt;
            Transform.Position += new Vector3(0, 6f, 3f) * dt;
            if (_leaving > 2f) Destroy(Object);
            return;
        }
        float t = _age * 0.9f + _phase;
        var right = Transform.Right;
        Transform.Position = _home + right * (MathF.Sin(t) * drift) + new Vector3(0, MathF.Sin(t * 2f) * 0.25f, 0);
    }
}
