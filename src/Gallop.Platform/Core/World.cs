using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// The runtime: scene objects, their components, the clock, timed sequences, scenes and the subsystems.
/// One frame (<see cref="Step"/>): input → physics steps (every-physics-step calls, then resolution and events) →
/// started calls → every-frame calls → timed sequences and delayed calls → late-frame calls → destruction →
/// scene load → immediate-mode GUI. The host draws afterwards.
/// </summary>
public sealed class World
{
    public const int PersistentSceneId = 0;

    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _startQueue = new(64);
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<(SceneObject Obj, double At)> _delayedDestroy = new();
    private readonly List<SceneObject> _buildList = new();
    private readonly CallList _frame = new(c => c.FrameSlot, (c, s) => c.FrameSlot = s);
    private readonly CallList _physics = new(c => c.PhysicsSlot, (c, s) => c.PhysicsSlot = s);
    private readonly CallList _late = new(c => c.LateSlot, (c, s) => c.LateSlot = s);
    private readonly CallList _gui = new(c => c.GuiSlot, (c, s) => c.GuiSlot = s);
    private readonly Dictionary<Type, WorldSystem> _systemsByType = new();
    private readonly List<WorldSystem> _systems = new();
    // Phases loop over this snapshot, so a system created inside a phase never makes another one run twice.
    private WorldSystem[] _systemArray = Array.Empty<WorldSystem>();
    private int _buildDepth;
    private int _colliderIds;
    private int _buildCounter;

    // The world that last built or stepped on this thread: what the game's single-instance names (QuestManager.ins
    // and the like) read. Each thread has its own, so worlds on two threads never meet.
    private static readonly ThreadLocal<World?> CurrentOnThread = new();

    /// <summary>The world that was created, built or stepped last on the calling thread.</summary>
    public static World? Current => CurrentOnThread.Value;

    /// <summary>Makes this world the one that <see cref="Current"/> names on this thread.</summary>
    public void MakeCurrent()
    {
        if (!ReferenceEquals(CurrentOnThread.Value, this)) CurrentOnThread.Value = this;
    }

    /// <summary>A new identity for a collider of this world (pair bookkeeping); never 0.</summary>
    internal int NextColliderId() => ++_colliderIds;

    /// <summary>This world's single instances, one per type.</summary>
    public SingleInstances Instances { get; } = new();

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Log = options.Log ?? new Log(null, echoToConsole: false);
        Random = new GameRandom(options.Seed);
        // Its own stream, so a puff of dust or a camera shake never changes what the game draws next.
        LooksRandom = new GameRandom(options.Seed is int seed ? unchecked(seed * 31 + 7) : null);
        Device = options.Device ?? new DeviceInfo();
        Settings = options.Settings ?? SettingsStore.InMemory(Log);
        Wallet = options.Wallet ?? CoinWallet.InMemory(Log, 0);
        DataFolder = options.DataFolder;
        Pictures = options.Pictures ?? new PictureLibrary();
        Time = new GameTime();
        Trace = new GameTrace(Time);
        Log.LineWritten += (line, error) => { if (error) Trace.EventFromAnyThread("error", "message", line); };
        Sequences = new SequenceScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        NamedCalls = new NamedCalls(this);
        Tags = new TagIndex();
        Scenes = new Scenes(this, options.Catalog ?? new SceneCatalog());
        Gui = new Gui();
        ActiveSceneId = 1;
        MakeCurrent();
    }

    public GameTime Time { get; }
    /// <summary>The event trace (off unless a host opens it).</summary>
    public GameTrace Trace { get; }
    public Log Log { get; }
    /// <summary>The pictures this world's UI and meshes name.</summary>
    public PictureLibrary Pictures { get; }
    public GameRandom Random { get; }
    /// <summary>Random numbers for what only shows or sounds (particles, shakes, sound picks): how many are drawn
    /// depends on whether a window draws, so they must not come from <see cref="Random"/>.</summary>
    public GameRandom LooksRandom { get; }
    public DeviceInfo Device { get; }
    public SettingsStore Settings { get; }
    public CoinWallet Wallet { get; }
    /// <summary>The persistent data folder (null when the world keeps nothing on disk).</summary>
    public string? DataFolder { get; }
    public Scenes Scenes { get; }
    public SequenceScheduler Sequences { get; }
    public DelayedCalls DelayedCalls { get; }
    public NamedCalls NamedCalls { get; }
    public Gui Gui { get; }
    internal TagIndex Tags { get; }
    internal int ActiveSceneId { get; set; }
    public bool QuitRequested { get; internal set; }
    /// <summary>True while a window draws this world (its host sets it). Work that only shapes the picture, such as
    /// posing rig parts, is skipped while nobody looks; nothing the game decides may depend on it.</summary>
    public bool Presenting { get; set; }
    /// <summary>Bumped whenever any object changes parent, so caches of roots and owners know when to look again.</summary>
    internal int HierarchyVersion;
    public IReadOnlyList<SceneObject> Roots => _roots;
    public IReadOnlyList<WorldSystem> Systems => _systems;

    /// <summary>The system of type T, created on first use.</summary>
    public T GetSystem<T>() where T : WorldSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var found)) return (T)found;
        var s = new T { World = this };
        _systemsByType[typeof(T)] = s;
        int at = 0;
        while (at < _systems.Count && _systems[at].Order <= s.Order) at++;
        _systems.Insert(at, s);
        _systemArray = _systems.ToArray();
        s.Initialize();
        return s;
    }

    // ---- objects ----

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name, parent?.SceneId ?? ActiveSceneId) { BuildOrder = _buildCounter++ };
        Tags.Add(o);
        if (parent == null) _roots.Add(o);
        else
        {
            parent.AddChildDuringBuild(o);
            o.SetParentRaw(parent);
        }
        if (_buildDepth > 0) _buildList.Add(o);
        o.RefreshActive();
        return o;
    }

    public SceneObject CreateObject(string name, Vector3 position, SceneObject? parent = null)
    {
        var o = CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        return o;
    }

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal void Attach(SceneObject obj, Component c)
    {
        if (c.Object != null) throw new InvalidOperationException($"{c.GetType().Name} is already on '{c.Object.Name}'.");
        c.Object = obj;
        c.Calls = ComponentCallTable.For(c.GetType());
        obj.ComponentList.Add(c);
        if (_buildDepth == 0 && obj.ActiveInHierarchy) Activate(c);
    }

    /// <summary>Marks a root object (and everything below it) to survive scene loads.</summary>
    public void KeepAcrossScenes(SceneObject obj) => obj.Root.SetSceneRecursive(PersistentSceneId);

    public bool SurvivesSceneChanges(SceneObject obj) => obj.Root.SceneId == PersistentSceneId;

    /// <summary>
    /// Builds objects with no lifecycle calls until <paramref name="build"/> returns; then every component on an
    /// active object gets created and enabled calls, in build order, and its started call before its first frame.
    /// </summary>
    public void Build(Action build)
    {
        MakeCurrent();
        BeginBuild();
        try { build(); }
        finally { EndBuild(); }
    }

    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // Activation may create more objects (a manager's created call can build or copy things).
        for (int i = 0; i < _buildList.Count; i++)
        {
            var o = _buildList[i];
            if (!o.IsAlive) continue;
            var comps = o.ComponentList;
            if (!o.ActiveInHierarchy)
            {
                for (int k = 0; k < comps.Count; k++)
                    if (comps[k] is IReadiesWhileOff r) r.ReadyWhileOff();
                continue;
            }
            for (int k = 0; k < comps.Count; k++) Activate(comps[k]);
        }
        _buildList.Clear();
    }

    // ---- lifecycle ----

    internal void OnActiveChanged(SceneObject obj, bool active)
    {
        if (_buildDepth > 0) return;
        var comps = obj.ComponentList;
        if (active)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (!obj.ActiveInHierarchy) break; // a created call switched it off again
                Activate(comps[i]);
            }
        }
        else
        {
            for (int i = 0; i < comps.Count; i++) Deactivate(comps[i]);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.IsAlive || !c.Created) return;
        if (c.Enabled) Activate(c);
        else Deactivate(c);
    }

    private void Activate(Component c)
    {
        if (!c.IsAlive || c.DestroyQueued) return;
        if (!c.Created)
        {
            c.Created = true;
            if ((c.Calls & ComponentCalls.Created) != 0) Call(c, static x => x.RunCreated(), "OnCreated");
        }
        if (c.Live || !c.Enabled || !c.IsAlive || !c.Object.ActiveInHierarchy) return;
        c.Live = true;
        if ((c.Calls & ComponentCalls.Enabled) != 0) Call(c, static x => x.RunEnabled(), "OnEnabled");
        if (!c.Live) return;
        if (!c.Started)
        {
            if (!c.StartQueued) { c.StartQueued = true; _startQueue.Add(c); }
        }
        else Register(c);
    }

    private void Deactivate(Component c)
    {
        if (!c.Live) return;
        c.Live = false;
        Unregister(c);
        if ((c.Calls & ComponentCalls.Disabled) != 0) Call(c, static x => x.RunDisabled(), "OnDisabled");
    }

    private void Register(Component c)
    {
        var calls = c.Calls;
        if ((calls & ComponentCalls.Frame) != 0) _frame.Add(c);
        if ((calls & ComponentCalls.PhysicsStep) != 0) _physics.Add(c);
        if ((calls & ComponentCalls.LateFrame) != 0) _late.Add(c);
        if ((calls & ComponentCalls.Gui) != 0) _gui.Add(c);
    }

    private void Unregister(Component c)
    {
        _frame.Remove(c);
        _physics.Remove(c);
        _late.Remove(c);
        _gui.Remove(c);
    }

    /// <summary>Runs started calls that are due. Starting one may queue more; they run in the same pass.</summary>
    internal void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (!c.Live || c.Started || !c.IsAlive) continue;
            c.Started = true;
            if ((c.Calls & ComponentCalls.Started) != 0) Call(c, static x => x.RunStarted(), "OnStarted");
            if (c.Live) Register(c);
        }
        _startQueue.Clear();
    }

    private void Call(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { Log.Error($"{c.GetType().Name}.{what} on '{c.Object.Name}' failed: {e}"); }
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Step(float realDelta)
    {
        MakeCurrent();
        Time.BeginFrame(realDelta);
        float dt = Time.FrameDeltaTime, udt = Time.UnscaledDeltaTime;
        bool stopped = Time.TimeScale <= 0f;

        var systems = _systemArray;
        for (int i = 0; i < systems.Length; i++) SafeSystem(systems[i], 0, udt);

        int steps = 0;
        while (steps < GameTime.MaxStepsPerFrame && Time.TryTakeStep())
        {
            steps++;
            Time.InPhysicsStep = true;
            int n = _physics.Prepare();
            for (int i = 0; i < n; i++)
            {
                var c = _physics[i];
                if (c == null) continue;
                try { c.RunPhysicsStep(); }
                catch (Exception e) { Log.Error($"{c.GetType().Name}.OnPhysicsStep on '{c.Object.Name}' failed: {e}"); }
            }
            systems = _systemArray;
            for (int i = 0; i < systems.Length; i++) SafeSystem(systems[i], 1, Time.FixedDeltaTime);
            Time.InPhysicsStep = false;
        }
        if (steps == GameTime.MaxStepsPerFrame) Time.DropBacklog();

        RunStarts();

        int count = _frame.Prepare();
        for (int i = 0; i < count; i++)
        {
            var c = _frame[i];
            if (c == null) continue;
            try { c.RunFrame(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.OnFrame on '{c.Object.Name}' failed: {e}"); }
        }

        Sequences.Tick(dt, udt, stopped);
        DelayedCalls.Tick(dt, stopped);
        TickDelayedDestroy();
        systems = _systemArray;
        for (int i = 0; i < systems.Length; i++) SafeSystem(systems[i], 2, dt);

        count = _late.Prepare();
        for (int i = 0; i < count; i++)
        {
            var c = _late[i];
            if (c == null) continue;
            try { c.RunLateFrame(); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.OnLateFrame on '{c.Object.Name}' failed: {e}"); }
        }
        systems = _systemArray;
        for (int i = 0; i < systems.Length; i++) SafeSystem(systems[i], 3, dt);

        ProcessDestroyQueue();
        Scenes.ServePending();
        Settings.FlushIfDirty();
        Wallet.FlushIfDirty();

        Gui.Begin();
        count = _gui.Prepare();
        for (int i = 0; i < count; i++)
        {
            var c = _gui[i];
            if (c == null) continue;
            try { c.RunGui(Gui); }
            catch (Exception e) { Log.Error($"{c.GetType().Name}.OnGui on '{c.Object.Name}' failed: {e}"); }
        }
    }

    private void SafeSystem(WorldSystem s, int phase, float dt)
    {
        try
        {
            switch (phase)
            {
                case 0: s.InputPhase(dt); break;
                case 1: s.PhysicsPhase(dt); break;
                case 2: s.UpdatePhase(dt, Time.UnscaledDeltaTime); break;
                default: s.LatePhase(dt, Time.UnscaledDeltaTime); break;
            }
        }
        catch (Exception e) { Log.Error($"{s.GetType().Name} failed: {e}"); }
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameTime"/> seconds each.</summary>
    public void Run(int frames, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Step(frameTime);
    }

    // ---- copies and destruction ----

    public SceneObject Instantiate(SceneObject template) =>
        Instantiate(template, template.Transform.Position, template.Transform.Rotation, null, keepTransform: true);

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        Instantiate(template, position, rotation, parent, keepTransform: false);

    public SceneObject Instantiate(SceneObject template, SceneObject parent) =>
        Instantiate(template, template.Transform.LocalPosition, template.Transform.LocalRotation, parent, keepTransform: true, localPose: true);

    private SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent,
        bool keepTransform, bool localPose = false)
    {
        BeginBuild();
        try
        {
            var copy = ObjectCopier.Copy(this, template, parent);
            if (localPose || (keepTransform && parent == null))
            {
                copy.Transform.LocalPosition = position;
                copy.Transform.LocalRotation = rotation;
            }
            else
            {
                copy.Transform.Position = position;
                copy.Transform.Rotation = rotation;
            }
            return copy;
        }
        finally { EndBuild(); }
    }

    internal int NextBuildOrder() => _buildCounter++;
    internal void TrackBuilt(SceneObject o) { if (_buildDepth > 0) _buildList.Add(o); }

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || !obj.IsAlive) return;
        if (delay > 0f) { _delayedDestroy.Add((obj, Time.TimeSinceStart + delay)); return; }
        if (obj.DestroyQueued) return;
        obj.DestroyQueued = true;
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component? c)
    {
        if (c == null || !c.IsAlive || c.DestroyQueued) return;
        c.DestroyQueued = true;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once, inside the current call (use only where deferring is wrong).</summary>
    public void DestroyImmediate(SceneObject obj)
    {
        if (!obj.IsAlive) return;
        DestroyTree(obj, detach: true);
    }

    private void TickDelayedDestroy()
    {
        if (_delayedDestroy.Count == 0) return;
        double now = Time.TimeSinceStart + 1e-5;
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroy[i].At > now) continue;
            var o = _delayedDestroy[i].Obj;
            _delayedDestroy.RemoveAt(i);
            Destroy(o);
        }
    }

    private void ProcessDestroyQueue()
    {
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            var c = _componentDestroyQueue[i];
            if (!c.IsAlive) continue;
            Deactivate(c);
            FinishComponent(c);
            c.Object.ComponentList.Remove(c);
        }
        _componentDestroyQueue.Clear();
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var o = _destroyQueue[i];
            if (o.IsAlive) DestroyTree(o, detach: true);
        }
        _destroyQueue.Clear();
    }

    private void DestroyTree(SceneObject o, bool detach)
    {
        if (detach)
        {
            o.DetachedFromWorld = true;
            o.RefreshActive(); // disabled calls for the whole subtree
            if (o.Parent != null) o.Parent.ChildList.Remove(o);
            else _roots.Remove(o);
        }
        FinishTree(o);
    }

    private void FinishTree(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            Deactivate(comps[i]);
            FinishComponent(comps[i]);
        }
        var kids = o.ChildList;
        for (int i = 0; i < kids.Count; i++) FinishTree(kids[i]);
        o.IsAlive = false;
        Tags.Remove(o);
    }

    private void FinishComponent(Component c)
    {
        if (!c.IsAlive) return;
        if (c.Created && (c.Calls & ComponentCalls.Destroyed) != 0) Call(c, static x => x.RunDestroyed(), "OnDestroyed");
        c.IsAlive = false;
        DelayedCalls.Cancel(c, null);
    }

    /// <summary>Destroys every object not marked to survive scene changes (a scene load).</summary>
    internal void UnloadSceneObjects()
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].SceneUnloading(); }
            catch (Exception e) { Log.Error($"{_systems[i].GetType().Name} failed while unloading: {e}"); }
        }
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            if (i >= _roots.Count) continue;
            var o = _roots[i];
            if (o.SceneId != PersistentSceneId) DestroyTree(o, detach: true);
        }
        _delayedDestroy.RemoveAll(d => !d.Obj.IsAlive || d.Obj.Root.SceneId != PersistentSceneId);
    }

    internal void NotifySceneLoaded()
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].SceneLoaded(); }
            catch (Exception e) { Log.Error($"{_systems[i].GetType().Name} failed after loading: {e}"); }
        }
    }

    // ---- queries ----

    /// <summary>The first active object with this name, in any loaded scene.</summary>
    public SceneObject? Find(string name)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var r = _roots[i];
            if (!r.ActiveInHierarchy) continue;
            if (r.Name == name) return r;
            var d = FindActive(r, name);
            if (d != null) return d;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        var kids = o.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (!k.ActiveInHierarchy) continue;
            if (k.Name == name) return k;
            var d = FindActive(k, name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>The first active object with this tag.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        var list = Tags.Peek(tag);
        if (list == null) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy && list[i].IsAlive) return list[i];
        return null;
    }

    /// <summary>Fills <paramref name="results"/> with every active object that has the tag.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        var list = Tags.Peek(tag);
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy && list[i].IsAlive) results.Add(list[i]);
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        var l = new List<SceneObject>();
        FindAllWithTag(tag, l);
        return l.ToArray();
    }

    /// <summary>The first component of the class in the loaded scenes: on an active object and enabled, unless inactive ones are asked for.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var c = FindIn<T>(_roots[i], includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    private static T? FindIn<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.ActiveInHierarchy) return null;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && comps[i].IsAlive && (includeInactive || comps[i].Enabled)) return t;
        var kids = o.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = FindIn<T>(kids[i], includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Fills <paramref name="results"/> with every component of the class in the loaded scenes.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++) _roots[i].GetComponentsInChildren(results, includeInactive);
    }

    public int FrameCallCount => _frame.Count;
}

/// <summary>What a world is made with; anything left out gets an in-memory default.</summary>
public sealed class WorldOptions
{
    public Log? Log { get; init; }
    public int? Seed { get; init; }
    public SettingsStore? Settings { get; init; }
    public CoinWallet? Wallet { get; init; }
    public SceneCatalog? Catalog { get; init; }
    public DeviceInfo? Device { get; init; }
    public string? DataFolder { get; init; }
    /// <summary>The picture library; null gives the world one of its own.</summary>
    public PictureLibrary? Pictures { get; init; }
}
