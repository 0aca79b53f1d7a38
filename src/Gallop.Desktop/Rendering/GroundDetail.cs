using Gallop.Desktop.Ui;
using Raylib_cs;

namespace Gallop.Desktop.Rendering;

/// <summary>
/// The tiling detail picture of the course's ground, made by code: red holds grass (fine blade noise over soft
/// clumps), green holds dirt (grain, pebbles and the crescents of hoof prints). Both average about 0.5, so the
/// shader's brightening and darkening keep the surface's own colour on the whole. It tiles seamlessly.
/// </summary>
internal static class GroundDetail
{
    public const int Size = 256;

    public static byte[] Make(int size = Size)
    {
        var px = new byte[size * size * 4];
        var hoof = new float[size * size];
        var rng = new Random(99);
        // Hoof prints: dark crescents, in pairs, scattered all over (the ribbon is dug up everywhere).
        for (int k = 0; k < 70; k++)
        {
            float cx = rng.Next(size), cy = rng.Next(size), r = 3.5f + (float)rng.NextDouble() * 2.5f;
            float dir = (float)(rng.NextDouble() * Math.PI * 2);
            for (int pair = 0; pair < 2; pair++)
            {
                float ox = cx + MathF.Cos(dir + 1.2f) * r * 2.2f * pair, oy = cy + MathF.Sin(dir + 1.2f) * r * 2.2f * pair;
                for (int dy = -8; dy <= 8; dy++)
                    for (int dx = -8; dx <= 8; dx++)
                    {
                        float d = MathF.Sqrt(dx * dx + dy * dy);
                        float along = (dx * MathF.Cos(dir) + dy * MathF.Sin(dir)) / r;
                        float ring = 1f - MathF.Abs(d - r) / 1.4f;
                        if (ring <= 0 || along < -0.3f) continue;
                        int x = ((int)(ox + dx) % size + size) % size, y = ((int)(oy + dy) % size + size) % size;
                        hoof[y * size + x] = MathF.Max(hoof[y * size + x], ring);
                    }
            }
        }
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = x / (float)size, v = y / (float)size;
                float blades = Tiled(u, v, 64, 1) * 0.55f + Tiled(u, v, 128, 2) * 0.45f;
                float clumps = Tiled(u, v, 8, 3);
                float grass = 0.5f + (blades - 0.5f) * 0.9f + (clumps - 0.5f) * 0.5f;
                float grain = Tiled(u, v, 96, 4) * 0.6f + Tiled(u, v, 24, 5) * 0.4f;
                float pebble = SkyPainter.Hash(x, y, 6) > 0.985f ? 0.25f : 0f;
                float dirt = 0.5f + (grain - 0.5f) * 0.7f + pebble - hoof[y * size + x] * 0.3f;
                int o = (y * size + x) * 4;
                px[o] = (byte)Math.Clamp(grass * 255f, 0, 255);
                px[o + 1] = (byte)Math.Clamp(dirt * 255f, 0, 255);
                px[o + 2] = 128;
                px[o + 3] = 255;
            }
        return px;
    }

    /// <summary>Value noise on a <paramref name="cells"/> × cells lattice that wraps at the picture's edges.</summary>
    private static float Tiled(float u, float v, int cells, int seed)
    {
        float x = u * cells, y = v * cells;
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int x0 = ix % cells, y0 = iy % cells, x1 = (ix + 1) % cells, y1 = (iy + 1) % cells;
        float a = SkyPainter.Hash(x0, y0, seed), b = SkyPainter.Hash(x1, y0, seed), c = SkyPainter.Hash(x0, y1, seed), d = SkyPainter.Hash(x1, y1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Uploads it repeating, with mipmaps (no shimmer far away) picked nearest: software GL pays twice for blending two.</summary>
    public static Texture2D Load()
    {
        var tex = PictureTextures.UploadChain(PictureTextures.MipChain(Make(), Size, Size), Size, Size);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
        return tex;
    }
}
