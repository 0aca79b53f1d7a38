/*
 * Checks how transforms combine down a parent chain and how Euler angles map to rotations. Forward
 * is +Z, right is +X and angles are in degrees; a child's local point is scaled, then rotated,
 * then moved by its parent. Expected poses are worked out by hand and compared through Near, which
 * allows a small distance because rotation in floats is not exact.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Platform.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_world_pose_follows_parent_translation_rotation_and_scale()
    {
        var w = new World();
        var p = w.CreateObject("p");
        var c = w.CreateObject("c", p);
        c.Transform.LocalPosition = new Vector3(0, 0, 2);
        p.Transform.LocalPosition = new Vector3(1, 0, 0);
        p.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // With this the child's local (0,0,2) is scaled to (0,0,4), turned to (4,0,0) and moved by
        // (1,0,0).
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        // Yaw +90 turns forward (+Z) toward +X.
        Near(new Vector3(5, 0, 0), c.Transform.Position);
        Near(Vector3.UnitX, c.Transform.Forward);
        Near(-Vector3.UnitZ, c.Transform.Right);
        Near(new Vector3(0, 0, 2), c.Transform.InverseTransformPoint(c.Transform.Position) + new Vector3(0, 0, 2));
        // The way back: (3,0,0) less the parent's position is (2,0,0), turned back (0,0,2), and
        // halved (0,0,1).
        Near(new Vector3(0, 0, 1), p.Transform.InverseTransformPoint(new Vector3(3, 0, 0)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_or_resets_the_world_pose(bool keep)
    {
        var w = new World();
        var p = w.CreateObject("p", new Vector3(10, 0, 0));
        p.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        var c = w.CreateObject("c", new Vector3(1, 2, 3));
        c.SetParent(p, keep);
        // Kept, the world position stays and the local one is recomputed; otherwise the local
        // numbers stay and the parent carries the child elsewhere.
        if (keep) Near(new Vector3(1, 2, 3), c.Transform.Position);
        else
        {
            Near(new Vector3(1, 2, 3), c.Transform.LocalPosition);
            Near(p.Transform.TransformPoint(new Vector3(1, 2, 3)), c.Transform.Position);
        }
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 90f, 5f)]
    [InlineData(80f, 0f, 0f)]
    public void Euler_degrees_round_trip(float x, float y, float z)
    {
        var back = MathX.ToEuler(MathX.Euler(x, y, z));
        var again = MathX.Euler(back);
        // Different angles can describe one rotation, so rotations are compared. q and -q are the
        // same rotation too, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(again, MathX.Euler(x, y, z))) > 0.99999f, $"{back}");
    }

    [Fact]
    public void LookAt_and_RotateAround()
    {
        var w = new World();
        var o = w.CreateObject("o");
        o.Transform.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, o.Transform.Forward);
        o.Transform.Position = new Vector3(2, 0, 0);
        // The orbit turns the object as well as moving it: its forward goes from -Z to -X.
        o.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -2), o.Transform.Position);
        Near(-Vector3.UnitX, o.Transform.Forward);
    }

    [Fact]
    public void Parent_cycles_are_refused()
    {
        var w = new World();
        var a = w.CreateObject("a");
        var b = w.CreateObject("b", a);
        // b is already below a, so this would close a loop in which a walk up the parents has no
        // end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
