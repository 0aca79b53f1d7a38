/*
 * Checks Mesh: the winding and normals of its primitive shapes, its bounds, the merging done by
 * Combine, the geometry its constructor refuses and the version that marks an edit. AssertWinding
 * serves both the primitives and the combined mesh, comparing each triangle's cross product with
 * its corner normals. Vector3Comparer lets xunit compare bounds within a small distance.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Desktop.Tests;

public sealed class MeshTests
{
    public static TheoryData<string> Primitives => new() { "box", "sphere", "cylinder", "cone", "capsule", "plane", "disc", "torus" };

    /// <summary>
    /// A name added to Primitives needs an arm here, because any name without one becomes a torus.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => Mesh.Box(1, 2, 3),
        "sphere" => Mesh.Sphere(0.5f),
        "cylinder" => Mesh.Cylinder(0.5f, 2f),
        "cone" => Mesh.Cone(0.6f, 0.2f, 1.5f),
        "capsule" => Mesh.Capsule(0.3f, 1.4f),
        "plane" => Mesh.Plane(4, 2, 3, 2),
        "disc" => Mesh.Disc(1f),
        _ => Mesh.Torus(1f, 0.25f),
    };

    /// <summary>Every triangle must face the way its normals do, in the world's (clockwise-front) winding, or culling eats it.</summary>
    [Theory, MemberData(nameof(Primitives))]
    public void PrimitivesAreWoundToFaceTheirNormals(string name)
    {
        var m = Make(name);
        AssertWinding(m);
        foreach (var n in m.Normals) Assert.InRange(n.Length(), 0.99f, 1.01f);
    }

    private static void AssertWinding(Mesh m)
    {
        int checkedTris = 0;
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            int a = m.Indices[i], b = m.Indices[i + 1], c = m.Indices[i + 2];
            var cross = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            // A triangle with next to no area has no usable direction, so it is passed over; the
            // count at the end makes sure that not all of them were.
            if (cross.LengthSquared() < 1e-12f) continue;
            var n = m.Normals[a] + m.Normals[b] + m.Normals[c];
            // With clockwise fronts the cross product points against the normals. Corners (0,0,0),
            // (1,0,0), (0,0,1) with normals along +Y give a cross of (0,-1,0) and a dot of -3,
            // which passes.
            Assert.True(Vector3.Dot(cross, n) < 0, $"{m.Name} triangle {i / 3} faces away from its normals");
            checkedTris++;
        }
        Assert.True(checkedTris > 0);
    }

    [Fact]
    public void BoundsEncloseTheMesh()
    {
        var m = Mesh.Capsule(0.5f, 3f);
        // The capsule's second argument is its whole height, caps included: 3 gives -1.5 to 1.5,
        // with no radius added.
        Assert.Equal(new Vector3(-0.5f, -1.5f, -0.5f), m.BoundsMin, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(0.5f, 1.5f, 0.5f), m.BoundsMax, new Vector3Comparer(1e-4f));
        foreach (var p in m.Positions) Assert.True(Vector3.Distance(p, m.BoundsCenter) <= m.BoundsRadius + 1e-4f);
    }

    [Fact]
    public void CombineMovesColoursAndKeepsMirroredPartsFacingOut()
    {
        var box = Mesh.Box(1, 1, 1);
        var red = new Vector4(1, 0, 0, 1);
        var blue = new Vector4(0, 0, 1, 0.5f);
        MeshPart[] parts =
        [
            new(box, Matrix4x4.CreateTranslation(10, 0, 0), red),
            new(box, Matrix4x4.CreateScale(-1, 2, 1) * Matrix4x4.CreateTranslation(0, 0, 5), blue),
        ];
        var m = Mesh.Combine(parts, "two");
        // Each box has 24 vertices, and the parts keep their order, which is why the colours below
        // split at 24. In the bounds, x reaches 10.5 through the first box, while y = ±1 and z =
        // 5.5 come from the second.
        Assert.Equal(48, m.VertexCount);
        Assert.Equal(new Vector3(-0.5f, -1f, -0.5f), m.BoundsMin, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(10.5f, 1f, 5.5f), m.BoundsMax, new Vector3Comparer(1e-4f));
        Assert.All(m.Colors!.Take(24), c => Assert.Equal(red, c));
        Assert.All(m.Colors!.Skip(24), c => Assert.Equal(blue, c));
        // Scaling x by -1 reverses the second box's winding, so Combine has to turn its triangles
        // back; transforming only positions and normals would fail here.
        AssertWinding(m); // the mirrored box included
    }

    [Fact]
    public void CombineMultipliesVertexColours()
    {
        var tinted = new Mesh("tri", [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY], [0, 2, 1],
            [new Vector4(0.5f, 1, 1, 1), Vector4.One, Vector4.One]);
        var m = Mesh.Combine([new MeshPart(tinted, Matrix4x4.Identity, new Vector4(0.5f, 0.5f, 1, 1))]);
        // Red is 0.5 × 0.5 = 0.25 and green 1 × 0.5 = 0.5: the part's colour scales the vertex's
        // own and does not replace it.
        Assert.Equal(new Vector4(0.25f, 0.5f, 1, 1), m.Colors![0]);
    }

    [Fact]
    public void CombiningPastTheVertexLimitIsRefused()
    {
        var s = Mesh.Sphere(1, 32, 32); // 1089 vertices
        // The whole-number division gives how many spheres still fit, and one more is the smallest
        // count that goes past the limit.
        var parts = Enumerable.Repeat(new MeshPart(s, Matrix4x4.Identity), Mesh.MaxVertices / s.VertexCount + 1).ToArray();
        var e = Assert.Throws<ArgumentException>(() => Mesh.Combine(parts, "too big"));
        Assert.Contains("too big", e.Message);
    }

    /// <summary>
    /// Each row breaks one rule: one normal for three vertices, two indices, index 3 where 2 is the
    /// last, one colour for three vertices. The key is text the message must contain.
    /// </summary>
    public static TheoryData<string, Func<Mesh>> BadMeshes => new()
    {
        { "normals", () => new Mesh("m", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ], [0, 1, 2]) },
        { "whole number of triangles", () => new Mesh("m", [Vector3.Zero, Vector3.UnitX], [Vector3.UnitZ, Vector3.UnitZ], [0, 1]) },
        { "outside", () => new Mesh("m", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 3]) },
        { "colours", () => new Mesh("m", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2], [Vector4.One]) },
    };

    [Theory, MemberData(nameof(BadMeshes))]
    public void BadGeometryIsRefusedWithAReason(string fragment, Func<Mesh> make)
    {
        var e = Assert.Throws<ArgumentException>(make);
        Assert.Contains(fragment, e.Message);
    }

    [Fact]
    public void EditingBumpsTheVersion()
    {
        var m = Mesh.Box(1, 1, 1);
        int v = m.Version;
        m.Positions[0] = new Vector3(5, 0, 0);
        // The position is written straight into the array, so this call is what must bring a
        // different version and bounds that reach the new x of 5.
        m.MarkChanged();
        Assert.NotEqual(v, m.Version);
        Assert.Equal(5f, m.BoundsMax.X);
    }
}

internal sealed class Vector3Comparer(float tol) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tol;
    /// <summary>
    /// Vectors that count as equal must hash alike, and a hash of the coordinates could not promise
    /// that within a tolerance, so all share one value.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
