namespace Gallop.Platform;

/// <summary>
/// A runtime subsystem (physics, input, UI, audio, …) that the world steps at fixed points of the frame.
/// Systems are created on first use by <see cref="World.GetSystem{T}"/> and stepped in ascending <see cref="Order"/>.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>Position among systems within each phase; lower runs first.</summary>
    public virtual int Order => 0;

    /// <summary>Called once, after <see cref="World"/> is set.</summary>
    protected internal virtual void Initialize() { }

    /// <summary>Start of the frame, before physics: read devices, process pointer presses.</summary>
    protected internal virtual void InputPhase(float unscaledDt) { }

    /// <summary>After the every-physics-step calls of one fixed step: resolve physics, raise contact events.</summary>
    protected internal virtual void PhysicsPhase(float fixedDt) { }

    /// <summary>After timed sequences and delayed calls (animation and audio bookkeeping).</summary>
    protected internal virtual void UpdatePhase(float dt, float unscaledDt) { }

    /// <summary>After the late-frame calls.</summary>
    protected internal virtual void LatePhase(float dt, float unscaledDt) { }

    /// <summary>Before a scene's objects are destroyed by a scene load.</summary>
    protected internal virtual void SceneUnloading() { }

    /// <summary>After a new scene is built and started.</summary>
    protected internal virtual void SceneLoaded() { }
}
