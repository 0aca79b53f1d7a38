/*
 * Builds camera-facing hexagons on the CPU for each view and sends them with a single draw. The
 * first view with emitters and fog creates the buffers; after that the indices stay fixed and only
 * vertices are rewritten. Particles that pass the culling and opacity tests are packed from slot 0
 * without gaps, so their count alone decides how much to upload and draw.
 */
using System.Numerics;
using Gallop.Platform;
using Raylib_cs;

namespace Gallop.Desktop.Rendering;

/// <summary>
/// Every live particle of the world as a soft round billboard (a hexagon fan, opaque in the middle, clear at the
/// rim), all in one dynamic buffer and one draw call per view. The buffers are sized once, so a frame allocates
/// nothing; a view without fog (the map, high above) shows none.
/// </summary>
internal sealed unsafe class ParticlePass(MeshCache meshes) : IScenePass, IDisposable
{
    /// <summary>Most particles drawn in one view; beyond it the rest are left out.</summary>
    public const int MaxParticles = 4096;
    private const int Rim = 6;
    /// <summary>
    /// Each particle takes 7 vertices and 18 indices. At 4096 particles that makes 28672 vertices,
    /// whose highest index, 28671, fits a ushort; beyond 9362 particles the indices would wrap.
    /// </summary>
    private const int VertsPer = Rim + 1, IndicesPer = Rim * 3;
    private static readonly Vector2[] RimDirections = MakeRim();

    private GpuMesh _gpu;
    private Vertex[]? _verts;

    /// <summary>Particles drawn in the last view.</summary>
    public int Drawn { get; private set; }

    private static Vector2[] MakeRim()
    {
        var d = new Vector2[Rim];
        for (int k = 0; k < Rim; k++) d[k] = new Vector2(MathF.Cos(MathF.Tau * k / Rim), MathF.Sin(MathF.Tau * k / Rim));
        return d;
    }

    private void EnsureBuffers()
    {
        if (_gpu.Loaded) return;
        int verts = MaxParticles * VertsPer, indices = MaxParticles * IndicesPer;
        meshes.Reserve(verts, indices);
        Array.Clear(meshes.Staging, 0, verts);
        var idx = meshes.IndexStaging;
        for (int p = 0; p < MaxParticles; p++)
        {
            int v = p * VertsPer, at = p * IndicesPer;
            for (int k = 0; k < Rim; k++)
            {
                idx[at + k * 3] = (ushort)v;
                // The modulo closes the fan: for particle 1, v is 7, and k = 5 gives the triangle
                // 7, 8, 13.
                idx[at + k * 3 + 1] = (ushort)(v + 1 + (k + 1) % Rim);
                idx[at + k * 3 + 2] = (ushort)(v + 1 + k);
            }
        }
        meshes.LoadStaged(ref _gpu, verts, indices, dynamic: true);
        _verts = new Vertex[verts];
    }

    public void Draw(World world, SceneView view, ScenePrograms programs, DrawSubmitter submitter)
    {
        Drawn = 0;
        var emitters = world.GetSystem<ParticleRegistry>().Emitters;
        if (emitters.Count == 0 || !view.Camera.fog) return;
        EnsureBuffers();
        var verts = _verts!;
        var eye = view.Camera.Transform;
        var right = eye.Right;
        var up = eye.Up;
        var normal = -eye.Forward;
        int n = 0;
        for (int e = 0; e < emitters.Count && n < MaxParticles; e++)
        {
            var fx = emitters[e];
            int count = fx.ParticleCount;
            // One sphere of radius 30 stands for the whole emitter, so its particles must stay
            // within that distance for this test to hold.
            if (count == 0 || !view.Frustum.Sees(fx.Transform.Position, 30f)) continue;
            var live = fx.Particles;
            for (int i = 0; i < count && n < MaxParticles; i++)
            {
                var c = fx.ColorOf(i);
                if (c.W <= 0.01f) continue;
                var centre = fx.WorldPositionOf(i);
                float size = fx.SizeOf(i) * 0.5f;
                float angle = live[i].Angle * MathX.Deg2Rad;
                float cs = MathF.Cos(angle), sn = MathF.Sin(angle);
                int v = n * VertsPer;
                verts[v] = new Vertex { Position = centre, Normal = normal, Color = MeshCache.Pack(c) };
                // The rim keeps the centre's colour with zero alpha, so only opacity fades across
                // each triangle.
                uint rim = MeshCache.Pack(c with { W = 0f });
                for (int k = 0; k < Rim; k++)
                {
                    var d = RimDirections[k];
                    // Turns the rim direction by the particle's angle in the camera's plane: at 90
                    // degrees (1, 0) becomes (0, 1), straight up.
                    float x = d.X * cs - d.Y * sn, y = d.X * sn + d.Y * cs;
                    verts[v + 1 + k] = new Vertex { Position = centre + (right * x + up * y) * size, Normal = normal, Color = rim };
                }
                n++;
            }
        }
        Drawn = n;
        if (n == 0) return;
        // Sends only the used slots: 100 particles are 700 vertices of 36 bytes, so 25200 bytes.
        fixed (Vertex* p = verts) Rlgl.UpdateVertexBuffer(_gpu.Vbo, p, n * VertsPer * sizeof(Vertex), 0);
        programs.Use(programs.Plain);
        programs.SetObject(Matrix4x4.Identity, view.ViewProj, Vector4.One, true);
        Rlgl.DisableBackfaceCulling();
        submitter.Submit(_gpu, 0, n * IndicesPer);
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        MeshCache.Free(ref _gpu);
        // Free zeroes the handles but leaves Loaded set; clearing it lets a later Draw build the
        // buffers again.
        _gpu.Loaded = false;
        _verts = null;
    }
}
