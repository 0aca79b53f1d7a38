using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// A camera. The main camera is the active, enabled camera tagged "MainCamera". Active cameras draw into their
/// viewport (normalised rectangle, origin top-left) in ascending <see cref="depth"/>.
/// </summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public RectF viewport = new(0, 0, 1, 1);
    /// <summary>Clears to the sky when true; otherwise draws over what is there (an inset view).</summary>
    public bool clearToSky = true;
    /// <summary>Layers this camera draws (bit n for layer n). Map markers live on <see cref="MapLayer"/>, which only
    /// a map camera includes, so the default leaves it out.</summary>
    public int cullingMask = ~(1 << MapLayer);
    /// <summary>Distance fog and the culling at its end; a map camera high above the course turns it off.</summary>
    public bool fog = true;

    /// <summary>The layer of things only a map sees (racers' markers).</summary>
    public const int MapLayer = 30;

    /// <summary>Whether this camera draws objects of <paramref name="layer"/>.</summary>
    public bool Draws(int layer) => (cullingMask & (1 << (layer & 31))) != 0;

    protected override void OnEnabled() => World.GetSystem<CameraRegistry>().Add(this);
    protected override void OnDisabled() => World.GetSystem<CameraRegistry>().Remove(this);

    /// <summary>The active camera tagged "MainCamera", or null.</summary>
    public static Camera? Main(World world)
    {
        var cams = world.GetSystem<CameraRegistry>().Cameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].IsActiveAndEnabled && cams[i].Object.CompareTag("MainCamera")) return cams[i];
        return null;
    }

    /// <summary>World to view space; the aspect belongs to the projection (<see cref="CameraMath.GlProjection"/>).</summary>
    public Matrix4x4 ViewMatrix() => CameraMath.View(Transform.Position, Transform.Rotation);

    /// <summary>Left-handed perspective (view +Z forward) with depth 0..1 at the near and far planes.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * MathX.Deg2Rad, aspect, nearClipPlane, farClipPlane);

    /// <summary>A world ray through a point of the screen (pixels, origin top-left) of the given size.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        float vx = viewport.X * screenSize.X, vy = viewport.Y * screenSize.Y;
        float vw = viewport.Width * screenSize.X, vh = viewport.Height * screenSize.Y;
        float nx = (screenPoint.X - vx) / vw * 2f - 1f;
        float ny = 1f - (screenPoint.Y - vy) / vh * 2f;
        float aspect = vw / MathF.Max(1f, vh);
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);
        var local = Vector3.Normalize(new Vector3(nx * tanHalf * aspect, ny * tanHalf, 1f));
        return new Ray(Transform.Position, Vector3.Normalize(Vector3.Transform(local, Transform.Rotation)));
    }

    /// <summary>World point to screen pixels (origin top-left); Z is the distance along the view direction.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float vw = viewport.Width * screenSize.X, vh = viewport.Height * screenSize.Y;
        float aspect = vw / MathF.Max(1f, vh);
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);
        if (MathF.Abs(local.Z) < 1e-6f) local.Z = 1e-6f;
        float nx = local.X / (local.Z * tanHalf * aspect);
        float ny = local.Y / (local.Z * tanHalf);
        return new Vector3(viewport.X * screenSize.X + (nx + 1f) * 0.5f * vw, viewport.Y * screenSize.Y + (1f - ny) * 0.5f * vh, local.Z);
    }

    /// <summary>Fills <paramref name="into"/> with the active cameras in drawing order (ascending depth, stable).</summary>
    public static void ActiveByDepth(World world, List<Camera> into)
    {
        into.Clear();
        var cams = world.GetSystem<CameraRegistry>().Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (!c.IsActiveAndEnabled) continue;
            int j = into.Count;
            into.Add(c);
            while (j > 0 && into[j - 1].depth > c.depth) { into[j] = into[j - 1]; j--; }
            into[j] = c;
        }
    }
}

/// <summary>The enabled cameras of the world.</summary>
public sealed class CameraRegistry : WorldSystem
{
    private readonly List<Camera> _cameras = new();
    public IReadOnlyList<Camera> Cameras => _cameras;
    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
}

public static class CameraMath
{
    /// <summary>
    /// View matrix of a camera at <paramref name="position"/> looking along its rotated +Z. The world is left-handed
    /// (+X right, +Y up, +Z forward), so view space is too: +X right on screen, +Y up, +Z away from the eye.
    /// </summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var fwd = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return Matrix4x4.CreateLookAtLeftHanded(position, position + fwd, up);
    }

    /// <summary>
    /// OpenGL-style projection for a left-handed view space: clip depth −w..w between the near and far planes.
    /// Row-vector convention like the rest of System.Numerics (clip = v × M).
    /// </summary>
    public static Matrix4x4 GlProjection(float fieldOfViewDeg, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fieldOfViewDeg * 0.5f * MathX.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }
}
