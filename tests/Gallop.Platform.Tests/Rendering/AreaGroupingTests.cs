using System.Numerics;
using Gallop.Platform;

namespace Gallop.Platform.Tests.Rendering;

/// <summary>A wide mesh cut into squares of ground for culling: nothing lost, each square's sphere honest, its vertices together.</summary>
public sealed class AreaGroupingTests
{
    /// <summary>A 60 × 60 m patch of ground in 5 m tiles with posts on it, coloured by place so a shuffled colour shows.</summary>
    private static Mesh Fixture()
    {
        var parts = new List<MeshPart> { MeshPart.At(Mesh.Plane(60, 60, 12, 12), new Vector3(30, 0, 30), Quaternion.Identity, Vector3.One, Vector4.One) };
        for (int i = 0; i < 12; i++)
        {
            var at = new Vector3(2.5f + i * 5f, 1f, 4f + i * 4.5f);
            parts.Add(MeshPart.At(Mesh.Box(0.2f, 2f, 0.2f), at, Quaternion.Identity, Vector3.One, new Vector4(at.X / 60f, 0.5f, at.Z / 60f, 1f)));
        }
        return Mesh.Combine(parts.ToArray());
    }

    private static string[] Triangles(Mesh m)
    {
        var t = new string[m.TriangleCount];
        for (int i = 0; i < t.Length; i++)
        {
            int a = m.Indices[i * 3], b = m.Indices[i * 3 + 1], c = m.Indices[i * 3 + 2];
            t[i] = $"{m.Positions[a]}{m.Normals[a]}{m.Colors![a]} {m.Positions[b]}{m.Colors[b]} {m.Positions[c]}{m.Colors[c]}";
        }
        return t.Order().ToArray();
    }

    [Fact]
    public void EveryTriangleKeepsItsCornersAndWindingAndTheSquaresCoverTheIndicesInOrder()
    {
        var m = Fixture();
        var before = Triangles(m);
        int version = m.Version;
        m.GroupByArea(20f);
        Assert.Equal(before, Triangles(m));
        Assert.NotEqual(version, m.Version); // the window must upload the new order

        var areas = m.Areas!;
        Assert.Equal(9, areas.Length);
        int at = 0;
        foreach (var a in areas)
        {
            Assert.Equal(at, a.Start);
            at += a.Count;
            // The sphere holds every corner of its triangles (a triangle may reach past its square).
            for (int i = a.Start; i < a.Start + a.Count; i++)
                Assert.True(Vector3.Distance(m.Positions[m.Indices[i]], a.Center) <= a.Radius + 1e-4f, $"a corner lies outside the sphere of the square at {a.Start}");
            Assert.True(a.Radius < 20f, $"a square's sphere is {a.Radius} m across half: not one square's worth");
        }
        Assert.Equal(m.Indices.Length, at);

        m.MarkChanged();
        Assert.Null(m.Areas);
    }

    [Fact]
    public void EachSquaresOwnVerticesFollowTheLastSquaresSoADrawOfItFetchesFromOneBlock()
    {
        var m = Fixture();
        m.GroupByArea(20f);
        var seen = new HashSet<int>();
        int next = 0;
        foreach (var a in m.Areas!)
        {
            // The corners no earlier square used are numbered straight on from the last one's.
            var own = new SortedSet<int>();
            for (int i = a.Start; i < a.Start + a.Count; i++) if (!seen.Contains(m.Indices[i])) own.Add(m.Indices[i]);
            Assert.Equal(Enumerable.Range(next, own.Count), own);
            next += own.Count;
            seen.UnionWith(own);
        }
        Assert.Equal(m.VertexCount, next);
    }

    [Theory]
    [InlineData("small")]   // within one square: nothing to cut
    [InlineData("faced")]   // already grouped by facing: its runs stay
    [InlineData("nosize")]  // no square size
    public void MeshesThatNeedNoSquaresAreLeftAsTheyAre(string kind)
    {
        var m = kind == "small" ? Mesh.Box(2, 2, 2) : Fixture();
        if (kind == "faced") m.GroupByFacing();
        var indices = m.Indices.ToArray();
        m.GroupByArea(kind == "nosize" ? 0f : 20f);
        Assert.Null(m.Areas);
        Assert.Equal(indices, m.Indices);
    }

    [Fact]
    public void AHugeMeshGetsBiggerSquaresNotMoreThanTheMost()
    {
        var m = Mesh.Combine([MeshPart.At(Mesh.Plane(4000, 4000, 40, 40), Vector3.Zero, Quaternion.Identity, Vector3.One, Vector4.One)]);
        m.GroupByArea(10f);
        Assert.InRange(m.Areas!.Length, 2, Mesh.MaxAreas);
    }
}
