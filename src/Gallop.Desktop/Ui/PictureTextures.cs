using Gallop.Platform;
using Raylib_cs;

namespace Gallop.Desktop.Ui;

/// <summary>Each picture uploaded once as a texture (with mipmaps), by name; a greyed copy is made on first need.</summary>
internal static unsafe class PictureTextures
{
    internal sealed class Entry
    {
        public required Picture Picture;
        public Texture2D Texture;
        public Texture2D Grey;
        public bool HasGrey;
    }

    private static readonly Dictionary<string, Entry?> Cache = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    private static int _revision = -1;

    /// <summary>The texture entry for a picture name, or null (reported once to the log) when there is no such picture.</summary>
    public static Entry? Get(string name, Log? log)
    {
        if (_revision != Pictures.Revision) Revalidate();
        if (Cache.TryGetValue(name, out var e)) return e;
        var pic = Pictures.Get(name);
        if (pic == null)
        {
            if (Reported.Add(name)) log?.Error($"UI: no picture named '{name}'.");
            Cache[name] = null;
            return null;
        }
        e = new Entry { Picture = pic, Texture = Upload(pic.Rgba, pic.Width, pic.Height) };
        Cache[name] = e;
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
    private static void Revalidate()
    {
        _revision = Pictures.Revision;
        List<string>? stale = null;
        foreach (var (name, e) in Cache)
        {
            var now = Pictures.Get(name);
            if (e == null ? now != null : !ReferenceEquals(now, e.Picture)) (stale ??= new()).Add(name);
        }
        if (stale == null) return;
        foreach (var name in stale)
        {
            if (Cache[name] is { } e) Release(e);
            Cache.Remove(name);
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

    public static void Unload()
    {
        foreach (var e in Cache.Values) if (e != null) Release(e);
        Cache.Clear();
        Reported.Clear();
        _revision = -1;
    }
}
