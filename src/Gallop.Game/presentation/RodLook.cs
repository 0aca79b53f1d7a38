using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Presentation;

/// <summary>A struck rod drops to one end (a visual knock) and comes back up when the obstacle is re-armed.</summary>
public sealed class RodLook : Component
{
    private ObstaclesCollisionManager? _judge;
    private float _tilt;

    protected override void OnStarted() => _judge = GetComponent<ObstaclesCollisionManager>();

    protected override void OnFrame()
    {
        if (_judge == null) return;
        float target = _judge.Hit ? 14f : 0f;
        if (MathF.Abs(_tilt - target) < 0.01f) return;
        _tilt = MathX.MoveTowards(_tilt, target, 90f * Time.DeltaTime);
        // Only the painted pole moves: the solid bar stays where the judge expects it.
        var kids = Object.Children;
        for (int i = 0; i < kids.Count; i++) kids[i].Transform.LocalRotation = MathX.Euler(0, 0, _tilt);
    }
}
