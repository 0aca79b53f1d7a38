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
    /// Half the side of the grass square for a course: at least <paramref name="reach"/>, in whole cells of the grid,
    /// so the ground's tiles line up with the cells.
    /// </summary>
    public static float GroundHalfSize(float reach, CellGrid grid) => MathF.Ceiling(reach / grid.Size) * grid.Size;

    /// <summary>
    /// A square of grass around the course (<paramref name="halfSize"/> from <see cref="GroundHalfSize"/>), big enough
    /// to reach the hills on the horizon, laid in tiles: fine ones (15 m squares) where they meet the grid's reach,
    /// where the eye sees the ground closely, coarse ones beyond. A cell seen from afar draws its fine tiles merged
    /// three by three: their colour patches are a few pixels there, and a software rasteriser spends as much on a
    /// small front-facing triangle as on a big one. Merged tiles never cross a cell's edge, so the near and the far
    /// ground of neighbouring cells meet without a gap; the ground is flat, so no crack opens where sizes meet.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Ground(MeshWriter w, CourseMap map, CourseTheme theme, float halfSize, CellGrid grid)
    {
        // A square is a whole number of cells, of merged tiles and of fine ones, so all three line up.
        const float tile = 450f, fine = 15f, coarse = 70f;
        const int merge = 3, fineCols = (int)(tile / fine);
        float band = map.Layout.RailOffset + 1.5f;
        var min = map.Centre - new Vector3(halfSize, 0, halfSize);
        int tiles = (int)MathF.Ceiling(halfSize * 2f / tile);
        for (int tz = 0; tz < tiles; tz++)
            for (int tx = 0; tx < tiles; tx++)
            {
                float x0 = tx * tile, z0 = tz * tile;
                float x1 = MathF.Min(x0 + tile, halfSize * 2f), z1 = MathF.Min(z0 + tile, halfSize * 2f);
                // The square's nearest point to the grid's centre decides how finely it is cut.
                var c = grid.Centre - min;
                float nx = Math.Clamp(c.X, x0, x1) - c.X, nz = Math.Clamp(c.Z, z0, z1) - c.Z;
                if (nx * nx + nz * nz >= grid.Reach * grid.Reach)
                {
                    int n = Math.Max(1, (int)MathF.Ceiling((x1 - x0) / coarse)), m = Math.Max(1, (int)MathF.Ceiling((z1 - z0) / coarse));
                    Grid(w, map, theme, band, min + new Vector3(x0, 0, z0), (x1 - x0) / n, (z1 - z0) / m, n, m);
                    continue;
                }
                int cols = Math.Min(fineCols, (int)MathF.Round((x1 - x0) / fine)), rows = Math.Min(fineCols, (int)MathF.Round((z1 - z0) / fine));
                var origin = min + new Vector3(x0, 0, z0);
                w.Detail = Detail.Near;
                Grid(w, map, theme, band, origin, fine, fine, cols, rows);
                w.Detail = Detail.Far;
                for (int bz = 0; bz < rows; bz += merge)
                    for (int bx = 0; bx < cols; bx += merge)
                    {
                        int bw = Math.Min(merge, cols - bx), bh = Math.Min(merge, rows - bz);
                        var at = origin + new Vector3(bx * fine, 0, bz * fine);
                        if (OneCell(grid, at, bw, bh, fine)) Grid(w, map, theme, band, at, bw * fine, bh * fine, 1, 1);
                        else Grid(w, map, theme, band, at, fine, fine, bw, bh);
                    }
                w.Detail = Detail.All;
            }
    }

    /// <summary>
    /// Whether a block of fine tiles and the two triangles it becomes when merged all fall in one cell (the grid
    /// places a triangle by its centre); where the coarse cells' round edge runs through a block, it stays fine.
    /// </summary>
    private static bool OneCell(CellGrid grid, Vector3 at, int cols, int rows, float step)
    {
        var cell = grid.CellOf(at + new Vector3(step * 0.5f, 0, step * 0.5f));
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < cols; x++)
                if (grid.CellOf(at + new Vector3((x + 0.5f) * step, 0, (z + 0.5f) * step)) != cell) return false;
        float w = cols * step, h = rows * step;
        // The quad a-b-c-d splits into a-b-c and a-c-d: their centres.
        return grid.CellOf(at + new Vector3(w * 2f / 3f, 0, h / 3f)) == cell && grid.CellOf(at + new Vector3(w / 3f, 0, h * 2f / 3f)) == cell;
    }

    /// <summary>A grid of <paramref name="cols"/> × <paramref name="rows"/> grass tiles from <paramref name="at"/>, sharing corners.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Grid(MeshWriter w, CourseMap map, CourseTheme theme, float band, Vector3 at, float stepX, float stepZ, int cols, int rows)
    {
        int first = w.VertexCount;
        for (int z = 0; z <= rows; z++)
            for (int x = 0; x <= cols; x++)
            {
                var p = at + new Vector3(x * stepX, 0, z * stepZ);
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

    /// <summary>
    /// The dirt track: one ribbon along the centre line, the width of the track, with a darker edge band, a soft
    /// shoulder into the grass, and vertex-colour variation (worn racing lanes, damp patches). From afar a stretch is
    /// five strips across instead of twelve (its lanes are a pixel or two there), where that stretch lies in one cell.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Ribbon(MeshWriter w, TrackLayout layout, CellGrid grid)
    {
        var path = layout.Path;
        float half = layout.Width * 0.5f;
        ReadOnlySpan<float> across = [-half - 0.45f, -half, -half + 0.6f, -half * 0.75f, -half * 0.5f, -half * 0.25f, 0f, half * 0.25f, half * 0.5f, half * 0.75f, half - 0.6f, half, half + 0.45f];
        ReadOnlySpan<int> coarse = [0, 1, 6, 11, 12]; // the columns kept from afar: shoulders, edges, centre
        int cols = across.Length;
        var steps = PathSteps.Along(path, maxStep: RibbonStep);
        int n = steps.Count;
        var at = new Vector3[n * cols];
        var colour = new Vector4[n * cols];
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
                at[i * cols + k] = new Vector3(v.X, k == 0 || k == cols - 1 ? 0.005f : Lift, v.Z);
                colour[i * cols + k] = c;
            }
        }

        w.Detail = Detail.Near;
        int first = w.VertexCount;
        for (int v = 0; v < at.Length; v++) w.Vertex(at[v], Vector3.UnitY, colour[v]);
        for (int i = 0; i < n; i++)
        {
            int a = first + i * cols;
            int b = first + (i + 1) % n * cols;
            for (int k = 0; k < cols - 1; k++)
                w.Quad(a + k, a + k + 1, b + k + 1, b + k, Vector3.UnitY);
        }

        w.Detail = Detail.Far;
        for (int i = 0; i < n; i++)
        {
            int a = i * cols, b = (i + 1) % n * cols;
            bool merge = OneCell(grid, at, a, b, cols, coarse);
            var keep = merge ? coarse : AllColumns.AsSpan(0, cols);
            int o = w.VertexCount;
            foreach (int k in keep) w.Vertex(at[a + k], Vector3.UnitY, colour[a + k]);
            foreach (int k in keep) w.Vertex(at[b + k], Vector3.UnitY, colour[b + k]);
            for (int k = 0; k < keep.Length - 1; k++)
                w.Quad(o + k, o + k + 1, o + keep.Length + k + 1, o + keep.Length + k, Vector3.UnitY);
        }
        w.Detail = Detail.All;
    }

    private static readonly int[] AllColumns = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12];

    /// <summary>Whether every triangle of a ribbon stretch, near and merged alike, falls in one cell.</summary>
    private static bool OneCell(CellGrid grid, Vector3[] at, int a, int b, int cols, ReadOnlySpan<int> coarse)
    {
        var cell = grid.CellOf((at[a] + at[a + 1] + at[b + 1]) / 3f);
        for (int k = 0; k < cols - 1; k++)
            if (!Same(grid, cell, at, a + k, a + k + 1, b + k + 1, b + k)) return false;
        for (int j = 0; j < coarse.Length - 1; j++)
            if (!Same(grid, cell, at, a + coarse[j], a + coarse[j + 1], b + coarse[j + 1], b + coarse[j])) return false;
        return true;
    }

    // A quad p-q-r-s is written as the triangles p-q-r and p-r-s.
    private static bool Same(CellGrid grid, (int, int, bool) cell, Vector3[] at, int p, int q, int r, int s) =>
        grid.CellOf((at[p] + at[q] + at[r]) / 3f) == cell && grid.CellOf((at[p] + at[r] + at[s]) / 3f) == cell;
}
