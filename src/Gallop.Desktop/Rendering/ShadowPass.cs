using System.Numerics;
using Gallop.Platform;
using PMesh = Gallop.Platform.Mesh;

namespace Gallop.Desktop.Rendering;

/// <summary>
/// Soft blob shadows on the ground under every renderer that casts one (racers, props): a disc dark in the middle
/// and clear at the rim, stretched along the object's forward, wider and fainter the higher the object is.
/// Drawn blended over the opaque scene without writing depth.
/// </summary>
internal sealed class ShadowPass
{
    private readonly MeshCache _meshes;
    private readonly ScenePrograms _programs;
    private readonly DrawSubmitter _submitter;
    private readonly PMesh _disc = MakeDisc();

    public ShadowPass(MeshCache meshes, ScenePrograms programs, DrawSubmitter submitter)
    {
        _meshes = meshes;
        _programs = programs;
        _submitter = submitter;
        meshes.Keep(_disc);
    }

    public void Draw(IReadOnlyList<MeshRenderer> list, SceneView view)
    {
        if (!_meshes.Upload(_disc, view.Frame, out var disc)) return;
        var s = view.Settings;
        bool started = false;
        for (int i = 0; i < list.Count; i++)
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
            var fwd = t.Forward;
            float yaw = MathF.Atan2(fwd.X, fwd.Z);
            var at = new Vector3(p.X, ground + 0.025f, p.Z);
            if (!view.Frustum.Sees(at, radius * MathF.Max(1, r.shadowStretch))) continue;
            if (!started) { _programs.Use(_programs.Plain); started = true; }
            var model = Matrix4x4.CreateScale(radius, 1, radius * r.shadowStretch) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);
            _programs.SetObject(model, view.ViewProj, new Vector4(0.05f, 0.07f, 0.05f, alpha), true);
            _submitter.Submit(disc, 0, disc.IndexCount);
        }
    }

    private static PMesh MakeDisc()
    {
        const int seg = 24;
        float[] radii = [0f, 0.55f, 1f];
        float[] alpha = [1f, 0.85f, 0f];
        var pos = new List<Vector3>();
        var col = new List<Vector4>();
        var idx = new List<int>();
        pos.Add(Vector3.Zero);
        col.Add(Vector4.One);
        for (int ring = 1; ring < radii.Length; ring++)
            for (int k = 0; k < seg; k++)
            {
                float a = 2 * MathF.PI * k / seg;
                pos.Add(new Vector3(MathF.Cos(a) * radii[ring], 0, MathF.Sin(a) * radii[ring]));
                col.Add(new Vector4(1, 1, 1, alpha[ring]));
            }
        // Clockwise seen from above, the world's front-face winding.
        for (int k = 0; k < seg; k++) { idx.Add(0); idx.Add(1 + k); idx.Add(1 + (k + 1) % seg); }
        for (int k = 0; k < seg; k++)
        {
            int a = 1 + k, b = 1 + (k + 1) % seg, c = 1 + seg + k, d = 1 + seg + (k + 1) % seg;
            idx.Add(a); idx.Add(c); idx.Add(d);
            idx.Add(a); idx.Add(d); idx.Add(b);
        }
        var nrm = new Vector3[pos.Count];
        Array.Fill(nrm, Vector3.UnitY);
        return new PMesh("shadow disc", pos.ToArray(), nrm, idx.ToArray(), col.ToArray());
    }
}
