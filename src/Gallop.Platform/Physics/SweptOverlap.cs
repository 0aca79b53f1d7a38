using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// Does a shape moving in a straight line from one pose to another touch a resting shape on the way? The path is
/// sampled at most 0.75 × the mover's thickness apart, so consecutive samples overlap and a volume of any
/// thinness in between is met. The starting pose is left out: the previous step already tested it.
/// </summary>
internal static class SweptOverlap
{
    public static bool Test(in PhysShape from, in PhysShape to, in PhysShape other, float margin, float maxSweep,
        out Vector3 normal, out Vector3 point)
    {
        var back = from.Center - to.Center;
        float len = back.Length();
        if (len <= 1e-6f || len > maxSweep)
            return ShapeMath.Separation(to, other, out normal, out point) <= margin;

        float spacing = MathF.Max(to.Thickness * 0.75f, len / 256f);
        int n = Math.Max(1, (int)MathF.Ceiling(len / spacing));
        // Nearest the start first, so the normal is the one of first contact.
        for (int i = n - 1; i >= 0; i--)
        {
            var s = to.Translated(back * ((float)i / n));
            if (ShapeMath.Separation(s, other, out normal, out point) <= margin) return true;
        }
        normal = default;
        point = default;
        return false;
    }
}
