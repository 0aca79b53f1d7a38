namespace Gallop.Platform;

/// <summary>
/// Scene loading. <see cref="Load"/> is a request served at the end of the frame; the last request of a frame wins.
/// Loading destroys every object not marked to survive, raises <see cref="ActiveSceneChanged"/>, builds the new scene
/// and runs its started calls.
/// </summary>
public sealed class Scenes
{
    private readonly World _world;
    private string? _pending;

    internal Scenes(World world, SceneCatalog catalog)
    {
        _world = world;
        Catalog = catalog;
    }

    public SceneCatalog Catalog { get; }
    public string ActiveName { get; private set; } = "";
    public int LoadCount { get; private set; }
    public string? PendingName => _pending;

    /// <summary>(previous scene name, new scene name).</summary>
    public event Action<string, string>? ActiveSceneChanged;

    /// <summary>Asks for a scene; false (and an error in the log) if no scene has that name.</summary>
    public bool Load(string name)
    {
        if (!Catalog.Contains(name))
        {
            _world.Log.Error($"Unknown scene \"{name}\"; staying in \"{ActiveName}\".");
            return false;
        }
        _pending = name;
        return true;
    }

    public void Reload()
    {
        if (ActiveName.Length > 0) Load(ActiveName);
    }

    public void Quit() => _world.QuitRequested = true;

    /// <summary>
    /// Builds a scene at once (start-up and tests); normal code uses <see cref="Load"/>. A scene that cannot be
    /// built throws <see cref="SceneBuildException"/>.
    /// </summary>
    public bool LoadNow(string name)
    {
        if (!Load(name)) return false;
        var pending = _pending!;
        _pending = null;
        LoadScene(pending);
        return true;
    }

    /// <summary>End of a frame: a scene that fails to build is reported and the game goes back to the scene it left.</summary>
    internal void ServePending()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        string previous = ActiveName;
        try { LoadScene(name); }
        catch (SceneBuildException)
        {
            if (previous.Length > 0 && previous != name && Catalog.Contains(previous))
            {
                _world.Log.Error($"Going back to \"{previous}\".");
                try { LoadScene(previous); }
                catch (SceneBuildException) { }
            }
        }
    }

    // Kept apart from ServePending so the closure below is only allocated when a scene really loads.
    private void LoadScene(string name)
    {
        Catalog.TryGet(name, out var builder);
        _world.UnloadSceneObjects();
        var previous = ActiveName;
        ActiveName = name;
        _world.ActiveSceneId++;
        LoadCount++;
        _world.Trace.Event("scene", "name", name);
        try { ActiveSceneChanged?.Invoke(previous, name); }
        catch (Exception e) { _world.Log.Error($"Scene-changed listener failed: {e}"); }
        try
        {
            _world.Build(() => builder(_world));
        }
        catch (Exception e)
        {
            _world.Log.Error($"Building scene \"{name}\" failed: {e.Message}");
            throw new SceneBuildException(name, e);
        }
        _world.RunStarts();
        _world.NotifySceneLoaded();
    }
}

/// <summary>A scene builder failed (for example on a malformed data file); the message says what was wrong.</summary>
public sealed class SceneBuildException(string scene, Exception inner)
    : Exception($"Scene \"{scene}\" could not be built: {inner.Message}", inner)
{
    public string Scene { get; } = scene;
}
