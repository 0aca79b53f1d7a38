using Gallop.Platform;

namespace Gallop.Game.Cameras;

/// <summary>Holds a creature in its standing idle, asking its controller for "Rex|Stand1B1" every frame.</summary>
public sealed class playAnimation : Component
{
    public const string StateName = "Rex|Stand1B1";

    public AnimationController? anim;

    protected override void OnStarted() => anim ??= GetComponent<AnimationController>() ?? GetComponentInChildren<AnimationController>();

    protected override void OnFrame()
    {
        // Replaying a state restarts it, so only ask when the controller has left it.
        if (anim != null && !anim.IsInState(StateName)) anim.Play(StateName);
    }
}
