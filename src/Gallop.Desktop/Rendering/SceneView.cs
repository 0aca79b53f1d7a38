using System.Numerics;
using Gallop.Platform;

namespace Gallop.Desktop.Rendering;

/// <summary>
/// The view being drawn, as every pass sees it: the camera, the scene's light and fog, the matrices, the eye, the
/// frustum to cull by and the viewport in target pixels (from the top left). One instance, refilled per camera.
/// </summary>
internal sealed class SceneView
{
    public Gallop.Platform.Camera Camera = null!;
    public RenderSettings Settings = null!;
    public Matrix4x4 ViewProj;
    public Vector3 Eye, EyeForward;
    /// <summary>1 / tan(half the vertical field of view), for picking levels of detail.</summary>
    public float Projection;
    public readonly Frustum Frustum = new();
    /// <summary>Counts <see cref="SceneRenderer.Draw"/> calls: a pass does once-a-frame work when it changes.</summary>
    public long Frame;
    public int X, Y, Width, Height;
}

/// <summary>
/// Extra drawing in a view (particles, markers): run after the opaque scene and the shadows and before see-through
/// things, with alpha blending on, the depth test on and depth writes off. Add to <see cref="SceneRenderer.ExtraPasses"/>.
/// </summary>
internal interface IScenePass
{
    void Draw(World world, SceneView view, ScenePrograms programs, DrawSubmitter submitter);
}
