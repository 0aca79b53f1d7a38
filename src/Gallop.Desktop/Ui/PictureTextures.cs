using Gallop.Platform;
using Raylib_cs;

namespace Gallop.Desktop.Ui;

/// <summary>
/// Each picture of one library uploaded once as a texture (with mipmaps), by name, and the small ones copied into
/// the <see cref="UiAtlas"/> too; a greyed copy is made on first need. Belongs to one window host and runs on its
/// thread.
/// </summary>
internal sealed unsafe class PictureTextures(PictureLibrary pictures, PreparedMipmaps? prepared = null)
{
    internal sealed class Entry
    {
        public required Picture Picture;
        public Texture2D Texture;
        public Texture2D Grey;
        public bool HasGrey;
        /// <summary>Whether the texture (and its grey copy) samples its full-size level alone (see <see cref="SampleFor"/>).</summary>
        public bool FullLevel, GreyFullLevel;
        /// <summary>Where the picture's mipmap levels start in the atlas, from the full size down (X &lt; 0: not there).</summary>
        public (int X, int Y)[] AtlasLevels = [];
    }

    /// <summary>How many of a picture's mipmap levels go into the atlas, down to a quarter and an eighth of its size.</summary>
    private const int AtlasLevelCount = 4;

    /// <summary>Drawn at this fraction of its size or more, a picture samples its full-size level alone.</summary>
    private const float FullLevelFrom = 0.5f;

    private readonly UiAtlas _atlas = new();

    /// <summary>The mipmap level a drawing at <paramref name="drawnScale"/> shows at half its size or more (a level's texels are 2^level of the picture's).</summary>
    internal static int LevelFor(float drawnScale) =>
        drawnScale >= FullLevelFrom ? 0 : (int)MathF.Ceiling(MathF.Log2(FullLevelFrom / MathF.Max(drawnScale, 1e-6f)));

    /// <summary>
    /// The texture a drawing at <paramref name="drawnScale"/> reads, where the picture starts in it and how many of
    /// its texels one of the picture's spans: the atlas, at the level that drawing shows at half its size or more,
    /// when the picture is there; else the picture's own texture (or its grey copy), set to sample as that scale
    /// needs. <paramref name="whole"/> asks for the own texture always (texture coordinates spanning a whole texture).
    /// </summary>
    public (Texture2D Texture, System.Numerics.Vector2 Origin, float Texel) Source(Entry e, bool grey, float drawnScale, bool whole = false)
    {
        if (!whole && !grey && drawnScale > 0f)
        {
            int level = LevelFor(drawnScale);
            if (level < e.AtlasLevels.Length && e.AtlasLevels[level].X >= 0)
                return (_atlas.Texture, new(e.AtlasLevels[level].X, e.AtlasLevels[level].Y), 1f / (1 << level));
        }
        var own = grey ? GreyOf(e) : e.Texture;
        SampleFor(e, grey, drawnScale);
        return (own, System.Numerics.Vector2.Zero, 1f);
    }

    private const int GlTextureMinFilter = 0x2801, GlLinear = 0x2601, GlLinearMipmapNearest = 0x2701;

    /// <summary>
    /// Samples a picture's full-size level alone while it is drawn at half its size or more (a software rasteriser then
    /// skips choosing a level for every pixel, and most of the HUD is drawn at its size or larger), and its mipmaps
    /// when drawn smaller, where the full level would shimmer. Switching flushes what is batched: batched quads read
    /// the texture's state when they are drawn.
    /// </summary>
    public static void SampleFor(Entry e, bool grey, float drawnScale)
    {
        bool full = drawnScale >= FullLevelFrom;
        ref bool state = ref grey ? ref e.GreyFullLevel : ref e.FullLevel;
        if (state == full) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.TextureParameters((grey ? e.Grey : e.Texture).Id, GlTextureMinFilter, full ? GlLinear : GlLinearMipmapNearest);
        state = full;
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
        if (prepared == null || !prepared.TryTake(pic, out var chain)) chain = MipChain(pic.Rgba, pic.Width, pic.Height);
        e = new Entry { Picture = pic, Texture = Upload(chain, pic.Width, pic.Height), AtlasLevels = IntoAtlas(chain, pic.Width, pic.Height) };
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
        e.Grey = Upload(MipChain(grey, e.Picture.Width, e.Picture.Height), e.Picture.Width, e.Picture.Height);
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

    private static int Levels(int w, int h) => 1 + (int)Math.Floor(Math.Log2(Math.Max(1, Math.Max(w, h))));

    /// <summary>Every level one after the other, each a 2 × 2 box average of the one before (edges repeat).</summary>
    internal static byte[] MipChain(byte[] rgba, int w, int h)
    {
        int levels = Levels(w, h);
        long total = 0;
        for (int i = 0, lw = w, lh = h; i < levels; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) total += (long)lw * lh * 4;
        var chain = new byte[total];
        Buffer.BlockCopy(rgba, 0, chain, 0, w * h * 4);
        int src = 0, sw = w, sh = h, dst = w * h * 4;
        for (int i = 1; i < levels; i++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(y * 2, sh - 1), y1 = Math.Min(y * 2 + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(x * 2, sw - 1), x1 = Math.Min(x * 2 + 1, sw - 1);
                    int a = src + (y0 * sw + x0) * 4, b = src + (y0 * sw + x1) * 4, c = src + (y1 * sw + x0) * 4, d = src + (y1 * sw + x1) * 4;
                    int o = dst + (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++) chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            src = dst;
            dst += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return chain;
    }

    // The chain's first levels into the atlas, as far as they fit; a level that does not is marked absent. A picture
    // too big for it stays out whole, so its smaller levels leave the room to the small pictures.
    private (int X, int Y)[] IntoAtlas(byte[] chain, int w, int h)
    {
        if (w > UiAtlas.MaxSide || h > UiAtlas.MaxSide) return [];
        int levels = Math.Min(AtlasLevelCount, Levels(w, h));
        var at = new (int X, int Y)[levels];
        int offset = 0;
        for (int i = 0, lw = w, lh = h; i < levels; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
        {
            at[i] = _atlas.TryAdd(chain, offset, lw, lh, out int x, out int y) ? (x, y) : (-1, -1);
            offset += lw * lh * 4;
        }
        return at;
    }

    private static Texture2D Upload(byte[] chain, int w, int h)
    {
        var tex = UploadChain(chain, w, h);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear); // nearest mipmap: software GL pays twice for blending two
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>
    /// A texture of a whole <see cref="MipChain"/>. The levels are made here rather than by the GL: a software
    /// rasteriser's first mipmap generation compiles its blit programs, a tenth of a second at start-up.
    /// </summary>
    internal static Texture2D UploadChain(byte[] chain, int w, int h)
    {
        int levels = Levels(w, h);
        uint id;
        fixed (byte* p = chain) id = Rlgl.LoadTexture(p, w, h, PixelFormat.UncompressedR8G8B8A8, levels);
        return new Texture2D { Id = id, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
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
        _atlas.Unload();
        _reported.Clear();
        _revision = -1;
    }
}
