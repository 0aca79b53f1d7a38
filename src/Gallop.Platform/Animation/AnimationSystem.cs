namespace Gallop.Platform;

/// <summary>Advances every live animation controller and clip animation once per frame, after the frame's
/// sequences, so parameters and plays made during the frame take effect in the same frame.</summary>
public sealed class AnimationSystem : WorldSystem
{
    private readonly List<AnimationController> _controllers = new();
    private readonly List<ClipAnimation> _clipAnimations = new();

    public override int Order => 100;

    public IReadOnlyList<AnimationController> Controllers => _controllers;
    public IReadOnlyList<ClipAnimation> ClipAnimations => _clipAnimations;

    internal void Add(AnimationController c) { if (c.SystemSlot < 0) { c.SystemSlot = _controllers.Count; _controllers.Add(c); } }
    internal void Add(ClipAnimation c) { if (c.SystemSlot < 0) { c.SystemSlot = _clipAnimations.Count; _clipAnimations.Add(c); } }

    internal void Remove(AnimationController c)
    {
        int slot = c.SystemSlot;
        if (slot < 0) return;
        var last = _controllers[^1];
        _controllers[slot] = last;
        last.SystemSlot = slot;
        _controllers.RemoveAt(_controllers.Count - 1);
        c.SystemSlot = -1;
    }

    internal void Remove(ClipAnimation c)
    {
        int slot = c.SystemSlot;
        if (slot < 0) return;
        var last = _clipAnimations[^1];
        _clipAnimations[slot] = last;
        last.SystemSlot = slot;
        _clipAnimations.RemoveAt(_clipAnimations.Count - 1);
        c.SystemSlot = -1;
    }

    protected internal override void UpdatePhase(float dt, float unscaledDt)
    {
        // State behaviours run game code that may disable controllers; walk backwards so a swap-removal is safe.
        for (int i = _controllers.Count - 1; i >= 0; i--)
        {
            if (i >= _controllers.Count) continue;
            var c = _controllers[i];
            c.Tick(c.UseUnscaledTime ? unscaledDt : dt);
        }
        for (int i = _clipAnimations.Count - 1; i >= 0; i--)
        {
            var a = _clipAnimations[i];
            a.Tick(a.UseUnscaledTime ? unscaledDt : dt);
        }
    }
}
