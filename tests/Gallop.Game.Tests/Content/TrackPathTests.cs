/*
 * Checks the geometry of a closed track path: position and direction by distance, the nearest
 * distance for a point, sideways offsets and evenly spaced waypoints. Most tests run on a 50 m
 * circle, whose right answers are known, and on three shipped tracks with less regular shapes.
 * Distances are taken round the loop, so comparisons go through Wrap or LoopGap and not plain
 * subtraction. Several tests turn a distance into a point and back again, which ties PointAt,
 * OffsetPoint, ClosestDistance and LateralOffset to one another.
 */
using System.Numerics;
using Gallop.Game.Mission;
using Gallop.Game.Track;

namespace Gallop.Game.Tests.Content;

public class TrackPathTests
{
    static readonly GameContent Shipped = GameContent.Load(GameContent.DefaultFolder);

    public static TheoryData<string> Paths => new() { "circle", "meadow", "riverside", "highlands" };

    /// <summary>
    /// The circle is built anew on each call, while the other names return the path object shared
    /// through the loaded content.
    /// </summary>
    static TrackPath PathOf(string name) =>
        name == "circle" ? new TrackPath(Fixtures.Circle(50f, 16)) : Shipped.Tracks[name].Path;

    /// <summary>
    /// Gives the shorter way round between two distances. On a 300 m loop, 299 and 2 wrap to a
    /// difference of 297, and the smaller of 297 and 3 is 3. A plain difference would report a
    /// large error for two points that lie side by side across distance 0.
    /// </summary>
    static float LoopGap(TrackPath path, float a, float b)
    {
        float d = path.Wrap(a - b);
        return MathF.Min(d, path.Length - d);
    }

    [Theory, MemberData(nameof(Paths))]
    public void Loop_is_closed_smooth_and_parameterised_by_distance(string name)
    {
        TrackPath path = PathOf(name);
        Assert.Equal(path.PointAt(0f), path.PointAt(path.Length));
        Assert.True(Vector3.Distance(path.PointAt(-3f), path.PointAt(path.Length - 3f)) < 1e-3f);
        // The tolerance is wider here because rounding grows with the size of the distance being
        // wrapped.
        Assert.True(Vector3.Distance(path.PointAt(2.5f * path.Length), path.PointAt(0.5f * path.Length)) < 1e-2f);

        const float step = 0.2f;
        // The walk starts 1 m before distance 0 and ends 1 m past the full length, so the seam is
        // crossed at both ends.
        Vector3 previous = path.PointAt(-1f);
        Vector3 previousTangent = path.TangentAt(-1f);
        for (float d = -1f + step; d <= path.Length + 1f; d += step)
        {
            Vector3 p = path.PointAt(d);
            float moved = Vector3.Distance(previous, p);
            // Each 0.2 m step must move the point between 0.194 and 0.202 m, which shows that the
            // parameter is true distance and not raw curve time.
            Assert.True(moved > step * 0.97f && moved < step * 1.01f, $"{name}: moved {moved} m for {step} m at {d}");
            Vector3 tangent = path.TangentAt(d);
            // Rounding can push the dot product of two unit vectors just past 1, where Acos
            // returns NaN; the clamp prevents that.
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(previousTangent, tangent), -1f, 1f));
            // A turn of 0.02 rad in 0.2 m matches a bend of 10 m radius, so a kink shows up as a
            // jump while ordinary bends pass.
            Assert.True(turn < 0.02f, $"{name}: direction jumps {turn} rad at {d}");
            // The tangent is the direction the points actually move in.
            Assert.True(Vector3.Dot(Vector3.Normalize(p - previous), tangent) > 0.999f, $"{name}: tangent off at {d}");
            previous = p;
            previousTangent = tangent;
        }
    }

    [Theory, MemberData(nameof(Paths))]
    public void Loop_passes_through_every_control_point(string name)
    {
        TrackPath path = PathOf(name);
        foreach (Vector3 c in path.ControlPoints)
            Assert.True(Vector3.Distance(c, path.PointAt(path.ClosestDistance(c, -1f))) < 0.02f, $"{name}: misses {c}");
        // Distance 0 is pinned to the first control point, so reordering the points of a layout
        // shifts all distances stored in it.
        Assert.True(Vector3.Distance(path.ControlPoints[0], path.PointAt(0f)) < 1e-3f);
    }

    [Fact]
    public void Circle_length_and_shape_match_the_circle()
    {
        var path = new TrackPath(Fixtures.Circle(50f, 16));
        // The allowance is 0.3 percent of the circumference, about 0.94 m in 314 m.
        Assert.Equal(MathF.Tau * 50f, path.Length, 0.003f * MathF.Tau * 50f);
        for (float d = 0f; d < path.Length; d += 1.3f)
            Assert.Equal(50f, new Vector2(path.PointAt(d).X, path.PointAt(d).Z).Length(), 0.2f);
    }

    [Theory, MemberData(nameof(Paths))]
    public void ClosestDistance_round_trips_PointAt_on_and_beside_the_line(string name)
    {
        TrackPath path = PathOf(name);
        for (float d = 0f; d < path.Length; d += 3.7f)
        {
            foreach (float lateral in new[] { -5f, 0f, 4f })
            {
                // Offsets on both sides are tried, since a point beside the line must lead back to
                // the same distance as a point on it.
                Vector3 p = path.OffsetPoint(d, lateral);
                // Good hint, hint a little behind, no hint, and a hint on the far side of the loop.
                foreach (float hint in new[] { d, d - 10f, -1f, d + path.Length / 2f })
                {
                    float found = path.ClosestDistance(p, hint);
                    Assert.True(found >= 0f && found < path.Length);
                    // For d = 0 the search may answer just under the full length, which is right;
                    // LoopGap counts that as close.
                    Assert.True(LoopGap(path, found, d) < 0.05f, $"{name}: {d} m lateral {lateral} hint {hint} gave {found}");
                }
                Assert.Equal(lateral, path.LateralOffset(p, d), 0.01f);
            }
        }
    }

    [Theory, MemberData(nameof(Paths))]
    public void ClosestDistance_without_a_hint_finds_the_nearest_point_from_anywhere(string name)
    {
        // Points scattered over the course and well beyond it, checked against a dense walk of the whole loop.
        TrackPath path = PathOf(name);
        // Sampling at 5 cm makes the brute-force answer miss the true nearest point by at most 2.5
        // cm along the line.
        var walk = new Vector3[(int)(path.Length / 0.05f)];
        for (int i = 0; i < walk.Length; i++) walk[i] = path.PointAt(i * 0.05f);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var w in walk) { min = Vector3.Min(min, w); max = Vector3.Max(max, w); }
        // The fixed seed gives the same 200 points on each run, so a failure can be repeated.
        var rng = new Random(5);
        for (int k = 0; k < 200; k++)
        {
            // Points are spread over the track's bounding box, widened by 60 m on each side and by
            // 5 m above and below.
            var p = new Vector3(
                min.X - 60f + (float)rng.NextDouble() * (max.X - min.X + 120f),
                min.Y - 5f + (float)rng.NextDouble() * (max.Y - min.Y + 10f),
                min.Z - 60f + (float)rng.NextDouble() * (max.Z - min.Z + 120f));
            float nearest = float.MaxValue;
            foreach (var w in walk) nearest = MathF.Min(nearest, Vector3.Distance(p, w));
            float found = Vector3.Distance(p, path.PointAt(path.ClosestDistance(p, -1f)));
            // The check is one-sided: an answer closer than the sampled walk is fine, as the true
            // nearest point may fall between samples.
            Assert.True(found <= nearest + 0.02f, $"{name}: from {p} found a point {found} m away, the nearest is {nearest} m");
        }
    }

    [Theory, MemberData(nameof(Paths))]
    public void RightAt_is_a_flat_unit_vector_across_the_direction_of_travel(string name)
    {
        TrackPath path = PathOf(name);
        for (float d = 0f; d < path.Length; d += 2.9f)
        {
            Vector3 right = path.RightAt(d);
            Vector3 tangent = path.TangentAt(d);
            // Unit length and zero height keep a lateral offset in true metres and level, even
            // where the track climbs.
            Assert.Equal(1f, right.Length(), 1e-4f);
            Assert.Equal(0f, right.Y);
            Assert.Equal(0f, Vector3.Dot(right, tangent), 1e-4f);
            // right = up × forward, so forward × right is up; the mirror image (a left vector) gives down.
            Assert.True(Vector3.Cross(tangent, right).Y > 0.99f, $"{name}: right points left at {d}");
        }
    }

    [Fact]
    public void Right_is_plus_X_when_heading_plus_Z_and_points_out_of_a_left_hand_bend()
    {
        var circle = new TrackPath(Fixtures.Circle(50f, 16));
        // Distance 0 is at (50, 0, 0) heading +Z.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 1f), circle.TangentAt(0f)) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), circle.RightAt(0f)) < 1e-3f);
        for (float d = 0f; d < circle.Length; d += 10f)
        {
            // The circle is centred on the origin, so the normalised position is itself the
            // outward direction.
            Vector3 outward = Vector3.Normalize(circle.PointAt(d));
            Assert.True(Vector3.Dot(circle.RightAt(d), outward) > 0.999f, $"right points inward at {d}");
        }

        // The meadow's home straight runs along x = 42 heading +Z.
        TrackPath meadow = Shipped.Tracks["meadow"].Path;
        Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), meadow.RightAt(20f)) < 1e-3f);
    }

    [Theory]
    [InlineData("circle", 0f, 10f, 0f)]
    [InlineData("meadow", 3f, 8f, 12f)]
    [InlineData("riverside", -5f, 8f, 900f)]
    [InlineData("highlands", 1.8f, 7f, -20f)]
    public void Waypoints_are_evenly_spaced_round_one_lap_on_their_lane(string name, float lane, float spacing, float start)
    {
        TrackPath path = PathOf(name);
        // The leftover point makes sure Waypoints replaces the contents of the list; if it only
        // added to them, the count below would be one too high.
        var points = new List<Vector3> { new(999f, 999f, 999f) };
        path.Waypoints(lane, spacing, points, start);

        // Spacing is a wish, adjusted so that a whole number of steps fills the lap. On the circle
        // 314 / 10 = 31.4 rounds to 31 waypoints, each about 10.13 m from the next.
        int expected = (int)MathF.Round(path.Length / spacing);
        Assert.Equal(expected, points.Count);
        float step = path.Length / expected;
        Assert.InRange(step, spacing * 0.9f, spacing * 1.1f);
        float previous = path.ClosestDistance(points[0], start);
        // The start may be negative, as in the highlands row, while the distance found is within
        // the lap, so the two are compared round the loop.
        Assert.True(LoopGap(path, previous, start) < 0.05f);
        for (int i = 0; i < points.Count; i++)
        {
            // The previous waypoint's distance serves as the hint, and the wrapped difference
            // stays one step long even where the route crosses distance 0.
            float d = path.ClosestDistance(points[i], previous);
            if (i > 0) Assert.Equal(step, path.Wrap(d - previous), 0.05f);
            Assert.Equal(lane, path.LateralOffset(points[i], d), 0.02f);
            previous = d;
        }
        // The route closes: from the last waypoint one more step brings it back to the first.
        Assert.Equal(step, path.Wrap(start - previous), 0.05f);
    }
}
