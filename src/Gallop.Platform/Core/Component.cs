using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// Base of everything that runs on a scene object. Override only the calls you need; the world finds out once
/// per type which ones a type overrides and calls nothing else.
/// <para>Lifecycle, in order: <see cref="OnCreated"/> (once, when its object is first active in the hierarchy;
/// for a scene or a template copy, only after the whole thing is built) → <see cref="OnEnabled"/> →
/// <see cref="OnStarted"/> (once, after every created/enabled call of its scene, before its first frame or
/// physics step) → every frame: <see cref="OnPhysicsStep"/> (zero or more), physics events
/// (<see cref="OnTriggerEnter"/>, <see cref="OnTriggerStay"/>, <see cref="OnTriggerExit"/>,
/// <see cref="OnCollisionBegin"/>, <see cref="OnCapsuleContact"/>), <see cref="OnFrame"/>, timed sequences,
/// <see cref="OnLateFrame"/>, <see cref="OnGui"/> → <see cref="OnDisabled"/> → <see cref="OnDestroyed"/>.</para>
/// </summary>
[DynamicallyAccessedMembers(Reflected)]
public abstract class Component
{
    /// <summary>
    /// What the world looks up by reflection on a component type (its lifecycle overrides, operations called by name,
    /// the fields a copy re-points), so a build compiled ahead of time keeps them for every component type.
    /// </summary>
    internal const DynamicallyAccessedMemberTypes Reflected =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods |
        DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    /// <summary>Why walking a component type's base types up to this one keeps what <see cref="Reflected"/> keeps.</summary>
    internal const string ReflectedBases = "Every base type walked is a component type, kept whole by Component's annotation.";

    private bool _enabled = true;

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public World World => Object.World;
    public GameTime Time => Object.World.Time;
    public string Name => Object.Name;
    public string Tag => Object.Tag;

    /// <summary>False once destroyed (or its object destroyed); a destroyed component reads as absent.</summary>
    public bool IsAlive { get; internal set; } = true;

    internal bool Created { get; set; }
    internal bool Started { get; set; }
    /// <summary>Enabled calls have run and disabled has not (the component is live).</summary>
    internal bool Live { get; set; }
    internal bool StartQueued { get; set; }
    internal bool DestroyQueued { get; set; }
    internal ComponentCalls Calls { get; set; }
    internal int FrameSlot { get; set; } = -1;
    internal int PhysicsSlot { get; set; } = -1;
    internal int LateSlot { get; set; } = -1;
    internal int GuiSlot { get; set; } = -1;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Object?.World.OnComponentEnabledChanged(this);
        }
    }

    internal void SetEnabledRaw(bool value) => _enabled = value;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && IsAlive && Object.ActiveInHierarchy;

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnStarted() { }
    protected virtual void OnFrame() { }
    protected virtual void OnPhysicsStep() { }
    protected virtual void OnLateFrame() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionBegin(Collision collision) { }
    protected virtual void OnCapsuleContact(CapsuleHit hit) { }
    protected virtual void OnGui(Gui gui) { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }

    /// <summary>Called on the copy right after a template is copied, before any lifecycle call; fix up private state here.</summary>
    protected virtual void OnCopied() { }

    // The world calls these; components override the protected calls above.
    internal void RunCreated() => OnCreated();
    internal void RunEnabled() => OnEnabled();
    internal void RunStarted() => OnStarted();
    internal void RunFrame() => OnFrame();
    internal void RunPhysicsStep() => OnPhysicsStep();
    internal void RunLateFrame() => OnLateFrame();
    internal void RunTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunTriggerStay(Collider other) => OnTriggerStay(other);
    internal void RunTriggerExit(Collider other) => OnTriggerExit(other);
    internal void RunCollisionBegin(Collision collision) => OnCollisionBegin(collision);
    internal void RunCapsuleContact(CapsuleHit hit) => OnCapsuleContact(hit);
    internal void RunGui(Gui gui) => OnGui(gui);
    internal void RunDisabled() => OnDisabled();
    internal void RunDestroyed() => OnDestroyed();
    internal void RunCopied() => OnCopied();

    // Helpers so game code reads like the behaviour it describes.

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    /// <summary>Starts a timed sequence owned by this component; it runs at once up to its first wait.</summary>
    public SequenceHandle StartSequence(IEnumerator routine) => World.Sequences.Start(this, routine);

    public void StopSequence(SequenceHandle handle) => World.Sequences.Stop(handle);

    public void StopAllSequences() => World.Sequences.StopAll(this);

    /// <summary>Runs the named operation of this component after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string operation, float delay) => World.DelayedCalls.Schedule(this, operation, delay, -1f);

    /// <summary>Runs the named operation after <paramref name="delay"/>, then every <paramref name="period"/> seconds.</summary>
    public void InvokeRepeating(string operation, float delay, float period) =>
        World.DelayedCalls.Schedule(this, operation, delay, period);

    public void CancelInvoke() => World.DelayedCalls.Cancel(this, null);
    public void CancelInvoke(string operation) => World.DelayedCalls.Cancel(this, operation);
    public bool IsInvoking(string operation) => World.DelayedCalls.IsScheduled(this, operation);

    public SceneObject Instantiate(SceneObject template) => World.Instantiate(template);
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        World.Instantiate(template, position, rotation, parent);

    public void Destroy(SceneObject obj, float delay = 0f) => World.Destroy(obj, delay);
    public void Destroy(Component component) => World.Destroy(component);

    public void Log(string line) => World.Log.Info(line);
    public void LogError(string line) => World.Log.Error(line);

    public override string ToString() => $"{GetType().Name} on {Object?.Name}";
}
