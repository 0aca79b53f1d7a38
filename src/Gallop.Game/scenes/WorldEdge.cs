using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Scenes;

/// <summary>
/// The edge of an open scene: a ring of tall walls nobody sees, an ellipse on the ground, so a rider on foot or on
/// horseback stays on the dressed land instead of wandering through the woods and mountains into the bare plain
/// (or off the end of the ground). The same ring round the foot of a hill keeps riders out of it.
/// </summary>
internal static class WorldEdge
{
    /// <summary>
    /// Higher than any jump, double jumps on horseback included, and no higher: a wall a dozen metres long and this
    /// tall still fits the physics grid's cells, where a taller one would be checked by every query in the scene.
    /// </summary>
    public const float Height = 8f;
    private const float Thickness = 2f;

    /// <summary>
    /// Walls round the ellipse of half-axes <paramref name="radiusX"/> and <paramref name="radiusZ"/> (turned by
    /// <paramref name="turn"/>, about the vertical): whoever is inside stays in, whoever is outside stays out.
    /// </summary>
    public static SceneObject Build(World w, SceneObject parent, Vector3 centre, float radiusX, float radiusZ, int segments = 72,
        Quaternion? turn = null, string name = "World Edge")
    {
        var edge = w.CreateObject(name, parent);
        var q = turn ?? Quaternion.Identity;
        for (int i = 0; i < segments; i++)
        {
            var from = centre + Vector3.Transform(PointAt(radiusX, radiusZ, MathF.Tau * i / segments), q);
            var to = centre + Vector3.Transform(PointAt(radiusX, radiusZ, MathF.Tau * (i + 1) / segments), q);
            var along = to - from;
            float length = along.Length();
            var wall = w.CreateObject("Edge", parent: edge);
            wall.Transform.Position = (from + to) * 0.5f;
            wall.Transform.Rotation = MathX.LookRotation(along / length);
            // A little longer than the chord, so neighbouring walls overlap at the corners and leave no gap.
            wall.Add(new BoxCollider { size = new Vector3(Thickness, Height, length + Thickness), center = new Vector3(0, Height * 0.5f, 0) });
        }
        return edge;
    }

    private static Vector3 PointAt(float rx, float rz, float angle) => new(MathF.Cos(angle) * rx, 0, MathF.Sin(angle) * rz);
}
