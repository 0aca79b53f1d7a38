namespace Gallop.Platform;

/// <summary>An RGBA picture made by code (no image files), referred to by name.</summary>
public sealed class Picture(string name, int width, int height, byte[] rgba)
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    /// <summary>Rows top to bottom, 4 bytes per pixel, straight (not premultiplied) alpha.</summary>
    public byte[] Rgba { get; } = rgba;

    /// <summary>
    /// Pixels kept unstretched at each edge when the picture fills a larger rectangle (rounded panels);
    /// 0 stretches the whole picture.
    /// </summary>
    public int SliceBorder { get; init; }
}

/// <summary>
/// The game's pictures by name. Generated once per process on first use; immutable afterwards, so sharing them
/// between worlds is safe.
/// </summary>
public static partial class Pictures
{
    private static readonly Dictionary<string, Picture> Library = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    private static int _revision;

    /// <summary>Bumps whenever <see cref="Register"/> adds or replaces a picture, so texture caches know to look again.</summary>
    public static int Revision => Volatile.Read(ref _revision);

    /// <summary>The picture, or null when no picture has that name.</summary>
    public static Picture? Get(string name)
    {
        lock (Gate)
        {
            if (Library.TryGetValue(name, out var p)) return p;
            p = Generate(name);
            if (p != null) Library[name] = p;
            return p;
        }
    }

    /// <summary>Adds (or replaces) a picture made elsewhere, such as a level's thumbnail.</summary>
    public static void Register(Picture picture)
    {
        lock (Gate) Library[picture.Name] = picture;
        Interlocked.Increment(ref _revision);
    }

    private static partial Picture? Generate(string name);
}
