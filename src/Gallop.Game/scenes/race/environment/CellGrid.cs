using System.Numerics;

namespace Gallop.Game.Scenes.Race.Environment;

/// <summary>
/// How static course geometry is cut up by area: square cells of <see cref="Size"/> metres within
/// <see cref="Reach"/> of <see cref="Centre"/>, where the riders are and the eye looks closely, and coarse cells of
/// <see cref="FarSize"/> beyond (open ground, the woods ring and the mountains). Each cell is culled on its own and
/// swaps to its far level of detail once its centre is more than <see cref="NearDistance"/> from the eye.
/// </summary>
public readonly record struct CellGrid(Vector3 Centre, float Size, float Reach, float FarSize, float NearDistance)
{
    /// <summary>The race course's grid: 90 m cells over the course and its surroundings, 420 m ones further out.</summary>
    public static CellGrid ForCourse(Vector3 centre, float courseRadius) => new(centre, 90f, courseRadius + 160f, 420f, 100f);

    /// <summary>The cell a point falls in: (column, row, coarse).</summary>
    public (int X, int Z, bool Coarse) CellOf(Vector3 p)
    {
        var d = p - Centre;
        bool coarse = d.X * d.X + d.Z * d.Z > Reach * Reach;
        float size = coarse ? FarSize : Size;
        return ((int)MathF.Floor(d.X / size), (int)MathF.Floor(d.Z / size), coarse);
    }

    /// <summary>The middle of a cell on the ground.</summary>
    public Vector3 MiddleOf((int X, int Z, bool Coarse) cell)
    {
        float size = cell.Coarse ? FarSize : Size;
        return Centre + new Vector3((cell.X + 0.5f) * size, 0, (cell.Z + 0.5f) * size);
    }
}

/// <summary>Which levels of detail a piece of static geometry appears in.</summary>
public enum Detail
{
    /// <summary>Near and far alike (ground, track, rails, stands, hills).</summary>
    All,
    /// <summary>Only near the eye: small props and the full trees.</summary>
    Near,
    /// <summary>Only far from the eye: the cheap stand-ins for near pieces.</summary>
    Far,
}
