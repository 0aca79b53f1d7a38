/*
 * Checks that RigShapes leaves out geometry buried inside another piece when it builds a mesh, and
 * keeps what can still be seen. Each test chains pieces onto a builder, calls Build, and compares
 * the triangle count with that of a lone sphere or looks at the surviving vertices. Vertex colour
 * is the tag that tells which piece a vertex came from.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Platform.Tests.Rendering;

public class RigShapesTests
{
    private static readonly Vector4 White = Vector4.One;

    private static int SphereTriangles(int level)
    {
        var s = new RigShapes { Level = level };
        return s.Ellipsoid(Vector3.Zero, new Vector3(1f), White).Build("one").TriangleCount;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void APieceBuriedInsideAnotherIsDroppedWithItsVertices(int level)
    {
        var s = new RigShapes { Level = level };
        // Both small pieces lie well inside the unit sphere: the ellipsoid reaches x = 0.2 + 0.3 =
        // 0.5 and the limb y = 0.3 + 0.1 = 0.4.
        var m = s.Ellipsoid(Vector3.Zero, new Vector3(1f), White)
                 .Ellipsoid(new Vector3(0.2f, 0, 0), new Vector3(0.3f, 0.2f, 0.4f), new Vector4(1, 0, 0, 1))
                 .Limb(new Vector3(0, -0.3f, 0), new Vector3(0, 0.3f, 0), 0.1f, new Vector4(0, 1, 0, 1))
                 .Build("nested");
        Assert.Equal(SphereTriangles(level), m.TriangleCount);
        Assert.All(m.Colors!, c => Assert.Equal(White, c));
        // Removing vertices shifts the later ones down, so an index that was not renumbered could
        // point past the end.
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
    }

    [Fact]
    public void PiecesThatOnlyOverlapKeepEverythingThatCanShow()
    {
        // The centres are 4 apart and the radii are 1, which leaves a gap of 2 and nothing to
        // drop.
        var apart = new RigShapes()
            .Ellipsoid(new Vector3(-2, 0, 0), new Vector3(1f), White)
            .Ellipsoid(new Vector3(2, 0, 0), new Vector3(1f), White)
            .Build("apart");
        Assert.Equal(2 * SphereTriangles(0), apart.TriangleCount);

        // A leg through a body: the part inside goes, the part outside stays, hoof end and all.
        var through = new RigShapes()
            .Ellipsoid(Vector3.Zero, new Vector3(1f), White)
            .Limb(Vector3.Zero, new Vector3(0, -2.5f, 0), 0.2f, new Vector4(0, 0, 1, 1))
            .Build("through");
        var blue = new Vector4(0, 0, 1, 1);
        float lowest = float.MaxValue, highestBlue = float.MinValue;
        for (int i = 0; i < through.VertexCount; i++)
        {
            if (through.Colors![i] != blue) continue;
            lowest = MathF.Min(lowest, through.Positions[i].Y);
            highestBlue = MathF.Max(highestBlue, through.Positions[i].Y);
        }
        // The limb's rounded end adds its radius to the end point: -2.5 - 0.2 = -2.7, compared to
        // two decimals.
        Assert.Equal(-2.7f, lowest, 2);
        Assert.True(highestBlue > -0.9f, "the leg's top is cut away where it meets the body's surface");
        // Left whole, the limb's upper end would reach 0 + 0.2 = 0.2, so a lower top proves that
        // it was cut.
        Assert.True(highestBlue < 0.2f, "the leg inside the body should be gone");
    }
}
