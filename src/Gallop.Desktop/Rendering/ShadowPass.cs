using System.Numerics;
using Gallop.Platform;
using Raylib_cs;

namespace Gallop.Desktop.Rendering;

/// <summary>
/// Soft blob shadows on the ground under every renderer that casts one (racers, props): a disc dark in the middle
/// and clear at the rim, stretched along the object's forward, wider and fainter the higher the object is.
/// All the view's shadows go in one dynamic buffer and one draw call, blended over the opaque scene without
/// writing depth. The buffers are sized once, so a frame allocates nothing.
/// </summary>
internal sealed unsafe class ShadowPass(MeshCache meshes, ScenePrograms programs, DrawSubmitter submitter) : IDisposable
{
    /// <summary>Most shadows drawn in one view; beyond it the rest are left out.</summary>
    public const int MaxShadows = 256;
    private const int Segments = 24;
    private const int VertsPer = 1 + 2 * Segments, IndicesPer = Segments * 9;
    private static readonly Vector3 Colour = new(0.05f, 0.07f, 0.05f);
    // The disc's rings, from the middle out: radius and how dark.
    private static readonly float[] RingRadius = [0f, 0.55f, 1f];
    private static readonly float[] RingAlpha = [1f, 0.85f, 0f];
    private static readonly Vector2[] RimDirections = MakeRim();

    private GpuMesh _gpu;
    private Vertex[]? _verts;

    /// <summary>Shadows drawn in the last view.</summary>
    public int Drawn { get; private set; }

    private static Vector2[] MakeRim()
    {
        var d = new Vector2[Segments];
        for (int k = 0; k < Segments; k++) d[k] = new Vector2(MathF.Cos(MathF.Tau * k / Segments), MathF.Sin(MathF.Tau * k / Segments));
        return d;
    }

    private void EnsureBuffers()
    {
        if (_gpu.Loaded) return;
        int verts = MaxShadows * VertsPer, indices = MaxShadows * IndicesPer;
        meshes.Reserve(verts, indices);
        Array.Clear(meshes.Staging, 0, verts);
        var idx = meshes.IndexStaging;
        for (int s = 0; s < MaxShadows; s++)
        {
            int v = s * VertsPer, at = s * IndicesPer;
            // Clockwise seen from above, the world's front-face winding: the middle fan, then the outer ring.
            for (int k = 0; k < Segments; k++)
            {
                int a = v + 1 + k, b = v + 1 + (k + 1) % Segments;
                idx[at++] = (ushort)v; idx[at++] = (ushort)a; idx[at++] = (ushort)b;
            }
            for (int k = 0; k < Segments; k++)
            {
                int a = v + 1 + k, b = v + 1 + (k + 1) % Segments;
                int c = a + Segments, d = b + Segments;
                idx[at++] = (ushort)a; idx[at++] = (ushort)c; idx[at++] = (ushort)d;
                idx[at++] = (ushort)a; idx[at++] = (ushort)d; idx[at++] = (ushort)b;
            }
        }
        meshes.LoadStaged(ref _gpu, verts, indices, dynamic: true);
        _verts = new Vertex[verts];
    }

    public void Draw(IReadOnlyList<MeshRenderer> list, SceneView view)
    {
        Drawn = 0;
        var s = view.Settings;
        int n = 0;
        for (int i = 0; i < list.Count && n < MaxShadows; i++)
        {
            var r = list[i];
            if (!r.castShadow || r.shadowRadius <= 0) continue;
            var t = r.Transform;
            var p = t.Position;
            float ground = s.GroundBelow(p);
            float h = p.Y - ground;
            if (h < -0.5f || h > 12f) continue;
            // Higher objects throw a wider, fainter shadow.
            float k = Math.Clamp(h, 0, 12);
            float alpha = s.ShadowStrength * Math.Clamp(1f - k / 8f, 0.25f, 1f);
            float radius = r.shadowRadius * (1f + k * 0.06f);
            var at = new Vector3(p.X, ground + 0.025f, p.Z);
            if (!view.Frustum.Sees(at, radius * MathF.Max(1, r.shadowStretch))) continue;
            EnsureBuffers();
            // Across and along the object's heading on the ground, the long way stretched.
            var fwd = t.Forward;
            float yaw = MathF.Atan2(fwd.X, fwd.Z);
            var along = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * (radius * r.shadowStretch);
            var across = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw)) * radius;
            Fill(_verts!, n * VertsPer, at, across, along, alpha);
            n++;
        }
        Drawn = n;
        if (n == 0) return;
        fixed (Vertex* v = _verts) Rlgl.UpdateVertexBuffer(_gpu.Vbo, v, n * VertsPer * sizeof(Vertex), 0);
        programs.Use(programs.Plain);
        programs.SetObject(Matrix4x4.Identity, view.ViewProj, Vector4.One, true);
        submitter.Submit(_gpu, 0, n * IndicesPer);
    }

    private static void Fill(Vertex[] verts, int v, Vector3 centre, Vector3 across, Vector3 along, float alpha)
    {
        verts[v] = new Vertex { Position = centre, Normal = Vector3.UnitY, Color = Pack(alpha * RingAlpha[0]) };
        for (int ring = 1; ring < RingRadius.Length; ring++)
        {
            uint colour = Pack(alpha * RingAlpha[ring]);
            float rr = RingRadius[ring];
            int first = v + 1 + (ring - 1) * Segments;
            for (int k = 0; k < Segments; k++)
            {
                var d = RimDirections[k] * rr;
                verts[first + k] = new Vertex { Position = centre + across * d.X + along * d.Y, Normal = Vector3.UnitY, Color = colour };
            }
        }
    }

    private static uint Pack(float alpha) => MeshCache.Pack(new Vector4(Colour, alpha));

    public void Dispose()
    {
        MeshCache.Free(ref _gpu);
        _gpu.Loaded = false;
        _verts = null;
    }
}
