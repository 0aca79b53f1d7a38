using System.Runtime.CompilerServices;
using System.Numerics;
using Gallop.Game.Track;

namespace Gallop.Game.Scenes.Race.Environment;

/// <summary>The grass under everything and the dirt ribbon of the track.</summary>
public static class CourseSurface
{
    /// <summary>The dirt sits this far above the grass so the two never flicker at a distance.</summary>
    public const float Lift = 0.05f;
    /// <summary>Spacing of the ribbon's cross-sections along the loop.</summary>
    public const float RibbonStep = 2f;

    /// <summary>A square of grass around the course, big enough to reach the hills on the horizon.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Ground(MeshWriter w, CourseMap map, CourseTheme theme, float halfSize)
    {
        const int div = 96;
        float cell = halfSize * 2f / div;
        float band = map.Layout.RailOffset + 1.5f;
        w.Reserve((div + 1) * (div + 1));
        int first = w.VertexCount;
        for (int z = 0; z <= div; z++)
            for (int x = 0; x <= div; x++)
            {
                var p = map.Centre + new Vector3(-halfSize + x * cell, 0, -halfSize + z * cell);
                bool inside = map.Inside(p);
                var c = inside && map.DistanceWithin(p, band) >= band ? theme.Infield : theme.Grass;
                // Broad patches of lighter and darker grass, fading to a drier tone far out.
                float n = Noise.Signed(p.X * 0.012f, p.Z * 0.012f);
                c = Palette.Scale(c, 1f + n * 0.16f);
                float far = Vector3.Distance(p, map.Centre) - map.Radius;
                c = Palette.Mix(c, new Vector4(0.55f, 0.66f, 0.33f, 1f), (far - 150f) / 700f * 0.5f);
                w.Vertex(p, Vector3.UnitY, c);
            }
        int row = div + 1;
        for (int z = 0; z < div; z++)
            for (int x = 0; x < div; x++)
            {
                int a = first + z * row + x;
                w.Quad(a, a + 1, a + row + 1, a + row, Vector3.UnitY);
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
        int n = Math.Max(8, (int)MathF.Round(path.Length / RibbonStep));
        w.Reserve(n * cols);
        int first = w.VertexCount;
        for (int i = 0; i < n; i++)
        {
            float d = path.Length * i / n;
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
