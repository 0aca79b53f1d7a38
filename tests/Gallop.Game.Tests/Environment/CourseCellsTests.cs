/*
 * Checks how course geometry is cut into grid cells and given a cheaper far level. The first three
 * tests feed hand-placed triangles through MeshWriter, by way of Split or Emit, and check cell
 * membership, the vertex limit and the switch between levels. The others build geometry for
 * shipped missions: path sampling alone, then the ground and the track ribbon split by a grid
 * fitted to the course. Those last two rely on Area, which sums a cell's surface and checks its
 * winding on the way, so that near and far can be compared by coverage.
 */
using System.Numerics;
using Gallop.Game.Scenes.Race;
using Gallop.Game.Scenes.Race.Environment;
using Gallop.Platform;

namespace Gallop.Game.Tests.Environment;

/// <summary>The course's static geometry cut into cells by area, with a cheaper level of detail from afar.</summary>
public class CourseCellsTests
{
    /// <summary>
    /// The centre lies off the origin, so cell edges do too: x = 10 + 50 = 60 is one, which the
    /// spots at 59.9 and 60.1 straddle. The distances 99 and 101 in the level-of-detail test
    /// bracket NearDistance, so changing it here means changing them.
    /// </summary>
    private static readonly CellGrid Grid = new(new Vector3(10, 0, -20), Size: 50f, Reach: 200f, FarSize: 300f, NearDistance: 100f);

    /// <summary>A small triangle (about 1 m) centred on <paramref name="at"/>.</summary>
    private static void Tri(MeshWriter w, Vector3 at)
    {
        // The offsets cancel out (x: -0.5 + 0.5 + 0, z: -0.3 - 0.3 + 0.6), which puts the centroid
        // on the given point. The cell is picked by centroid, so the point alone decides where the
        // triangle goes.
        int a = w.Vertex(at + new Vector3(-0.5f, 0, -0.3f), Vector3.UnitY, Vector4.One);
        int b = w.Vertex(at + new Vector3(0.5f, 0, -0.3f), Vector3.UnitY, Vector4.One);
        int c = w.Vertex(at + new Vector3(0, 0, 0.6f), Vector3.UnitY, Vector4.One);
        w.Tri(a, b, c, Vector3.UnitY);
    }

    /// <summary>
    /// Works from the finished mesh, not from what was fed in: triangle t owns the index entries 3t
    /// to 3t + 2.
    /// </summary>
    private static Vector3 Centroid(Mesh m, int t) =>
        (m.Positions[m.Indices[t * 3]] + m.Positions[m.Indices[t * 3 + 1]] + m.Positions[m.Indices[t * 3 + 2]]) / 3f;

    [Fact]
    public void Every_triangle_lands_once_in_the_cell_its_centre_is_in_and_far_levels_swap_near_props_for_stand_ins()
    {
        var w = new MeshWriter("Test");
        // Points on both sides of cell edges, of the grid's centre and of the reach, far out in every quarter.
        Vector3[] spots =
        [
            new(10, 0, -20), new(9.9f, 0, -20.1f), new(59.9f, 0, 29.9f), new(60.1f, 0, 30.1f), new(-40, 0, -70),
            new(180, 0, -20), new(260, 0, -20), new(-500, 0, 400), new(700, 0, -650), new(10, 0, 215),
        ];
        var kinds = new[] { Detail.All, Detail.Near, Detail.Far };
        foreach (var p in spots)
            foreach (var kind in kinds)
            {
                // Detail is state on the writer that applies to the triangles added after it, so
                // it has to be set before Tri.
                w.Detail = kind;
                Tri(w, p);
            }

        var cells = w.Split(Grid);
        Assert.Equal(0, w.VertexCount); // the writer is cleared
        // A repeated key would mean that one cell's triangles were spread over two entries.
        Assert.Equal(cells.Count, cells.Select(c => c.Key).Distinct().Count());
        int near = 0, far = 0;
        foreach (var cell in cells)
        {
            Assert.NotEmpty(cell.Far); // every spot has near-only and far-only pieces
            // The number paired with each list is only a tag that picks the counter: 0 for near, 1
            // for far.
            foreach (var (meshes, count) in new[] { (cell.Near, 0), (cell.Far, 1) })
                foreach (var m in meshes)
                    for (int t = 0; t < m.TriangleCount; t++)
                    {
                        Assert.Equal(cell.Key, Grid.CellOf(Centroid(m, t)));
                        if (count == 0) near++; else far++;
                    }
        }
        // Near: the all-distance and near-only pieces; far: the all-distance and far-only ones.
        Assert.Equal(spots.Length * 2, near);
        // Ten spots with three kinds each make 30 triangles. The far lists hold the All and Far
        // ones, 20 in total, so a lost or doubled triangle shows up here.
        Assert.Equal(spots.Length * 2, far);
        // Both cell sizes must occur: the spot at the grid's centre falls in a fine cell, while
        // (700, -650) is over 600 m out on both axes, past the reach of 200, and falls in a coarse
        // one.
        Assert.Contains(cells, c => c.Key.Coarse);
        Assert.Contains(cells, c => !c.Key.Coarse);
    }

    [Fact]
    public void A_cell_over_the_index_limit_is_split_and_one_without_props_has_no_far_level()
    {
        var w = new MeshWriter("Big");
        // Gives 23,000 × 3 = 69,000 vertices, enough to need a second mesh. The remainders wrap
        // the positions into x 11 to 50 and z -19 to 20, inside one 50 m cell, so only the vertex
        // count can force the split.
        for (int i = 0; i < 23_000; i++) Tri(w, new Vector3(11 + i % 40, 0, -19 + i / 40 % 40));
        var cells = w.Split(Grid);
        var cell = Assert.Single(cells);
        Assert.True(cell.Near.Count >= 2);
        Assert.All(cell.Near, m => Assert.True(m.VertexCount <= Mesh.MaxVertices));
        Assert.Equal(23_000, cell.Near.Sum(m => m.TriangleCount));
        // Without near-only or far-only pieces both levels would be equal, so the far list stays
        // empty and the near meshes serve at any distance.
        Assert.Empty(cell.Far);
    }

    [Theory]
    [InlineData(30f, false)]   // well inside the near distance
    [InlineData(99f, false)]
    [InlineData(101f, true)]
    [InlineData(400f, true)]
    public void A_cell_draws_its_far_level_once_the_eye_is_past_the_near_distance(float distance, bool far)
    {
        var world = new World();
        List<MeshRenderer> made = null!;
        // The list is filled inside the callback, which has to have run by the time Build returns,
        // as the next line reads it.
        world.Build(() =>
        {
            var w = new MeshWriter("Lod");
            Tri(w, new Vector3(20, 0, -10));
            // The near level gets both triangles and the far level only the first, so a triangle
            // count of 2 or 1 tells which mesh was chosen.
            w.Detail = Detail.Near;
            Tri(w, new Vector3(22, 0, -10));
            made = w.Emit(world, world.CreateObject("Root"), Grid);
        });
        var r = Assert.Single(made);
        // The distance is measured from the middle of the cell, not from the triangles, so the eye
        // is placed relative to that point.
        var middle = Grid.MiddleOf(Grid.CellOf(new Vector3(20, 0, -10)));
        float projection = 1f / MathF.Tan(30f * MathF.PI / 180f); // a 60° field of view
        var mesh = r.MeshFor(middle + new Vector3(0, 0, distance), projection);
        Assert.NotNull(mesh);
        Assert.Equal(far ? 1 : 2, mesh.TriangleCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12)]
    public void Loop_geometry_is_sampled_finely_in_bends_and_sparsely_on_straights(int level)
    {
        var content = RaceScene.Content;
        var path = content.TrackOf(content.Missions.Missions[level - 1]).Path;
        // A new section is due when either limit is reached: the 3° turn governs in bends, the 12
        // m length on straights.
        var steps = PathSteps.Along(path, maxTurnDegrees: 3f, maxStep: 12f);
        Assert.Equal(0f, steps[0]);
        for (int i = 0; i < steps.Count; i++)
        {
            // The path is a loop: the last section ends at the path's length, and the remainder
            // two lines down turns that end into distance 0 for the tangent.
            float a = steps[i], b = i + 1 < steps.Count ? steps[i + 1] : path.Length;
            Assert.True(b > a && b - a <= 12f + 1e-3f, $"step {i}: {a:0.0} to {b:0.0}");
            var ta = path.TangentAt(a); var tb = path.TangentAt(b % path.Length);
            ta.Y = tb.Y = 0;
            // Heights were zeroed, so slopes don't count as turning. The clamp matters because
            // rounding can push the dot product of two unit vectors just above 1, where Acos gives
            // NaN and the assertion would fail.
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(ta), Vector3.Normalize(tb)), -1f, 1f)) * 180f / MathF.PI;
            Assert.True(turn <= 3.5f, $"step {i} at {a:0.0} m turns {turn:0.0}°");
        }
        // Sections must average more than 2 m: a 1,000 m loop may use at most 499.
        Assert.True(steps.Count < path.Length / 2f, $"{steps.Count} sections for {path.Length:0} m");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void The_ground_tiles_cover_the_whole_square_once_facing_up_near_and_far(int level)
    {
        var content = RaceScene.Content;
        var layout = content.TrackOf(content.Missions.Missions[level - 1]);
        var map = new CourseMap(layout);
        var grid = CellGrid.ForCourse(map.Centre, map.Radius);
        float half = CourseSurface.GroundHalfSize(map.Radius + 700f, grid);
        var w = new MeshWriter("Ground");
        CourseSurface.Ground(w, map, CourseTheme.For(layout.Name), half, grid);
        double nearArea = 0, farArea = 0;
        int fine = 0, coarse = 0, nearTriangles = 0, farTriangles = 0;
        foreach (var cell in w.Split(grid))
        {
            if (cell.Key.Coarse) coarse++; else fine++;
            // A cell draws its near meshes or its far ones (its near ones when it has no far level): each must cover
            // exactly the cell's share of the square, or neighbours at different levels leave holes or overlap.
            var far = cell.Far.Count > 0 ? cell.Far : cell.Near;
            int n = 0, f = 0;
            double cellNear = Area(cell.Near, ref n), cellFar = Area(far, ref f);
            if (!cell.Key.Coarse) { nearTriangles += n; farTriangles += f; }
            // The tolerance is relative plus a small absolute part, so slivers of cells don't fail
            // on rounding: 2,500 m² allows about 0.25 m².
            Assert.Equal(cellNear, cellFar, cellNear * 1e-4 + 1e-3);
            nearArea += cellNear;
            farArea += cellFar;
        }
        // The square runs from -half to +half on both axes, so its area is (2 × half)².
        Assert.Equal(4.0 * half * half, nearArea, 4.0 * half * half * 1e-4);
        Assert.Equal(4.0 * half * half, farArea, 4.0 * half * half * 1e-4);
        Assert.True(fine > 0 && coarse > 0, $"{fine} fine and {coarse} coarse cells");
        // From afar the fine tiles are merged (nine to one where a block lies in one cell, round the edge of the reach
        // they stay fine): far fewer triangles.
        Assert.True(farTriangles * 4 < nearTriangles, $"{farTriangles} far triangles for {nearTriangles} near ones");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(12)]
    public void The_track_from_afar_covers_what_it_covers_near_in_every_cell_with_fewer_strips(int level)
    {
        var content = RaceScene.Content;
        var layout = content.TrackOf(content.Missions.Missions[level - 1]);
        var map = new CourseMap(layout);
        var grid = CellGrid.ForCourse(map.Centre, map.Radius);
        var w = new MeshWriter("Track");
        CourseSurface.Ribbon(w, layout, grid);
        int nearTriangles = 0, farTriangles = 0;
        double total = 0;
        foreach (var cell in w.Split(grid))
        {
            // There is no fallback to the near meshes here, unlike for the ground: a cell of any
            // real size with an empty far list has area 0 and fails the comparison.
            double near = Area(cell.Near, ref nearTriangles), far = Area(cell.Far, ref farTriangles);
            Assert.Equal(near, far, near * 1e-4 + 1e-3);
            total += near;
        }
        // The ribbon's area is about its length times its width with the shoulders.
        Assert.Equal(layout.Path.Length * (layout.Width + 0.9), total, layout.Path.Length * (layout.Width + 0.9) * 0.05);
        Assert.True(farTriangles * 2 < nearTriangles, $"{farTriangles} far triangles for {nearTriangles} near ones");
    }

    /// <summary>
    /// Adds to the caller's triangle counter instead of resetting it, so one counter can run over
    /// many cells.
    /// </summary>
    private static double Area(List<Mesh> meshes, ref int triangles)
    {
        double area = 0;
        foreach (var m in meshes)
            for (int t = 0; t < m.TriangleCount; t++)
            {
                var a = m.Positions[m.Indices[t * 3]];
                var b = m.Positions[m.Indices[t * 3 + 1]];
                var c = m.Positions[m.Indices[t * 3 + 2]];
                var n = Vector3.Cross(b - a, c - a);
                Assert.True(n.Y < 0, $"a ground triangle at {a} faces down"); // clockwise from above: the front is up
                // The cross product's length is the area of the parallelogram on the two edges,
                // twice the triangle's. A degenerate triangle has a zero product and already fails
                // the check above.
                area += n.Length() / 2.0;
                triangles++;
            }
        return area;
    }
}
