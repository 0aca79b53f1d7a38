using System.Numerics;

namespace Gallop.Desktop.Rendering;

/// <summary>
/// The six planes of a view's volume, taken from its view-projection matrix (System.Numerics' row-vector layout,
/// GL clip space), for culling spheres: whole course cells, rigs, shadows.
/// </summary>
internal sealed class Frustum
{
    private readonly Vector3[] _normals = new Vector3[6];
    private readonly float[] _distances = new float[6];

    public void Set(in Matrix4x4 m)
    {
        // Row-vector clip = v × M, so each clip coordinate is a column of M.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        SetPlane(0, c4 + c1); SetPlane(1, c4 - c1);
        SetPlane(2, c4 + c2); SetPlane(3, c4 - c2);
        SetPlane(4, c4 + c3); SetPlane(5, c4 - c3);
    }

    private void SetPlane(int i, Vector4 p)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        float len = n.Length();
        _normals[i] = n / len;
        _distances[i] = p.W / len;
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        for (int i = 0; i < 6; i++)
            if (Vector3.Dot(_normals[i], centre) + _distances[i] < -radius) return false;
        return true;
    }

    /// <summary>The largest axis scale of a transform: a mesh's bounding sphere grows by it.</summary>
    public static float MaxScale(in Matrix4x4 m)
    {
        float x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        float y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        float z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }
}
