/*
 * Keeps one list of objects per tag, created when a tag is first added to and kept even when it
 * empties.
 */
namespace Gallop.Platform;

/// <summary>Objects by tag, so "all with a tag" never walks the scene.</summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<SceneObject>> _byTag = new();

    public void Add(SceneObject o) => Get(o.Tag).Add(o);

    public void Remove(SceneObject o)
    {
        if (_byTag.TryGetValue(o.Tag, out var list)) list.Remove(o);
    }

    /// <summary>
    /// Takes both tags because the Tag setter calls this before storing the new one. Destroyed
    /// objects are not listed again.
    /// </summary>
    public void Retag(SceneObject o, string oldTag, string newTag)
    {
        if (!o.IsAlive) return;
        if (_byTag.TryGetValue(oldTag, out var list)) list.Remove(o);
        Get(newTag).Add(o);
    }

    /// <summary>
    /// Returns the live list, which later tag changes alter.
    /// </summary>
    public List<SceneObject>? Peek(string tag) => _byTag.TryGetValue(tag, out var l) ? l : null;

    private List<SceneObject> Get(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) _byTag[tag] = list = new List<SceneObject>();
        return list;
    }
}
