using System.Numerics;
using System.Runtime.InteropServices;
using Gallop.Platform;
using Raylib_cs;
using PMesh = Gallop.Platform.Mesh;

namespace Gallop.Desktop.Rendering;

/// <summary>
/// Draws each rig (the moving renderers sharing a level-of-detail anchor: a horse and its rider's parts) in one
/// call. Its meshes for the chosen level are merged once (every level the first time the rig is seen), and each
/// frame the merged vertices are posed on this thread into world space. On a software rasteriser the triangles
/// turned away from the eye are then left out before they are sent: it spends far more on a triangle it culls
/// itself than this test costs. On a GPU the merged mesh stays as it was sent, each vertex tagged with its part,
/// and the vertex shader poses it from the parts' matrices (<see cref="Shaders.VertexSkinned"/>); the GPU culls.
/// </summary>
internal sealed unsafe class RigBatcher(MeshCache meshes, ScenePrograms programs, DrawSubmitter submitter, bool cullOnCpu, bool skinOnGpu) : IDisposable
{
    public const int MaxRigParts = 16;

    private sealed class Skin
    {
        public readonly PMesh?[] Sources = new PMesh?[MaxRigParts];
        public readonly int[] Versions = new int[MaxRigParts];
        public readonly int[] Starts = new int[MaxRigParts + 1]; // each part's first vertex
        public int Count;
        public Vertex[] Rest = [];
        public ushort[] Indices = [];
        public Vector3[] World = [];
        public GpuMesh Gpu;
        public long LastUsed, Posed = -1;
        /// <summary>Index count in the GPU's index buffer now (all of them, or the facing ones last sent).</summary>
        public int Sent;
    }

    private sealed class Rig
    {
        public readonly List<MeshRenderer> Parts = new(MaxRigParts);
        public readonly Skin[] Skins = [new(), new(), new(), new()]; // one per level of detail in use
        public long Frame;
        public bool Warmed;
    }

    private readonly Dictionary<Gallop.Platform.Transform, Rig> _rigs = new(64, ReferenceEqualityComparer.Instance);
    private readonly List<Rig> _frameRigs = new(64);
    private readonly PMesh?[] _rigMeshes = new PMesh?[MaxRigParts];
    private readonly Matrix4x4[] _rigPoses = new Matrix4x4[MaxRigParts];
    private long _frame;

    private readonly Matrix4x4[] _rigNormals = new Matrix4x4[MaxRigParts];

    /// <summary>True when the CPU leaves out the triangles facing away (a software rasteriser).</summary>
    public bool CullsOnCpu => cullOnCpu && !skinOnGpu;

    /// <summary>True when rigs are posed by the vertex shader rather than on this thread.</summary>
    public bool SkinsOnGpu => skinOnGpu;

    /// <summary>Moving, opaque, plain-coloured parts of a rig: what the batcher can merge.</summary>
    public static bool InRig(MeshRenderer r) =>
        r.lodAnchor != null && !r.isStatic && !r.Batched && r.mesh != null && !r.HasPicture && r.color.W >= 0.999f;

    /// <summary>Sorts this frame's rig parts by rig; once a frame, before the views are drawn.</summary>
    public void Gather(IReadOnlyList<MeshRenderer> list, long frame)
    {
        _frame = frame;
        _frameRigs.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!InRig(r)) continue;
            ref var rig = ref CollectionsMarshal.GetValueRefOrAddDefault(_rigs, r.lodAnchor!, out _);
            rig ??= new Rig();
            if (rig.Frame != frame)
            {
                rig.Frame = frame;
                rig.Parts.Clear();
                _frameRigs.Add(rig);
            }
            rig.Parts.Add(r);
        }
    }

    /// <summary>Draws every gathered rig in the view; the parts of a rig that cannot be merged go to <paramref name="single"/>.</summary>
    public void Draw(SceneView view, ObjectDrawer single)
    {
        for (int i = 0; i < _frameRigs.Count; i++)
        {
            var rig = _frameRigs[i];
            if (!DrawRig(rig, view))
                for (int k = 0; k < rig.Parts.Count; k++) single.Draw(rig.Parts[k], view);
        }
    }

    /// <summary>Draws a rig in one call; false when its parts cannot be merged.</summary>
    private bool DrawRig(Rig rig, SceneView view)
    {
        var parts = rig.Parts;
        int n = parts.Count;
        if (n < 2 || n > MaxRigParts) return false;
        var tint = parts[0].color;
        bool unlit = parts[0].unlit, visible = false;
        if (!rig.Warmed) WarmSkins(rig);
        for (int i = 0; i < n; i++)
        {
            var r = parts[i];
            if (r.color != tint || r.unlit != unlit) return false;
            var mesh = r.MeshFor(view.Eye, view.Projection);
            if (mesh == null || mesh.VertexCount == 0 || mesh.Indices.Length == 0) return false;
            var m = r.Transform.LocalToWorld;
            _rigMeshes[i] = mesh;
            _rigPoses[i] = m;
            if (!visible) visible = view.Frustum.Sees(Vector3.Transform(mesh.BoundsCenter, m), mesh.BoundsRadius * Frustum.MaxScale(m));
        }
        if (!visible) return true;
        var skin = FindSkin(rig, n);
        if (skin == null) return false;
        if (skinOnGpu)
        {
            for (int i = 0; i < n; i++) _rigNormals[i] = PMesh.NormalMatrix(_rigPoses[i]);
            programs.Use(programs.Skinned);
            programs.SetObject(Matrix4x4.Identity, view.ViewProj, tint, unlit);
            fixed (Matrix4x4* poses = _rigPoses)
            fixed (Matrix4x4* normals = _rigNormals)
                programs.SetBones(poses, normals, n);
            submitter.Submit(skin.Gpu, 0, skin.Gpu.IndexCount);
            return true;
        }
        // Posed once a frame: the world-space vertices serve every camera.
        if (skin.Posed != _frame)
        {
            Pose(skin);
            skin.Posed = _frame;
        }
        int count = cullOnCpu ? FacingIndices(skin, view.Eye) : AllIndices(skin);
        if (count == 0) return true;
        programs.Use(programs.Plain);
        programs.SetObject(Matrix4x4.Identity, view.ViewProj, tint, unlit);
        submitter.Submit(skin.Gpu, 0, count);
        return true;
    }

    /// <summary>
    /// Merges the rig's meshes for every level of detail it has the first time it is seen, so a racer coming
    /// nearer or going away later swaps skins without building (and allocating) one mid-race.
    /// </summary>
    private void WarmSkins(Rig rig)
    {
        rig.Warmed = true;
        var parts = rig.Parts;
        int n = parts.Count, levels = 1;
        for (int i = 0; i < n; i++)
            if (parts[i].lodMeshes is { } l && parts[i].lodSizes is { } z) levels = Math.Max(levels, 1 + Math.Min(l.Length, z.Length));
        levels = Math.Min(levels, rig.Skins.Length);
        for (int level = levels - 1; level >= 0; level--)
        {
            bool ok = true;
            for (int i = 0; i < n && ok; i++)
            {
                var mesh = MeshAtLevel(parts[i], level);
                ok = mesh != null && mesh.VertexCount > 0 && mesh.Indices.Length > 0;
                _rigMeshes[i] = mesh;
            }
            if (ok) FindSkin(rig, n);
        }
    }

    /// <summary>The mesh <see cref="MeshRenderer.MeshFor"/> picks at a level of detail (0: the full mesh).</summary>
    private static PMesh? MeshAtLevel(MeshRenderer r, int level)
    {
        var lods = r.lodMeshes;
        if (lods != null)
            for (int i = Math.Min(level, lods.Length) - 1; i >= 0; i--)
                if (lods[i] != null) return lods[i];
        return r.mesh;
    }

    /// <summary>
    /// Sends the skin's triangles that face the eye (outward normal toward it) as its index buffer; returns how many
    /// indices. Those within a hair of edge-on stay: the rasteriser decides them as before.
    /// </summary>
    private int FacingIndices(Skin skin, Vector3 eye)
    {
        var idx = skin.Indices;
        var world = skin.World;
        var kept = meshes.IndexStaging;
        int n = 0, total = skin.Gpu.IndexCount;
        for (int t = 0; t < total; t += 3)
        {
            ushort i0 = idx[t], i1 = idx[t + 1], i2 = idx[t + 2];
            var a = world[i0];
            // Clockwise from the front: the outward normal is the reverse of the right-handed cross product.
            var normal = Vector3.Cross(world[i2] - a, world[i1] - a);
            var toEye = eye - a;
            float d = Vector3.Dot(normal, toEye);
            if (d < 0 && d * d > 1e-6f * normal.LengthSquared() * toEye.LengthSquared()) continue;
            kept[n] = i0; kept[n + 1] = i1; kept[n + 2] = i2;
            n += 3;
        }
        if (n == 0) return 0;
        // Binding an index buffer rebinds it in whatever vertex array is bound: bind the skin's own first.
        Rlgl.EnableVertexArray(skin.Gpu.Vao);
        fixed (ushort* p = kept) Rlgl.UpdateVertexBufferElements(skin.Gpu.Ebo, p, n * sizeof(ushort), 0);
        skin.Sent = n;
        return n;
    }

    /// <summary>The whole index buffer; sent again only when a software-culled subset was there before.</summary>
    private static int AllIndices(Skin skin)
    {
        int total = skin.Gpu.IndexCount;
        if (skin.Sent == total) return total;
        Rlgl.EnableVertexArray(skin.Gpu.Vao);
        fixed (ushort* p = skin.Indices) Rlgl.UpdateVertexBufferElements(skin.Gpu.Ebo, p, total * sizeof(ushort), 0);
        skin.Sent = total;
        return total;
    }

    /// <summary>Moves the skin's rest vertices to the parts' poses (<see cref="_rigPoses"/>) and sends them.</summary>
    private void Pose(Skin skin)
    {
        var rest = skin.Rest;
        var staged = meshes.Staging;
        for (int i = 0; i < skin.Count; i++)
        {
            var m = _rigPoses[i];
            var nm = PMesh.NormalMatrix(m);
            for (int v = skin.Starts[i], end = skin.Starts[i + 1]; v < end; v++)
            {
                ref readonly var src = ref rest[v];
                var at = Vector3.Transform(src.Position, m);
                skin.World[v] = at;
                staged[v] = new Vertex
                {
                    Position = at,
                    Normal = Vector3.TransformNormal(src.Normal, nm),
                    UV = src.UV,
                    Color = src.Color,
                };
            }
        }
        int count = skin.Starts[skin.Count];
        fixed (Vertex* p = staged) Rlgl.UpdateVertexBuffer(skin.Gpu.Vbo, p, count * sizeof(Vertex), 0);
    }

    /// <summary>The merged mesh of the rig's current part meshes (<see cref="_rigMeshes"/>), made when first needed.</summary>
    private Skin? FindSkin(Rig rig, int n)
    {
        Skin? oldest = null;
        foreach (var skin in rig.Skins)
        {
            if (skin.Count == n)
            {
                bool same = true;
                for (int i = 0; i < n && same; i++)
                    same = ReferenceEquals(skin.Sources[i], _rigMeshes[i]) && skin.Versions[i] == _rigMeshes[i]!.Version;
                if (same)
                {
                    skin.LastUsed = _frame;
                    return skin.Gpu.IndexCount > 0 ? skin : null;
                }
            }
            if (oldest == null || skin.LastUsed < oldest.LastUsed) oldest = skin;
        }
        var into = oldest!;
        MeshCache.Free(ref into.Gpu);
        Array.Clear(into.Sources);
        into.Count = n;
        into.LastUsed = _frame;
        int verts = 0, indices = 0;
        for (int i = 0; i < n; i++)
        {
            var mesh = _rigMeshes[i]!;
            into.Sources[i] = mesh;
            into.Versions[i] = mesh.Version;
            verts += mesh.VertexCount;
            indices += mesh.Indices.Length;
        }
        if (verts > PMesh.MaxVertices) return null;
        meshes.Reserve(verts, indices);
        var ix = meshes.IndexStaging;
        for (int i = 0, v = 0, x = 0; i < n; i++)
        {
            var mesh = _rigMeshes[i]!;
            into.Starts[i] = v;
            meshes.Stage(mesh, v);
            var idx = mesh.Indices;
            for (int k = 0; k < idx.Length; k++) ix[x++] = (ushort)(idx[k] + v);
            v += mesh.VertexCount;
        }
        into.Starts[n] = verts;
        if (skinOnGpu)
        {
            // The part each vertex follows, where the shader looks for it.
            var staged = meshes.Staging;
            for (int i = 0; i < n; i++)
                for (int v = into.Starts[i]; v < into.Starts[i + 1]; v++) staged[v].UV = new Vector2(i, 0);
        }
        if (into.Rest.Length < verts) { into.Rest = new Vertex[verts]; into.World = new Vector3[verts]; }
        if (into.Indices.Length < indices) into.Indices = new ushort[indices];
        Array.Copy(meshes.Staging, into.Rest, verts);
        Array.Copy(ix, into.Indices, indices);
        into.Posed = -1;
        meshes.LoadStaged(ref into.Gpu, verts, indices, dynamic: !skinOnGpu);
        into.Sent = indices;
        return into;
    }

    /// <summary>Frees the skins of rigs not seen since <paramref name="since"/> (a previous scene's).</summary>
    public void SweepUnused(long since)
    {
        foreach (var pair in _rigs)
        {
            if (pair.Value.Frame >= since) continue;
            foreach (var skin in pair.Value.Skins) MeshCache.Free(ref skin.Gpu);
            _rigs.Remove(pair.Key);
        }
    }

    public void Dispose()
    {
        foreach (var rig in _rigs.Values)
            foreach (var skin in rig.Skins) MeshCache.Free(ref skin.Gpu);
        _rigs.Clear();
    }
}
