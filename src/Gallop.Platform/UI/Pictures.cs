using System.Collections.Concurrent;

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
/// The pictures the runtime draws by itself. Each is generated once per process on first use and never changed
/// afterwards, so every <see cref="PictureLibrary"/> shares them.
/// </summary>
public static partial class Pictures
{
    private static readonly ConcurrentDictionary<string, Lazy<Picture?>> Made = new(StringComparer.Ordinal);

    /// <summary>The generated picture of that name, or null when the runtime makes none.</summary>
    public static Picture? Generated(string name) =>
        Names.Known.Contains(name) ? Made.GetOrAdd(name, n => new Lazy<Picture?>(() => Generate(n))).Value : null;

    // Apart, so it is filled after GeneratedNames (initialisers of a partial class run in no set order).
    private static class Names
    {
        public static readonly HashSet<string> Known = new(GeneratedNames, StringComparer.Ordinal);
    }

    private static partial Picture? Generate(string name);
}

/// <summary>
/// The pictures one world draws by name: the generated ones, plus those the game adds (HUD icons, portraits).
/// Each world has its own, so what one world adds or replaces never shows in another.
/// </summary>
public sealed class PictureLibrary
{
    private readonly Dictionary<string, Picture> _added = new(StringComparer.Ordinal);
    // The window host reads from its own thread in tests that draw a world stepped elsewhere.
    private readonly Lock _gate = new();
    private int _revision;

    /// <summary>Bumps whenever <see cref="Register"/> adds or replaces a picture, so texture caches know to look again.</summary>
    public int Revision => Volatile.Read(ref _revision);

    /// <summary>The picture, or null when no picture has that name.</summary>
    public Picture? Get(string name)
    {
        lock (_gate)
            if (_added.TryGetValue(name, out var p)) return p;
        return Pictures.Generated(name);
    }

    /// <summary>Adds (or replaces) a picture made elsewhere, such as a level's thumbnail. The same picture again changes nothing.</summary>
    public void Register(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        lock (_gate)
        {
            if (_added.TryGetValue(picture.Name, out var had) && ReferenceEquals(had, picture)) return;
            _added[picture.Name] = picture;
        }
        Interlocked.Increment(ref _revision);
    }
}
