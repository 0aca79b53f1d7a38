using System.Numerics;
using Gallop.Platform;

namespace Gallop.Desktop.Rendering;

/// <summary>
/// Draws one mesh renderer in a view: its level of detail, culled by its bounding sphere, uploaded when first
/// seen, with the program its look needs; for a mesh grouped by facing, only the runs of triangles that can face
/// the eye (neighbouring runs in one call).
/// </summary>
internal sealed class ObjectDrawer(MeshCache meshes, ScenePrograms programs, DrawSubmitter submitter)
{
    public void Draw(MeshRenderer r, SceneView view)
    {
        var mesh = r.MeshFor(view.Eye, view.Projection);
        if (mesh == null) return;
        var model = r.Transform.LocalToWorld;
        var centre = Vector3.Transform(mesh.BoundsCenter, model);
        if (!view.Frustum.Sees(centre, mesh.BoundsRadius * Frustum.MaxScale(model))) return;
        if (!meshes.Upload(mesh, view.Frame, out var gpu)) return;

        uint tex = r.HasPicture ? meshes.Texture(r.picture!) : 0;
        // The static, lit scenery (the course's cells, merged props) gets the ground's detail.
        bool ground = tex == 0 && r.isStatic && !r.unlit;
        programs.Use(tex != 0 ? programs.Textured : ground ? programs.Ground : programs.Plain);
        if (tex != 0)
        {
            Raylib_cs.Rlgl.ActiveTextureSlot(0);
            Raylib_cs.Rlgl.EnableTexture(tex);
        }
        var runs = mesh.Facings;
        if (runs == null)
        {
            programs.SetObject(model, view.ViewProj, r.color, r.unlit);
            submitter.Submit(gpu, 0, gpu.IndexCount);
            return;
        }

        // Skip the runs of triangles that all face away from the eye; neighbouring runs still drawn go in one call.
        var eye = view.Eye;
        if (!model.IsIdentity && Matrix4x4.Invert(model, out var inverse)) eye = Vector3.Transform(view.Eye, inverse);
        bool uniforms = false;
        int from = -1, to = 0;
        for (int i = 0; i <= runs.Length; i++)
        {
            bool show = i < runs.Length && !runs[i].HiddenFrom(eye);
            if (show)
            {
                if (from < 0) from = runs[i].Start;
                to = runs[i].Start + runs[i].Count;
                continue;
            }
            if (i < runs.Length && runs[i].Count == 0) continue; // an empty run does not break a stretch
            if (from < 0) continue;
            if (!uniforms) { programs.SetObject(model, view.ViewProj, r.color, r.unlit); uniforms = true; }
            submitter.Submit(gpu, from, to - from);
            from = -1;
        }
    }
}
