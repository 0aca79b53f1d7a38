using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// A node of the scene graph: name, tag, layer, active flag, transform, children and components.
/// Objects are created through <see cref="World.CreateObject"/> (or a component's helpers) and belong to a world.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private string _tag = "Untagged";
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    internal SceneObject(World world, string name, int sceneId)
    {
        World = world;
        Name = name;
        SceneId = sceneId;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public int Layer { get; set; }
    public SceneObject? Parent { get; private set; }

    /// <summary>The names from the root down to this object, joined by '/' (for messages).</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    internal List<SceneObject> ChildList => _children;
    internal List<Component> ComponentList => _components;

    /// <summary>Scene this object belongs to; <see cref="World.PersistentSceneId"/> for objects that survive scene changes.</summary>
    internal int SceneId { get; set; }
    internal bool InActiveLists { get; set; }
    internal bool DestroyQueued { get; set; }
    internal int BuildOrder { get; set; }

    /// <summary>False once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsAlive { get; internal set; } = true;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            World.Tags.Retag(this, _tag, value);
            _tag = value;
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>Re-parents this object; with <paramref name="keepWorldPose"/> it stays where it is in the world.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant.");
        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (keepWorldPose) { pos = Transform.Position; rot = Transform.Rotation; scale = Transform.LossyScale; }
        if (Parent != null) Parent._children.Remove(this);
        else World.RemoveRoot(this);
        Parent = parent;
        World.HierarchyVersion++;
        if (parent != null)
        {
            parent._children.Add(this);
            if (SceneId != parent.SceneId) SetSceneRecursive(parent.SceneId);
        }
        else World.AddRoot(this);
        if (keepWorldPose)
        {
            Transform.Rotation = rot;
            Transform.Position = pos;
            var ps = parent?.Transform.LossyScale ?? Vector3.One;
            Transform.LocalScale = new Vector3(Safe(scale.X, ps.X), Safe(scale.Y, ps.Y), Safe(scale.Z, ps.Z));
        }
        Transform.MarkDirty();
        RefreshActive();

        static float Safe(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;
    }

    internal void SetSceneRecursive(int sceneId)
    {
        SceneId = sceneId;
        for (int i = 0; i < _children.Count; i++) _children[i].SetSceneRecursive(sceneId);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        World.Attach(this, c);
        return c;
    }

    /// <summary>Adds a component that was constructed (and given field values) by the caller.</summary>
    public T Add<T>(T component) where T : Component
    {
        World.Attach(this, component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && _components[i].IsAlive) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    /// <summary>First component of the class on this object or below it (active objects only unless asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i].GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Nearest component of the class on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> with every component of the class on this object and below it.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && _components[i].IsAlive) results.Add(t);
        for (int i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Child by name, or a path of names separated by '/'.</summary>
    public SceneObject? FindChild(string path)
    {
        var current = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            SceneObject? next = null;
            var kids = current._children;
            for (int i = 0; i < kids.Count; i++)
                if (part.SequenceEqual(kids[i].Name)) { next = kids[i]; break; }
            if (next == null) return null;
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public SceneObject? FindDescendant(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            if (_children[i].Name == name) return _children[i];
            var d = _children[i].FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent != null) o = o.Parent;
            return o;
        }
    }

    /// <summary>Runs the named public or private parameterless operation on every component of this object that has one.</summary>
    public void SendMessage(string operation) => World.NamedCalls.Send(this, operation, null, false);

    public void SendMessage(string operation, object? argument) => World.NamedCalls.Send(this, operation, argument, false);

    internal void RefreshActive()
    {
        bool now = _activeSelf && !DetachedFromWorld && (Parent == null || Parent._activeInHierarchy);
        if (now == _activeInHierarchy)
        {
            return;
        }
        _activeInHierarchy = now;
        World.OnActiveChanged(this, now);
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActive();
    }

    /// <summary>Set while the object is being destroyed, so its subtree reads as inactive.</summary>
    internal bool DetachedFromWorld { get; set; }

    internal void AddChildDuringBuild(SceneObject child) => _children.Add(child);

    internal void SetParentRaw(SceneObject? parent)
    {
        Parent = parent;
        World.HierarchyVersion++;
    }

    public override string ToString() => Name;
}
