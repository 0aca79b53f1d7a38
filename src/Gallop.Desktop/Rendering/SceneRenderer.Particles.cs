using System.Numerics;
using Gallop.Platform;
using Raylib_cs;

namespace Gallop.Desktop.Rendering;

// Particles: every live particle of the world as a soft round billboard, all in one dynamic buffer and one call
// per camera, blended over the scene without writing depth. The buffers are sized once, so a frame allocates nothing.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Most particles drawn in one view; more are left out (nearest emitters come first in the list).</summary>
    public const int MaxParticles = 4096;
    private const int Rim = 6; // a hexagon fan: centre opaque, rim clear
    private const int VertsPer = Rim + 1, IndicesPer = Rim * 3;

    private GpuMesh _particleGpu;
    // The camera being drawn, and whether it wants the fog off (a map view from high above).
    private Gallop.Platform.Camera? _camera;
    private bool _fogOff;
    private Vertex[]? _particleVerts;
    private static readonly Vector2[] RimDirections = MakeRim();

    /// <summary>Particles drawn in the last view.</summary>
    public int ParticlesDrawn { get; private set; }

    private static Vector2[] MakeRim()
    {
        var d = new Vector2[Rim];
        for (int k = 0; k < Rim; k++)
        {
            float a = MathF.Tau * k / Rim;
            d[k] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return d;
    }

    private void EnsureParticleBuffers()
    {
        if (_particleGpu.Loaded) return;
        int verts = MaxParticles * VertsPer, indices = MaxParticles * IndicesPer;
        Reserve(verts, indices);
        Array.Clear(_staging, 0, verts);
        for (int p = 0; p < MaxParticles; p++)
        {
            int v = p * VertsPer, at = p * IndicesPer;
            for (int k = 0; k < Rim; k++)
            {
                // Clockwise as the eye sees it: the world's front-face winding.
                _indexStaging[at + k * 3] = (ushort)v;
                _indexStaging[at + k * 3 + 1] = (ushort)(v + 1 + (k + 1) % Rim);
                _indexStaging[at + k * 3 + 2] = (ushort)(v + 1 + k);
            }
        }
        LoadStaged(ref _particleGpu, verts, indices, dynamic: true);
        _particleVerts = new Vertex[verts];
    }

    private void DrawParticles(World world, RenderSettings s, in Matrix4x4 viewProj, Gallop.Platform.Transform eye)
    {
        ParticlesDrawn = 0;
        var emitters = world.GetSystem<ParticleRegistry>().Emitters;
        if (emitters.Count == 0 || _camera is { fog: false }) return; // a map from high above shows no puffs
        EnsureParticleBuffers();
        var verts = _particleVerts!;
        var right = eye.Right;
        var up = eye.Up;
        var normal = -eye.Forward;
        int n = 0;
        for (int e = 0; e < emitters.Count && n < MaxParticles; e++)
        {
            var fx = emitters[e];
            int count = fx.ParticleCount;
            if (count == 0 || !_frustum.Sees(fx.Transform.Position, 30f)) continue;
            for (int i = 0; i < count && n < MaxParticles; i++)
            {
                var c = fx.ColorOf(i);
                if (c.W <= 0.01f) continue;
                var centre = fx.WorldPositionOf(i);
                float size = fx.SizeOf(i) * 0.5f;
                float angle = fx.Particles[i].Angle * MathX.Deg2Rad;
                float cs = MathF.Cos(angle), sn = MathF.Sin(angle);
                int v = n * VertsPer;
                verts[v] = new Vertex { Position = centre, Normal = normal, Color = Pack(c) };
                var rim = Pack(c with { W = 0f });
                for (int k = 0; k < Rim; k++)
                {
                    var d = RimDirections[k];
                    float x = d.X * cs - d.Y * sn, y = d.X * sn + d.Y * cs;
                    verts[v + 1 + k] = new Vertex { Position = centre + (right * x + up * y) * size, Normal = normal, Color = rim };
                }
                n++;
            }
        }
        ParticlesDrawn = n;
        if (n == 0) return;
        fixed (Vertex* p = verts) Rlgl.UpdateVertexBuffer(_particleGpu.Vbo, p, n * VertsPer * sizeof(Vertex), 0);
        Rlgl.DisableBackfaceCulling();
        SetUniforms(_plain, Matrix4x4.Identity, viewProj, Vector4.One, true);
        Submit(_particleGpu, 0, n * IndicesPer);
        Rlgl.EnableBackfaceCulling();
    }

    private void FreeParticles()
    {
        Free(ref _particleGpu);
        _particleVerts = null;
    }
}
