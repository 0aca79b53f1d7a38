using System.Numerics;

namespace Gallop.Platform;

public enum ButtonState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// A clickable element. A click runs the bound operations (set by the scene builder) and then the run-time
/// listeners. Its image (the <see cref="UiImage"/> on the same object unless <see cref="targetImage"/> is set)
/// is tinted by state; a non-interactable button is drawn greyed and cannot be clicked.
/// </summary>
public sealed class UiButton : Component
{
    // Parallel lists rather than a list of records, so copying a template re-points the targets at the copy.
    private List<Component> _bindTargets = new();
    private List<string> _bindOperations = new();
    // The constant argument of a one-argument operation (boxed once, when bound); null for none.
    private List<object?> _bindArguments = new();
    private Action<Component>?[] _bindCalls = [];
    private Action<Component, object?>?[] _bindArgCalls = [];
    private int _resolvedCount;
    private List<Action> _listeners = new();
    private int _listenerEpoch;

    public bool interactable = true;
    /// <summary>Reached by the keyboard and pad focus. Off for held controls (steering, jump), which are not choices.</summary>
    public bool navigable = true;
    /// <summary>Where the focus goes first on its screen (else the largest button there).</summary>
    public bool focusFirst;
    /// <summary>Escape or the pad's B clicks this button when it is the topmost such button that can be reached.</summary>
    public bool isBack;
    public UiImage? targetImage;
    public Vector4 normalColor = Vector4.One;
    public Vector4 highlightedColor = new(1.06f, 1.06f, 1.06f, 1f);
    public Vector4 pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Vector4 disabledColor = new(0.85f, 0.85f, 0.85f, 0.7f);

    /// <summary>Hover and press state, kept by the UI system from the pointer.</summary>
    public ButtonState State => !interactable ? ButtonState.Disabled : PointerState;
    internal ButtonState PointerState { get; set; }

    public Vector4 CurrentTint => State switch
    {
        ButtonState.Disabled => disabledColor,
        ButtonState.Pressed => pressedColor,
        ButtonState.Highlighted => highlightedColor,
        _ => normalColor,
    };

    /// <summary>The image tinted by state.</summary>
    public UiImage? Image => targetImage ?? GetComponent<UiImage>();

    /// <summary>Binds a parameterless operation of <paramref name="target"/>, called by name on every click.</summary>
    /// <exception cref="BindingException">the target has no such operation, or it takes arguments.</exception>
    public void AddBinding(Component target, string operation) => Bind(target, operation, null);

    /// <summary>Binds a one-argument operation of <paramref name="target"/>, called with <paramref name="argument"/> on every click.</summary>
    /// <exception cref="BindingException">the target has no such operation, or it does not take that argument.</exception>
    public void AddBinding(Component target, string operation, object argument)
    {
        ArgumentNullException.ThrowIfNull(argument);
        Bind(target, operation, argument);
    }

    // Checked here, while the scene is built, so a misspelt name fails the build instead of a click.
    private void Bind(Component target, string operation, object? argument)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(operation);
        var why = NamedCalls.WhyNotCallable(target.GetType(), operation, argument);
        if (why != null)
        {
            string scene = World.Scenes.ActiveName;
            throw new BindingException(
                $"Scene \"{(scene.Length > 0 ? scene : "(none)")}\", button '{Object.Path}': cannot bind '{operation}': {why}.");
        }
        _bindTargets.Add(target);
        _bindOperations.Add(operation);
        _bindArguments.Add(argument);
    }

    public int BindingCount => _bindTargets.Count;
    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes the run-time listeners; the bound operations stay.</summary>
    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _listenerEpoch++;
    }

    /// <summary>True when a click would be taken now: interactable, enabled, and on an active object.</summary>
    public bool CanBeClicked => interactable && IsActiveAndEnabled;

    /// <summary>Clicks the button as the pointer would: runs bindings then listeners. False (and nothing runs) when it cannot be clicked.</summary>
    public bool Press()
    {
        if (!CanBeClicked) return false;
        // A press can come from outside the loop (autoplay, tests) after another world was made on this thread;
        // what the operations call by their single-instance names must be this button's world.
        World.MakeCurrent();
        ResolveBindings();
        for (int i = 0; i < _bindTargets.Count; i++)
        {
            var target = _bindTargets[i];
            if (!target.IsAlive) continue;
            var arg = _bindArguments[i];
            if (arg == null)
            {
                var call = _bindCalls[i];
                if (call != null) World.NamedCalls.Run(target, call, _bindOperations[i]);
            }
            else
            {
                var call = _bindArgCalls[i];
                if (call != null) World.NamedCalls.Run(target, call, arg, _bindOperations[i]);
            }
        }
        // A listener may clear or add listeners; stop at a clear and skip ones added during this click.
        int epoch = _listenerEpoch, count = _listeners.Count;
        for (int i = 0; i < count && i < _listeners.Count && epoch == _listenerEpoch; i++)
        {
            try { _listeners[i](); }
            catch (Exception e) { World.Log.Error($"Button '{Name}' listener failed: {e}"); }
        }
        return true;
    }

    // Each (type, operation) is compiled once per world, at the first click (the names were checked when bound).
    private void ResolveBindings()
    {
        if (_resolvedCount == _bindTargets.Count) return;
        if (_bindCalls.Length < _bindTargets.Count)
        {
            Array.Resize(ref _bindCalls, _bindTargets.Count);
            Array.Resize(ref _bindArgCalls, _bindTargets.Count);
        }
        for (int i = _resolvedCount; i < _bindTargets.Count; i++)
        {
            var type = _bindTargets[i].GetType();
            if (_bindArguments[i] == null) _bindCalls[i] = World.NamedCalls.Resolve(type, _bindOperations[i]);
            else _bindArgCalls[i] = World.NamedCalls.ResolveWithArgument(type, _bindOperations[i]);
        }
        _resolvedCount = _bindTargets.Count;
    }

    protected override void OnDisabled() => PointerState = ButtonState.Normal;

    // Run-time listeners belong to the instance they were added to, not to copies of it.
    protected override void OnCopied()
    {
        _listeners = new List<Action>();
        PointerState = ButtonState.Normal;
    }
}

/// <summary>A button bound to an operation its target cannot run; raised while the scene is built.</summary>
public sealed class BindingException(string message) : Exception(message);
