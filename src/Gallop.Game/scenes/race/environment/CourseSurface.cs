using System.Runtime.CompilerServices;
using System.Numerics;
using Gallop.Game.Track;

namespace Gallop.Game.Scenes.Race.Environment;

/// <summary>The grass under everything and the dirt ribbon of the track.</summary>
public static class CourseSurface
{
    /// <summary>The dirt sits this far above the grass so the two never flicker at a distance.</summary>
    public const float Lift = 0.05f;
    /// <summary>The most the ribbon's cross-sections are apart along the loop (closer in the bends).</summary>
    public const float RibbonStep = 10f;

    /// <summary>
    /// A square of grass around the course, big enough to reach the hills on the horizon, laid in tiles: fine ones
    /// (15 m squares) where they meet the grid's reach, where the eye sees the ground closely, coarse ones (70 m)
    /// beyond. The ground is flat, so where a fine tile meets a coarse one no crack opens.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Ground(MeshWriter w, CourseMap map, CourseTheme theme, float halfSize, CellGrid grid)
    {
        const float tile = 420f, fine = 15f, coarse = 70f;
        float band = map.Layout.RailOffset + 1.5f;
        var min = map.Centre - new Vector3(halfSize, 0, halfSize);
        int tiles = (int)MathF.Ceiling(halfSize * 2f / tile);
        for (int tz = 0; tz < tiles; tz++)
            for (int tx = 0; tx < tiles; tx++)
            {
                float x0 = tx * tile, z0 = tz * tile;
                float x1 = MathF.Min(x0 + tile, halfSize * 2f), z1 = MathF.Min(z0 + tile, halfSize * 2f);
                // The tile's nearest point to the grid's centre decides how finely it is cut.
                var c = grid.Centre - min;
                float nx = Math.Clamp(c.X, x0, x1) - c.X, nz = Math.Clamp(c.Z, z0, z1) - c.Z;
                float step = nx * nx + nz * nz < grid.Reach * grid.Reach ? fine : coarse;
                int cols = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / step));
                int rows = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / step));
                int first = w.VertexCount;
                for (int z = 0; z <= rows; z++)
                    for (int x = 0; x <= cols; x++)
                    {
                        var p = min + new Vector3(x0 + (x1 - x0) * x / cols, 0, z0 + (z1 - z0) * z / rows);
                        bool inside = map.Inside(p);
                        var col = inside && map.DistanceWithin(p, band) >= band ? theme.Infield : theme.Grass;
                        // Broad patches of lighter and darker grass, fading to a drier tone far out.
                        float n = Noise.Signed(p.X * 0.012f, p.Z * 0.012f);
                        col = Palette.Scale(col, 1f + n * 0.16f);
                        float far = Vector3.Distance(p, map.Centre) - map.Radius;
                        col = Palette.Mix(col, new Vector4(0.55f, 0.66f, 0.33f, 1f), (far - 150f) / 700f * 0.5f);
                        w.Vertex(p, Vector3.UnitY, col);
                    }
                int row = cols + 1;
                for (int z = 0; z < rows; z++)
                    for (int x = 0; x < cols; x++)
                    {
                        int a = first + z * row + x;
                        w.Quad(a, a + 1, a + row + 1, a + row, Vector3.UnitY);
                    }
            }
    }

    /// <summary>
    /// The dirt track: one ribbon along the centre line, the width of the track, with a darker edge band, a soft
    /// shoulder into the grass, and vertex-colour variation (worn racing lanes, damp patches).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Ribbon(MeshWriter w, TrackLayout layout)
    {
        var path = layout.Path;
        float half = layout.Width * 0.5f;
        ReadOnlySpan<float> across = [-half - 0.45f, -half, -half + 0.6f, -half * 0.75f, -half * 0.5f, -half * 0.25f, 0f, half * 0.25f, half * 0.5f, half * 0.75f, half - 0.6f, half, half + 0.45f];
        int cols = across.Length;
        var steps = PathSteps.Along(path, maxStep: RibbonStep);
        int n = steps.Count;
        int first = w.VertexCount;
        for (int i = 0; i < n; i++)
        {
            float d = steps[i];
            var p = path.PointAt(d);
            var r = path.RightAt(d);
            for (int k = 0; k < cols; k++)
            {
                float lat = across[k];
                float edge = MathF.Abs(lat) / half;
                Vector4 c;
                if (k == 0 || k == cols - 1) c = Palette.Scale(Palette.DirtDark, 0.85f);
                else if (k == 1 || k == cols - 2) c = Palette.DirtDark;
                else c = Palette.Mix(Palette.Dirt, Palette.DirtDark, (edge - 0.6f) * 0.8f);
                float patch = Noise.Signed(d * 0.05f, lat * 0.25f + 40f);
                float lane = Noise.Signed(d * 0.35f, lat * 1.3f);
                c = Palette.Scale(c, 1f + patch * 0.2f + lane * 0.1f);
                var v = p + r * lat;
                w.Vertex(new Vector3(v.X, k == 0 || k == cols - 1 ? 0.005f : Lift, v.Z), Vector3.UnitY, c);
            }
        }
        for (int i = 0; i < n; i++)
        {
            int a = first + i * cols;
            int b = first + (i + 1) % n * cols;
            for (int k = 0; k < cols - 1; k++)
                w.Quad(a + k, a + k + 1, b + k + 1, b + k, Vector3.UnitY);
        }
    }
}
