using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Level1;

/// <summary>
/// One of the long hills along the valley's sides: a ball of the given half-axes, turned about the vertical and sunk
/// so that the ground meets it in an ellipse, its foot.
/// </summary>
internal readonly record struct SideHill(Vector3 Centre, float Yaw, Vector3 Scale, Vector4 Colour)
{
    /// <summary>How much of a hill's size lies under the ground.</summary>
    public const float Sink = 0.45f;

    public Quaternion Turn => MathX.Euler(0, Yaw, 0);

    /// <summary>Half-axes of the foot (its own x and z, before the turn).</summary>
    public Vector2 Foot
    {
        get
        {
            float depth = -Centre.Y / Scale.Y;
            float f = depth < 1f ? MathF.Sqrt(1f - depth * depth) : 0f;
            return new Vector2(Scale.X * f, Scale.Z * f);
        }
    }

    /// <summary>A point of the foot's outline, <paramref name="angle"/> radians round it.</summary>
    public Vector3 FootPoint(float angle)
    {
        var foot = Foot;
        var local = new Vector3(MathF.Cos(angle) * foot.X, 0, MathF.Sin(angle) * foot.Y);
        return new Vector3(Centre.X, 0, Centre.Z) + Vector3.Transform(local, Turn);
    }

    /// <summary>Whether a point on the ground lies inside the foot by more than <paramref name="margin"/>.</summary>
    public bool Covers(Vector3 point, float margin = 0f)
    {
        var foot = Foot - new Vector2(margin);
        if (foot.X <= 0f || foot.Y <= 0f) return false;
        var local = Vector3.Transform(new Vector3(point.X - Centre.X, 0, point.Z - Centre.Z), Quaternion.Conjugate(Turn));
        float x = local.X / foot.X, z = local.Z / foot.Y;
        return x * x + z * z < 1f;
    }

    public SideHill At(float x) => this with { Centre = Centre with { X = x } };
}
