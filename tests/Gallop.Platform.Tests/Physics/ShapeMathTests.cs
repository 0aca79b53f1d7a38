/*
 * Checks ShapeMath.Separation on shape pairs whose gaps can be worked out by hand, and
 * ShapeMath.SegmentAabbSq against dense sampling. Pairs supplies a name, the expected gap and the
 * expected normal, and Make builds the two shapes for that name, so a new case needs an entry in
 * both. The small builders turn centres, half extents and radii into PhysShape values.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Platform.Tests.Physics;

public class ShapeMathTests
{
    /// <summary>
    /// A sphere is a rounded segment whose two ends coincide.
    /// </summary>
    private static PhysShape Sphere(float x, float y, float z, float r) => PhysShape.Rounded(new(x, y, z), new(x, y, z), r);

    private static PhysShape Capsule(Vector3 a, Vector3 b, float r) => PhysShape.Rounded(a, b, r);

    /// <summary>
    /// Takes half extents, whereas BoxFrom is given the full size, hence the doubling. The rotation
    /// comes first in the product, so the box turns about its own centre and is then moved to c.
    /// </summary>
    private static PhysShape Box(Vector3 c, Vector3 half, float yawDeg = 0f)
    {
        var m = Matrix4x4.CreateFromQuaternion(MathX.Euler(0f, yawDeg, 0f)) * Matrix4x4.CreateTranslation(c);
        return PhysShape.BoxFrom(m, Vector3.Zero, half * 2f);
    }

    /// <summary>
    /// Expected values are signed: a positive number is the gap, a negative one the overlap depth.
    /// The normal points from the second shape toward the first. For "sphere-sphere gap", centres 3
    /// apart less two radii of 1 leave 1, along +X toward the first sphere.
    /// </summary>
    public static TheoryData<string, float, Vector3> Pairs()
    {
        // A box with half extent 1 turned by 45° reaches √2 along X, so "turned box-box edge"
        // leaves 3 - √2 - 0.5. The same length is the distance from the capsule's end (0, -1) to
        // the box corner (1, 0) in the corner case.
        float r2 = MathF.Sqrt(2f);
        return new()
        {
            { "sphere-sphere gap", 1f, Vector3.UnitX },
            { "sphere-sphere overlap", -0.5f, Vector3.UnitX },
            { "capsule-box side", 1f, -Vector3.UnitX },
            { "capsule-box below a corner", r2 - 0.5f, Vector3.Normalize(new Vector3(-1f, -1f, 0f)) },
            { "slanted capsule-box", 0.25f, Vector3.UnitY },
            { "turned box-sphere", 2f - r2 - 0.5f, Vector3.UnitX },
            { "box-box gap", 0.5f, -Vector3.UnitZ },
            { "box-box overlap", -0.25f, Vector3.UnitY },
            { "turned box-box edge", 3f - r2 - 0.5f, Vector3.UnitX },
            { "crossed capsules", 0.25f, Vector3.UnitY },
            { "capsule through a box", -1.5f, Vector3.UnitY },
        };
    }

    private static (PhysShape A, PhysShape B) Make(string name) => name switch
    {
        "sphere-sphere gap" => (Sphere(3f, 0f, 0f, 1f), Sphere(0f, 0f, 0f, 1f)),
        "sphere-sphere overlap" => (Sphere(1.5f, 0f, 0f, 1f), Sphere(0f, 0f, 0f, 1f)),
        "capsule-box side" => (Capsule(new(0f, -1f, 0f), new(0f, 1f, 0f), 0.5f), Box(new(2f, 0f, 0f), new(0.5f))),
        // The capsule's top end sits below-left of the box's lower-left edge.
        "capsule-box below a corner" => (Capsule(new(0f, -3f, 0f), new(0f, -1f, 0f), 0.5f), Box(new(1.5f, 0.5f, 0f), new(0.5f))),
        // Its low end hangs right above the box's top edge; every other point is higher.
        "slanted capsule-box" => (Capsule(new(-1f, 1f, 0f), new(3f, 3f, 0f), 0.25f), Box(Vector3.Zero, new(1f, 0.5f, 1f))),
        "turned box-sphere" => (Sphere(2f, 0f, 0f, 0.5f), Box(Vector3.Zero, new(1f), 45f)),
        "box-box gap" => (Box(Vector3.Zero, new(1f)), Box(new(0f, 0.3f, 2.5f), new(1f, 1f, 1f))),
        "box-box overlap" => (Box(new(0.2f, 1.75f, 0f), new(1f)), Box(Vector3.Zero, new(1f))),
        // A box turned 45° meets an upright one edge-first.
        "turned box-box edge" => (Box(new(3f, 0f, 0f), new(1f), 45f), Box(Vector3.Zero, new(0.5f))),
        "crossed capsules" => (Capsule(new(0f, 1f, -2f), new(0f, 1f, 2f), 0.25f), Capsule(new(-2f, 0f, 0f), new(2f, 0f, 0f), 0.5f)),
        "capsule through a box" => (Capsule(new(0f, -3f, 0f), new(0f, 3f, 0f), 0.5f), Box(Vector3.Zero, new(1f, 4f, 1f))),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Separation_and_normal_of_shape_pairs(string name, float expected, Vector3 normal)
    {
        var (a, b) = Make(name);
        float s = ShapeMath.Separation(a, b, out var n, out _);
        Assert.Equal(expected, s, 3);
        // The long capsule on the box's axis can leave equally well through any of four sides, at
        // 1 + 0.5 = 1.5 each, so no single normal is right and only the depth is compared.
        if (name != "capsule through a box") Assert.True(Vector3.Dot(n, normal) > 0.999f, $"normal {n}, expected {normal}");

        // Swapping the sides gives the same gap and the opposite normal.
        float back = ShapeMath.Separation(b, a, out var nb, out _);
        Assert.Equal(expected, back, 3);
        // This also runs for the capsule through the box: whichever of the equal sides is picked,
        // both argument orders must agree on it.
        Assert.True(Vector3.Dot(nb, -n) > 0.999f, $"swapped normal {nb} vs {n}");
    }

    [Fact]
    public void Segment_to_box_distance_matches_brute_force()
    {
        // The fixed seed gives the same 500 segments on each run of a given runtime, so a failure
        // can be repeated.
        var rng = new Random(7);
        var half = new Vector3(1f, 0.5f, 2f);
        for (int i = 0; i < 500; i++)
        {
            // Coordinates lie between -4 and 4 around a much smaller box, which mixes segments
            // that miss the box with ones that cross it.
            var a = new Vector3(Next(), Next(), Next()) * 4f;
            var b = new Vector3(Next(), Next(), Next()) * 4f;
            float exact = ShapeMath.SegmentAabbSq(a, b, half, out _, out _);
            float brute = float.PositiveInfinity;
            for (int k = 0; k <= 2000; k++)
            {
                var p = Vector3.Lerp(a, b, k / 2000f);
                // Clamping a point to the box gives the nearest point of the box, and the point
                // itself when it is inside, so a crossing segment scores zero.
                brute = MathF.Min(brute, Vector3.DistanceSquared(p, Vector3.Clamp(p, -half, half)));
            }
            // Both values are squared distances. Sampling can only overestimate the minimum, so
            // the exact value may exceed it by no more than rounding, while the other side has a
            // wider margin for a closest point that falls between two samples.
            Assert.True(exact <= brute + 1e-4f && exact >= brute - 0.02f, $"{a} {b}: {exact} vs {brute}");
        }

        float Next() => (float)(rng.NextDouble() * 2.0 - 1.0);
    }
}
