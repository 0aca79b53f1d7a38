using Gallop.Desktop.Rendering;
using Raylib_cs;

namespace Gallop.Desktop.Ui;

/// <summary>
/// Packs a font's glyph pictures into one texture: shelves as wide as the atlas, each as tall as its tallest glyph,
/// in an atlas cut to the rows it needs, kept as one channel (coverage, or the distance to the glyph's edge for the
/// text shader) that the GPU reads as white with that alpha.
/// Raylib's own packer rounds the atlas up to a power of two and stores two channels; at the HUD's three sizes
/// that was 21 MB of glyph texture for what fits in about a third.
/// </summary>
internal static unsafe class FontAtlas
{
    private const int TextureSwizzleRgba = 0x8E46, Texture2D = 0x0DE1, GlOne = 1, GlRed = 0x1903;

    /// <summary>
    /// Places glyph pictures of the given sizes with <paramref name="padding"/> clear texels round each (and
    /// between neighbours), row by row; returns the atlas size and where each picture's top-left corner goes.
    /// </summary>
    public static (int Width, int Height) Pack(ReadOnlySpan<(int W, int H)> sizes, int padding, Span<(int X, int Y)> at)
    {
        long area = 0;
        int widest = 0;
        foreach (var (w, h) in sizes)
        {
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }
        // Roughly square, in whole 64-texel steps, and never narrower than the widest glyph.
        int width = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area * 1.08) / 64.0) * 64);
        width = Math.Max(64, width);
        int x = 0, y = 0, row = 0;
        for (int i = 0; i < sizes.Length; i++)
        {
            int cw = sizes[i].W + 2 * padding, ch = sizes[i].H + 2 * padding;
            if (x + cw > width)
            {
                y += row;
                x = 0;
                row = 0;
            }
            at[i] = (x + padding, y + padding);
            x += cw;
            row = Math.Max(row, ch);
        }
        return (width, Math.Max(1, y + row));
    }

    /// <summary>
    /// The atlas of raylib glyphs (one-channel pictures, as the font loader makes them) and their rectangles,
    /// allocated with raylib's allocator so <c>UnloadFont</c> frees them; a two-channel texture where the GL
    /// cannot swizzle. With <paramref name="distance"/> the channel holds each texel's distance to the glyph's
    /// edge (<see cref="GlyphDistance"/>, ranging over the padding) instead of its coverage.
    /// </summary>
    public static Texture2D Build(GlyphInfo* glyphs, int count, int padding, bool distance, out Rectangle* recs)
    {
        var sizes = new (int W, int H)[count];
        for (int i = 0; i < count; i++) sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        var at = new (int X, int Y)[count];
        var (width, height) = Pack(sizes, padding, at);
        recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        var coverage = new byte[width * height];
        for (int i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            recs[i] = new Rectangle(at[i].X, at[i].Y, img.Width, img.Height);
            if (img.Data == null) continue;
            var src = (byte*)img.Data;
            for (int row = 0; row < img.Height; row++)
                new ReadOnlySpan<byte>(src + row * img.Width, img.Width).CopyTo(coverage.AsSpan((at[i].Y + row) * width + at[i].X));
        }
        if (distance)
        {
            // Glyph boxes never overlap, so they are worked side by side, each worker with its own buffers.
            var field = new byte[coverage.Length];
            var source = coverage;
            Parallel.For(0, count, () => new GlyphDistance(), (i, _, boxes) =>
            {
                int x0 = Math.Max(0, at[i].X - padding), y0 = Math.Max(0, at[i].Y - padding);
                int x1 = Math.Min(width, at[i].X + sizes[i].W + padding), y1 = Math.Min(height, at[i].Y + sizes[i].H + padding);
                boxes.Box(source, field, width, x0, y0, x1 - x0, y1 - y0, padding);
                return boxes;
            }, _ => { });
            coverage = field;
        }

        var swizzle = (delegate* unmanaged<int, int, int*, void>)GlInfo.Export("glTexParameteriv");
        if (swizzle == null)
        {
            var ga = new byte[width * height * 2];
            for (int i = 0; i < coverage.Length; i++) { ga[i * 2] = 255; ga[i * 2 + 1] = coverage[i]; }
            fixed (byte* p = ga) return Upload(p, width, height, PixelFormat.UncompressedGrayAlpha);
        }
        Texture2D tex;
        fixed (byte* p = coverage) tex = Upload(p, width, height, PixelFormat.UncompressedGrayscale);
        // Grey pictures read as (r, r, r, 1); glyphs must read as white with the coverage as alpha.
        int* mask = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
        Rlgl.EnableTexture(tex.Id);
        swizzle(Texture2D, TextureSwizzleRgba, mask);
        Rlgl.DisableTexture();
        return tex;
    }

    private static Texture2D Upload(byte* data, int width, int height, PixelFormat format)
    {
        uint id = Rlgl.LoadTexture(data, width, height, format, 1);
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = format };
    }
}
