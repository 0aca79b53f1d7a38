using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// Merges the meshes of static renderers (rails, posts, stands, trees) into a few meshes per material — plain lit,
/// unlit, each picture, see-through — and per 80 m ground cell, so thousands of pieces draw in a handful of calls
/// and the cells out of view are skipped. The merged renderers stay
/// (they still cast their blob shadows) but no longer draw their own mesh. Moving or hiding a merged object later
/// does not change its batch.
/// </summary>
public static class StaticBatcher
{
    private readonly record struct Material(bool Unlit, string Picture, bool SeeThrough, int CellX, int CellZ);

    /// <summary>Side of the square ground cells batches are split by, so the view can skip the ones out of sight.</summary>
    public const float CellSize = 80f;

    /// <summary>Batches every static renderer not batched yet; returns how many batch objects it made.</summary>
    public static int Batch(World world)
    {
        var rw = world.GetSystem<RenderWorld>();
        var groups = new Dictionary<Material, List<MeshRenderer>>();
        var order = new List<Material>();
        var renderers = rw.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // Renderers with levels of detail are merged by area already (the course's cells) and must keep their levels.
            if (!r.isStatic || r.Batched || r.IsBatch || r.lodMeshes != null || r.mesh == null || r.mesh.VertexCount == 0 || !r.IsActiveAndEnabled) continue;
            var at = Vector3.Transform(r.mesh.BoundsCenter, r.Transform.LocalToWorld);
            var key = new Material(r.unlit, r.picture ?? "", r.color.W < 0.999f, (int)MathF.Floor(at.X / CellSize), (int)MathF.Floor(at.Z / CellSize));
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<MeshRenderer>();
                order.Add(key);
            }
            list.Add(r);
        }

        int made = 0;
        var parts = new List<MeshPart>();
        foreach (var key in order)
        {
            var list = groups[key];
            int verts = 0, chunk = 0, start = 0;
            for (int i = 0; i <= list.Count; i++)
            {
                bool flush = i == list.Count || verts + list[i].mesh!.VertexCount > Mesh.MaxVertices;
                if (flush && i > start)
                {
                    parts.Clear();
                    for (int k = start; k < i; k++)
                    {
                        var r = list[k];
                        parts.Add(new MeshPart(r.mesh!, r.Transform.LocalToWorld, r.color));
                        r.Batched = true;
                    }
                    var label = $"Static Batch {(key.Picture.Length > 0 ? key.Picture : key.Unlit ? "unlit" : "lit")}{(key.SeeThrough ? " see-through" : "")} ({key.CellX},{key.CellZ}) {chunk++}";
                    var obj = world.CreateObject(label);
                    var mr = obj.AddComponent<MeshRenderer>();
                    mr.IsBatch = true;
                    mr.isStatic = true;
                    mr.mesh = Mesh.Combine(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(parts), label);
                    mr.mesh.GroupByFacing();
                    mr.unlit = key.Unlit;
                    mr.picture = key.Picture.Length > 0 ? key.Picture : null;
                    mr.color = Vector4.One;
                    made++;
                    start = i;
                    verts = 0;
                }
                if (i < list.Count) verts += list[i].mesh!.VertexCount;
            }
        }
        if (made > 0) world.Log.Info($"Static geometry: merged {CountBatched(renderers)} pieces into {made} batch(es).");
        return made;
    }

    private static int CountBatched(IReadOnlyList<MeshRenderer> renderers)
    {
        int n = 0;
        for (int i = 0; i < renderers.Count; i++) if (renderers[i].Batched) n++;
        return n;
    }
}
