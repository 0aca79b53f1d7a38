using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Presentation;

/// <summary>Lifts an opponent's horse over the bars while its "Jump" state plays; the racer itself stays level.</summary>
public sealed class OpponentHop : Component
{
    public AnimationController? animator;
    public float height = 1.2f;
    public float duration = 0.7f;
    private bool _lifted;

    protected override void OnFrame()
    {
        if (animator == null) return;
        float lift = 0f;
        if (animator.IsInState("Jump"))
        {
            float t = animator.NormalizedTime * (animator.CurrentState?.length ?? 1f) / duration;
            if (t < 1f) lift = height * MathF.Sin(MathF.PI * t);
        }
        if (lift == 0f && !_lifted) return;
        _lifted = lift != 0f;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, lift, p.Z);
    }
}
