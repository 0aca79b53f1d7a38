using Gallop.Platform;
using Raylib_cs;

namespace Gallop.Desktop.Ui;

/// <summary>
/// Each picture of one library uploaded once as a texture (with mipmaps), by name; a greyed copy is made on first
/// need. Belongs to one window host and runs on its thread.
/// </summary>
internal sealed unsafe class PictureTextures(PictureLibrary pictures)
{
    internal sealed class Entry
    {
        public required Picture Picture;
        public Texture2D Texture;
        public Texture2D Grey;
        public bool HasGrey;
    }

    private readonly Dictionary<string, Entry?> _cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private int _revision = -1;

    /// <summary>The texture entry for a picture name, or null (reported once to the log) when there is no such picture.</summary>
    public Entry? Get(string name, Log? log)
    {
        if (_revision != pictures.Revision) Revalidate();
        if (_cache.TryGetValue(name, out var e)) return e;
        var pic = pictures.Get(name);
        if (pic == null)
        {
            if (_reported.Add(name)) log?.Error($"UI: no picture named '{name}'.");
            _cache[name] = null;
            return null;
        }
        e = new Entry { Picture = pic, Texture = Upload(pic.Rgba, pic.Width, pic.Height) };
        _cache[name] = e;
        return e;
    }

    public static Texture2D GreyOf(Entry e)
    {
        if (e.HasGrey) return e.Grey;
        var src = e.Picture.Rgba;
        var grey = new byte[src.Length];
        for (int i = 0; i < src.Length; i += 4)
        {
            int l = (src[i] * 77 + src[i + 1] * 150 + src[i + 2] * 29) >> 8;
            byte v = (byte)(90 + l * 130 / 255);
            grey[i] = grey[i + 1] = grey[i + 2] = v;
            grey[i + 3] = src[i + 3];
        }
        e.Grey = Upload(grey, e.Picture.Width, e.Picture.Height);
        e.HasGrey = true;
        return e.Grey;
    }

    // A picture registered again under the same name (a level thumbnail) replaces the old texture.
    private void Revalidate()
    {
        _revision = pictures.Revision;
        List<string>? stale = null;
        foreach (var (name, e) in _cache)
        {
            var now = pictures.Get(name);
            if (e == null ? now != null : !ReferenceEquals(now, e.Picture)) (stale ??= new()).Add(name);
        }
        if (stale == null) return;
        foreach (var name in stale)
        {
            if (_cache[name] is { } e) Release(e);
            _cache.Remove(name);
        }
    }

    private static Texture2D Upload(byte[] rgba, int w, int h)
    {
        fixed (byte* p = rgba)
        {
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.GenTextureMipmaps(&tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    private static void Release(Entry e)
    {
        Raylib.UnloadTexture(e.Texture);
        if (e.HasGrey) Raylib.UnloadTexture(e.Grey);
    }

    public void Unload()
    {
        foreach (var e in _cache.Values) if (e != null) Release(e);
        _cache.Clear();
        _reported.Clear();
        _revision = -1;
    }
}
