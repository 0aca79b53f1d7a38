using System.Numerics;
using Gallop.Platform;
using PMesh = Gallop.Platform.Mesh;

namespace Gallop.Desktop.Rendering;

/// <summary>
/// Draws one mesh renderer in a view: its level of detail, culled by its bounding sphere, uploaded when first
/// seen, with the program its look needs; for a mesh grouped by facing, only the runs of triangles that can face
/// the eye, and for one grouped by area, only the squares in view (neighbouring runs, and small gaps between them, in one call).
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
        if (mesh.Areas is { } areas)
        {
            DrawAreas(gpu, areas, model, r, view);
            return;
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

    // Only the squares of the mesh in view; neighbouring ones in one call.
    private void DrawAreas(in GpuMesh gpu, AreaRange[] areas, in Matrix4x4 model, MeshRenderer r, SceneView view)
    {
        float scale = Frustum.MaxScale(model);
        Span<bool> seen = stackalloc bool[Math.Min(areas.Length, PMesh.MaxAreas)];
        for (int i = 0; i < seen.Length; i++)
            seen[i] = view.Frustum.Sees(Vector3.Transform(areas[i].Center, model), areas[i].Radius * scale);
        Span<(int Start, int Count)> runs = stackalloc (int, int)[seen.Length];
        int n = MergeRuns(areas.AsSpan(0, seen.Length), seen, runs);
        if (n == 0) return;
        programs.SetObject(model, view.ViewProj, r.color, r.unlit);
        for (int i = 0; i < n; i++) submitter.Submit(gpu, runs[i].Start, runs[i].Count);
    }

    /// <summary>
    /// Unseen squares of at most this many indices between two seen ones are drawn with them: a draw call costs
    /// the driver about what a hundred or so triangles out of view cost it to reject.
    /// </summary>
    public const int BridgeIndices = 360;

    /// <summary>
    /// The index runs (start, count) that draw the seen areas, neighbours joined, and joined across a gap of unseen
    /// ones when the gap holds at most <paramref name="bridge"/> indices; returns how many.
    /// </summary>
    internal static int MergeRuns(ReadOnlySpan<AreaRange> areas, ReadOnlySpan<bool> seen, Span<(int Start, int Count)> runs, int bridge = BridgeIndices)
    {
        int n = 0, from = -1, to = 0, gap = 0;
        for (int i = 0; i < areas.Length; i++)
        {
            var a = areas[i];
            if (from >= 0 && a.Start != to + gap)
            {
                // The indices do not run on from the last square: nothing to bridge across.
                runs[n++] = (from, to - from);
                from = -1;
            }
            if (!seen[i])
            {
                if (from >= 0) gap += a.Count;
                continue;
            }
            if (from >= 0 && gap > bridge)
            {
                runs[n++] = (from, to - from);
                from = -1;
            }
            if (from < 0) from = a.Start;
            to = a.Start + a.Count;
            gap = 0;
        }
        if (from >= 0) runs[n++] = (from, to - from);
        return n;
    }
}
