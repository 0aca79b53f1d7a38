using System.Numerics;
using Gallop.Desktop.Rendering;
using Gallop.Platform;

namespace Gallop.Desktop.Tests;

/// <summary>Culling spheres (course cells, rigs, shadows) against a camera's view volume.</summary>
public class FrustumTests
{
    private static Frustum LookingDownPlusZ(float far = 300f)
    {
        var world = new World();
        Gallop.Platform.Camera cam = null!;
        world.Build(() => cam = world.CreateObject("Eye", new Vector3(0, 2, 0)).AddComponent<Gallop.Platform.Camera>());
        cam.fieldOfView = 60f;
        cam.Transform.LookAt(new Vector3(0, 2, 10));
        var f = new Frustum();
        f.Set(cam.ViewMatrix() * CameraMath.GlProjection(60f, 16f / 9f, cam.nearClipPlane, far));
        return f;
    }

    [Theory]
    [InlineData(0, 2, 50, 1, true)]       // straight ahead
    [InlineData(0, 2, -50, 1, false)]     // behind the eye
    [InlineData(0, 2, -3, 5, true)]       // behind, but big enough to reach past the eye
    [InlineData(200, 2, 50, 10, false)]   // far off to the side
    [InlineData(40, 2, 50, 20, true)]     // outside the edge of the view, overlapping it
    [InlineData(0, 2, 400, 50, false)]    // beyond the far plane
    [InlineData(0, 2, 330, 50, true)]     // straddling the far plane
    [InlineData(0, 200, 50, 5, false)]    // high above the view
    public void A_sphere_is_culled_only_when_wholly_outside_the_view(float x, float y, float z, float radius, bool seen)
    {
        Assert.Equal(seen, LookingDownPlusZ().Sees(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void The_bound_of_a_scaled_mesh_grows_by_its_largest_axis_scale()
    {
        var m = Matrix4x4.CreateScale(2f, 5f, 0.5f) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3, 4, 5);
        Assert.Equal(5f, Frustum.MaxScale(m), 3);
        Assert.Equal(1f, Frustum.MaxScale(Matrix4x4.CreateTranslation(9, 9, 9)), 5);
    }
}
