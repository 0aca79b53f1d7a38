namespace Gallop.Platform;

/// <summary>
/// What the window draws: the live mesh renderers and the scene's light, sky and fog. After a scene is built its
/// static renderers are merged by <see cref="StaticBatcher"/>.
/// </summary>
public sealed class RenderWorld : WorldSystem
{
    private readonly List<MeshRenderer> _renderers = new();

    public RenderSettings Settings { get; } = new();

    /// <summary>Enabled renderers on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Merge static geometry when a scene has been built (on by default).</summary>
    public bool BatchStaticOnSceneLoad = true;

    internal void Add(MeshRenderer r)
    {
        if (!_renderers.Contains(r)) _renderers.Add(r);
    }

    internal void Remove(MeshRenderer r) => _renderers.Remove(r);

    protected internal override void SceneUnloading() => Settings.Reset();

    /// <summary>Counts scene loads, so the window can let go of the previous scene's meshes.</summary>
    public int SceneLoads { get; private set; }

    protected internal override void SceneLoaded()
    {
        SceneLoads++;
        if (BatchStaticOnSceneLoad) StaticBatcher.Batch(World);
    }
}
