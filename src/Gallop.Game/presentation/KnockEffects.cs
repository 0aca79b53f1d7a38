using Gallop.Game.Cameras;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Presentation;

/// <summary>
/// What a player sees and feels when a bar of this fence is knocked: the fence shakes, chips of paint and dust
/// burst from it and, when the rider is close, the camera gives a jolt. It only watches the rods' own judges.
/// </summary>
public sealed class KnockEffects : Component
{
    public ShakeObject? fence;
    public ParticleEmitter? burst;
    public CameraShake? cameraShake;
    public int burstCount = 26;
    public float shakeSeconds = 0.25f;
    public float shakeAmount = 0.06f;
    /// <summary>How near the rider must be for the camera to feel it.</summary>
    public float feelWithin = 14f;

    private readonly List<ObstaclesCollisionManager> _rods = new();
    private bool[] _wasHit = [];

    protected override void OnStarted()
    {
        Object.GetComponentsInChildren(_rods);
        for (int i = _rods.Count - 1; i >= 0; i--) if (!_rods[i].Object.CompareTag("Rod")) _rods.RemoveAt(i);
        _wasHit = new bool[_rods.Count];
    }

    protected override void OnFrame()
    {
        for (int i = 0; i < _rods.Count; i++)
        {
            bool hit = _rods[i].Hit;
            if (hit && !_wasHit[i]) Knocked(_rods[i]);
            _wasHit[i] = hit;
        }
    }

    private void Knocked(ObstaclesCollisionManager rod)
    {
        fence?.Shake();
        if (burst != null && burst.IsAlive)
        {
            burst.Transform.Position = rod.Transform.Position;
            burst.Emit(burstCount);
        }
        var rider = World.FindWithTag("Player");
        if (cameraShake != null && rider != null &&
            System.Numerics.Vector3.Distance(rider.Transform.Position, rod.Transform.Position) < feelWithin)
            cameraShake.Shake(shakeSeconds, shakeAmount);
    }
}
