using Gallop.Platform;
using Raylib_cs;

namespace Gallop.Desktop.Ui;

/// <summary>
/// One texture holding the small UI pictures side by side, so a run of pictures drawn one after another (the HUD's
/// panels, buttons and icons) is one draw call instead of one per picture: a software rasteriser pays several
/// microseconds a call. It has no mipmaps of its own: a picture goes in with its first few mipmap levels, each
/// placed like a picture, and a drawing reads the level it shows at half its size or more (see
/// <see cref="PictureTextures.Source"/>). Each one's edge pixels are repeated round it, so sampling at its rim never
/// reads a neighbour. Made on first use; belongs to one window.
/// </summary>
internal sealed unsafe class UiAtlas
{
    public const int Size = 1024, Gutter = 2, MaxSide = 256;

    private Texture2D _texture;
    private int _x, _y, _shelf;

    public Texture2D Texture => _texture;

    /// <summary>
    /// Copies a picture of <paramref name="w"/> × <paramref name="h"/> (RGBA from <paramref name="offset"/> in
    /// <paramref name="rgba"/>) in and gives where it starts; false when it is too big or no room is left.
    /// </summary>
    public bool TryAdd(byte[] rgba, int offset, int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > MaxSide || h > MaxSide || rgba.Length - offset < w * h * 4) return false;
        if (!Place(ref _x, ref _y, ref _shelf, w, h, out x, out y)) return false;
        if (_texture.Id == 0) Create();
        var block = Padded(rgba.AsSpan(offset, w * h * 4), w, h);
        fixed (byte* p = block) Raylib.UpdateTextureRec(_texture, new Rectangle(x - Gutter, y - Gutter, w + 2 * Gutter, h + 2 * Gutter), p);
        return true;
    }

    /// <summary>
    /// Shelf packing: left to right along a row as tall as its tallest picture, the next row below. A picture takes
    /// its size and <see cref="Gutter"/> texels all round; gives the picture's own top-left corner.
    /// </summary>
    internal static bool Place(ref int cursorX, ref int cursorY, ref int shelf, int w, int h, out int x, out int y)
    {
        x = y = 0;
        int fw = w + 2 * Gutter, fh = h + 2 * Gutter;
        if (w <= 0 || h <= 0 || fw > Size || fh > Size) return false;
        if (cursorX + fw > Size)
        {
            cursorX = 0;
            cursorY += shelf;
            shelf = 0;
        }
        if (cursorY + fh > Size) return false;
        x = cursorX + Gutter;
        y = cursorY + Gutter;
        cursorX += fw;
        shelf = Math.Max(shelf, fh);
        return true;
    }

    /// <summary>The picture with its edge pixels repeated <see cref="Gutter"/> times round it.</summary>
    internal static byte[] Padded(ReadOnlySpan<byte> rgba, int w, int h)
    {
        int pw = w + 2 * Gutter, ph = h + 2 * Gutter;
        var block = new byte[pw * ph * 4];
        for (int y = 0; y < ph; y++)
        {
            int sy = Math.Clamp(y - Gutter, 0, h - 1);
            for (int x = 0; x < pw; x++)
            {
                int sx = Math.Clamp(x - Gutter, 0, w - 1);
                rgba.Slice((sy * w + sx) * 4, 4).CopyTo(block.AsSpan((y * pw + x) * 4, 4));
            }
        }
        return block;
    }

    private void Create()
    {
        // Left undefined: only the pictures' blocks, gutters included, are ever sampled.
        uint id = Rlgl.LoadTexture(null, Size, Size, PixelFormat.UncompressedR8G8B8A8, 1);
        _texture = new Texture2D { Id = id, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
    }

    /// <summary>Frees the texture; the next picture added starts an empty one.</summary>
    public void Unload()
    {
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = default;
        _x = _y = 0;
        _shelf = 0;
    }
}
