namespace Gallop.Platform;

/// <summary>Builds a scene's objects and components into the world.</summary>
public delegate void SceneBuilder(World world);

/// <summary>The scenes the game knows, by name.</summary>
public sealed class SceneCatalog
{
    private readonly Dictionary<string, SceneBuilder> _builders = new(StringComparer.Ordinal);

    public SceneCatalog Add(string name, SceneBuilder builder)
    {
        _builders[name] = builder;
        return this;
    }

    public bool Contains(string name) => _builders.ContainsKey(name);
    public bool TryGet(string name, out SceneBuilder builder) => _builders.TryGetValue(name, out builder!);
    public IEnumerable<string> Names => _builders.Keys;
}
