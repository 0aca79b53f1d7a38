using System.Numerics;
using Gallop.Platform;

namespace Gallop.Platform.Tests.Rendering;

public sealed class FacingTests
{
    /// <summary>Two boxes, one turned a little (its faces are not on the axes) and a sphere: all three kinds of run.</summary>
    private static Mesh Fixture()
    {
        var box = Mesh.Box(1, 1, 1);
        MeshPart[] parts =
        [
            MeshPart.At(box, new Vector3(3, 0.5f, 0), Quaternion.Identity, new Vector3(2, 1, 0.5f), Vector4.One),
            MeshPart.At(box, new Vector3(-4, 1, 6), Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0), Vector3.One, Vector4.One),
            MeshPart.At(Mesh.Sphere(0.5f, 8, 6), new Vector3(0, 2, -5), Quaternion.Identity, Vector3.One, Vector4.One),
        ];
        return Mesh.Combine(parts);
    }

    private static (Vector3, Vector3, Vector3)[] Triangles(Mesh m)
    {
        var t = new (Vector3, Vector3, Vector3)[m.TriangleCount];
        for (int i = 0; i < t.Length; i++)
            t[i] = (m.Positions[m.Indices[i * 3]], m.Positions[m.Indices[i * 3 + 1]], m.Positions[m.Indices[i * 3 + 2]]);
        return t;
    }

    private static bool FacesEye((Vector3 A, Vector3 B, Vector3 C) t, Vector3 eye) =>
        Vector3.Dot(-Vector3.Cross(t.B - t.A, t.C - t.A), eye - t.A) > 0;

    [Fact]
    public void GroupingKeepsEveryTriangleWithItsWindingAndCoversTheIndices()
    {
        var m = Fixture();
        var before = Triangles(m).Select(t => t.ToString()).Order().ToArray();
        int version = m.Version;
        m.GroupByFacing();
        Assert.Equal(before, Triangles(m).Select(t => t.ToString()).Order().ToArray());
        Assert.NotEqual(version, m.Version); // the window must upload the new order

        var runs = m.Facings!;
        Assert.Equal(FacingRange.Runs, runs.Length);
        int at = 0;
        foreach (var r in runs) { Assert.Equal(at, r.Start); at += r.Count; }
        Assert.Equal(m.Indices.Length, at);
        // The straight box's 12 and the turned box's top and bottom 4; the rest of the turned box and the sphere are mixed.
        Assert.Equal(16, runs.Where(r => r.Facing != FacingRange.Mixed).Sum(r => r.Count) / 3);
        Assert.True(runs[FacingRange.Mixed].Count > 0);

        m.MarkChanged();
        Assert.Null(m.Facings);
    }

    public static TheoryData<Vector3> Eyes => new()
    {
        new(0, 2.5f, -20), new(20, 1, 0), new(-30, 0.2f, 40), new(3, 10, 0), new(3, -3, 0), new(3.2f, 0.6f, 0.1f),
        new(0, 300, 0), new(-250, 2, 180),
    };

    /// <summary>A run may be skipped only when no triangle in it faces the eye; and the runs of the straight box must go.</summary>
    [Theory, MemberData(nameof(Eyes))]
    public void HiddenRunsHoldOnlyTrianglesFacingAway(Vector3 eye)
    {
        var m = Fixture();
        m.GroupByFacing();
        int skipped = 0;
        foreach (var run in m.Facings!)
        {
            if (!run.HiddenFrom(eye)) continue;
            for (int i = run.Start; i < run.Start + run.Count; i += 3)
            {
                var t = (m.Positions[m.Indices[i]], m.Positions[m.Indices[i + 1]], m.Positions[m.Indices[i + 2]]);
                Assert.False(FacesEye(t, eye), $"run {run.Facing} was skipped but a triangle in it faces {eye}");
            }
            skipped += run.Count;
        }
        // Seen from outside the straight box's slab on an axis, its far face is behind the eye's plane: at least one run goes.
        Assert.True(skipped > 0, $"nothing skipped from {eye}");
    }
}
