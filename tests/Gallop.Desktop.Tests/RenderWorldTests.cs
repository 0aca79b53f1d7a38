/*
 * Checks the scene side of rendering without opening a window: which renderers are listed for
 * drawing, how static geometry is merged, and how cameras map between world and screen. The
 * rendering tests fill a fresh World through Box, run StaticBatcher directly or through a scene
 * load, and then read the outcome from the world's RenderWorld system. Merged sources stay in the
 * renderer list with Batched set, so the tests filter on that flag to find what is still drawn on
 * its own. The camera tests compare the point-mapping methods with the matrices and with each
 * other.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Desktop.Tests;

public sealed class RenderWorldTests
{
    /// <summary>
    /// Makes a unit cube centred on the given place, so it reaches 0.5 to either side. The optional
    /// arguments are the properties that decide whether and with what it can be merged; a null
    /// colour means white.
    /// </summary>
    private static MeshRenderer Box(World w, Vector3 at, bool isStatic = true, Vector4? color = null, bool unlit = false, string? picture = null)
    {
        var r = w.CreateObject("box", at).AddComponent<MeshRenderer>();
        r.mesh = Mesh.Box(1, 1, 1);
        r.isStatic = isStatic;
        r.color = color ?? Vector4.One;
        r.unlit = unlit;
        r.picture = picture;
        return r;
    }

    [Fact]
    public void RenderersAreListedWhileActiveAndEnabled()
    {
        var w = new World();
        var rw = w.GetSystem<RenderWorld>();
        var a = Box(w, Vector3.Zero);
        var b = Box(w, Vector3.One);
        Assert.Equal([a, b], rw.Renderers);
        a.Object.SetActive(false);
        b.Enabled = false;
        Assert.Empty(rw.Renderers);
        // Only a comes back, because b was switched off through its own Enabled flag, which its
        // object's state does not touch.
        a.Object.SetActive(true);
        Assert.Equal([a], rw.Renderers);
        w.Destroy(a.Object);
        // The list is read after a step, so this test does not settle whether Destroy takes effect
        // at once or at the next step.
        w.Step(1f / 60f);
        Assert.Empty(rw.Renderers);
    }

    [Fact]
    public void TwoThousandStaticBoxesBecomeOneBatchAtTheirWorldPlaces()
    {
        var w = new World();
        var dynamicOne = Box(w, new Vector3(0, 50, 0), isStatic: false);
        // A grid of 50 columns and 40 rows, 1.5 apart: the last centre is at x = 49 * 1.5 = 73.5
        // and z = 39 * 1.5 = 58.5. Adding half a box gives the 74 and 59 expected of the bounds
        // below.
        for (int i = 0; i < 2000; i++) Box(w, new Vector3(i % 50 * 1.5f, 0, i / 50 * 1.5f), color: new Vector4(0.5f, 0.5f, 0.5f, 1));
        int made = StaticBatcher.Batch(w);
        Assert.Equal(1, made);
        var rw = w.GetSystem<RenderWorld>();
        var drawn = rw.Renderers.Where(r => !r.Batched).ToList();
        Assert.Equal(2, drawn.Count); // the moving box and the batch
        Assert.False(dynamicOne.Batched);
        var batch = drawn.Single(r => r.IsBatch).mesh!;
        // A box has 24 vertices, four for each of its six faces, so the batch holds 48,000 and
        // still fits in one mesh.
        Assert.Equal(2000 * 24, batch.VertexCount);
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), batch.BoundsMin, new Vector3Comparer(1e-3f));
        Assert.Equal(new Vector3(74f, 0.5f, 59f), batch.BoundsMax, new Vector3Comparer(1e-3f));
        Assert.All(batch.Colors!, c => Assert.Equal(new Vector4(0.5f, 0.5f, 0.5f, 1), c));
        Assert.Equal(0, StaticBatcher.Batch(w)); // nothing left to merge
    }

    [Fact]
    public void BatchesSplitByMaterialAndVertexLimit()
    {
        var w = new World();
        for (int i = 0; i < 3000; i++) Box(w, new Vector3(i * 0.02f, 0, 0)); // 72,000 vertices: two meshes
        Box(w, Vector3.Zero, unlit: true);
        Box(w, Vector3.Zero, picture: "some picture");
        Box(w, Vector3.Zero, color: new Vector4(1, 1, 1, 0.5f));
        // The plain boxes give two batches because of the vertex limit. The unlit, pictured and
        // half-transparent boxes give one each, although they stand in the same place as the first
        // plain box.
        Assert.Equal(5, StaticBatcher.Batch(w));
        var batches = w.GetSystem<RenderWorld>().Renderers.Where(r => r.IsBatch).ToList();
        Assert.All(batches, b => Assert.True(b.mesh!.VertexCount <= Mesh.MaxVertices));
        Assert.Single(batches, b => b.unlit);
        Assert.Single(batches, b => b.picture == "some picture");
        Assert.Single(batches, b => b.mesh!.Colors!.All(c => c.W == 0.5f));
    }

    [Fact]
    public void FarApartGeometryGoesIntoSeparateCellsSoItCanBeCulled()
    {
        var w = new World();
        Box(w, new Vector3(1, 0, 1));
        Box(w, new Vector3(2, 0, 3));
        // Three cell lengths away, this box cannot share a cell with the two near the origin,
        // whatever CellSize is set to.
        Box(w, new Vector3(1, 0, StaticBatcher.CellSize * 3));
        Assert.Equal(2, StaticBatcher.Batch(w));
    }

    [Fact]
    public void ASceneLoadBatchesItsStaticGeometryAndResetsTheLight()
    {
        var catalog = new SceneCatalog()
            .Add("A", w => { for (int i = 0; i < 10; i++) Box(w, new Vector3(i, 0, 0)); w.GetSystem<RenderWorld>().Settings.FogEnd = 5; })
            .Add("B", _ => { });
        var world = new World(new WorldOptions { Catalog = catalog });
        world.Scenes.LoadNow("A");
        var rw = world.GetSystem<RenderWorld>();
        // The ten sources are still listed but marked Batched, so the single one left is the batch
        // made by the load itself; the test never calls StaticBatcher here.
        Assert.Single(rw.Renderers, r => !r.Batched);
        Assert.Equal(5, rw.Settings.FogEnd);
        world.Scenes.LoadNow("B");
        Assert.Empty(rw.Renderers);
        Assert.Equal(new RenderSettings().FogEnd, rw.Settings.FogEnd);
    }
}

public sealed class CameraMathTests
{
    [Fact]
    public void PlusXIsOnTheRightWhenLookingAlongPlusZ()
    {
        var w = new World();
        var cam = w.CreateObject("cam").AddComponent<Camera>();
        var screen = new Vector2(1280, 720);
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 10), screen);
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 10), screen);
        // The point differs from the view axis only in x, so it must stay on the middle row, 360.
        // Screen y grows downward, which is why the raised point must come out below 360.
        Assert.True(right.X > 640 && MathF.Abs(right.Y - 360) < 0.01f);
        Assert.True(up.Y < 360);

        // The matrices the renderer draws with agree: view +X is screen right, and clip depth spans −1..1.
        var viewProj = cam.ViewMatrix() * CameraMath.GlProjection(cam.fieldOfView, 16f / 9f, cam.nearClipPlane, cam.farClipPlane);
        // System.Numerics multiplies row vectors from the left, so the view matrix stands before
        // the projection. Dividing by W turns clip coordinates into the −1..1 range.
        var clip = Vector4.Transform(new Vector4(2, 0, 10, 1), viewProj);
        Assert.True(clip.X / clip.W > 0);
        var near = Vector4.Transform(new Vector4(0, 0, cam.nearClipPlane, 1), viewProj);
        var far = Vector4.Transform(new Vector4(0, 0, cam.farClipPlane, 1), viewProj);
        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
    }

    [Fact]
    public void ScreenPointRayAndWorldToScreenAreInverse()
    {
        var w = new World();
        var cam = w.CreateObject("cam", new Vector3(1, 3, -4)).AddComponent<Camera>();
        cam.Transform.LookAt(new Vector3(3, 0, 8));
        var screen = new Vector2(1280, 720);
        var ray = cam.ScreenPointToRay(new Vector2(900, 200), screen);
        // The distance of 7 is arbitrary: a point further along the same ray must land on the same
        // pixel.
        var back = cam.WorldToScreenPoint(ray.Origin + ray.Direction * 7f, screen);
        Assert.Equal(900f, back.X, 1);
        Assert.Equal(200f, back.Y, 1);
    }

    [Fact]
    public void ActiveCamerasComeInDepthOrder()
    {
        var w = new World();
        var a = w.CreateObject("a").AddComponent<Camera>(); a.depth = 2;
        var b = w.CreateObject("b").AddComponent<Camera>(); b.depth = -1;
        var c = w.CreateObject("c").AddComponent<Camera>(); c.depth = 2;
        var off = w.CreateObject("off").AddComponent<Camera>(); off.Object.SetActive(false);
        var list = new List<Camera>();
        Camera.ActiveByDepth(w, list);
        // The lowest depth comes first, a and c with equal depth keep their creation order, and
        // the inactive camera is left out.
        Assert.Equal([b, a, c], list);
    }
}
