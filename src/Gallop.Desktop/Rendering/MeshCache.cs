using System.Numerics;
using System.Runtime.InteropServices;
using Gallop.Platform;
using Raylib_cs;
using PMesh = Gallop.Platform.Mesh;

namespace Gallop.Desktop.Rendering;

/// <summary>
/// The GPU copies of meshes (uploaded once, again when a mesh's version changes) and of pictures used as textures
/// (once by name), with the staging arrays every upload goes through. A new scene's meshes are all drawn within a
/// few frames; after a scene change whatever was not drawn since it came is the old one's and is freed.
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const int TexMinFilter = 0x2801, TexMagFilter = 0x2800, FilterLinear = 0x2601;

    private readonly Dictionary<PMesh, GpuMesh> _meshes = new(1024, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, uint> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<PMesh> _kept = new(ReferenceEqualityComparer.Instance);
    private readonly Log _log;

    private readonly PictureLibrary _pictures;

    public MeshCache(Log log, PictureLibrary pictures)
    {
        _log = log;
        _pictures = pictures;
    }

    /// <summary>Vertices staged for the next upload (and rig posing); grown, never shrunk.</summary>
    public Vertex[] Staging { get; private set; } = new Vertex[1024];
    public ushort[] IndexStaging { get; private set; } = new ushort[1024];

    /// <summary>How many meshes have a GPU copy (for tests of the upload cache).</summary>
    public int Count => _meshes.Count;

    /// <summary>A mesh that survives every sweep (the renderer's own, such as the shadow disc).</summary>
    public void Keep(PMesh mesh) => _kept.Add(mesh);

    /// <summary>The mesh's GPU copy, uploaded first when needed; false when the mesh has nothing to draw.</summary>
    public bool Upload(PMesh mesh, long frame, out GpuMesh uploaded)
    {
        ref var gpu = ref CollectionsMarshal.GetValueRefOrAddDefault(_meshes, mesh, out _);
        gpu.LastUsed = frame;
        uploaded = gpu;
        if (gpu.Loaded && gpu.Version == mesh.Version) return gpu.IndexCount > 0;
        Free(ref gpu);
        gpu.Loaded = true;
        gpu.Version = mesh.Version;
        int n = mesh.VertexCount;
        if (n == 0 || mesh.Indices.Length == 0) { uploaded = gpu; return false; }
        Reserve(n, mesh.Indices.Length);
        Stage(mesh, 0);
        var idx = mesh.Indices;
        var ix = IndexStaging;
        for (int i = 0; i < idx.Length; i++) ix[i] = (ushort)idx[i];
        LoadStaged(ref gpu, n, idx.Length);
        uploaded = gpu;
        return true;
    }

    public void Reserve(int vertices, int indices)
    {
        if (Staging.Length < vertices) Staging = new Vertex[Math.Max(vertices, Staging.Length * 2)];
        if (IndexStaging.Length < indices) IndexStaging = new ushort[Math.Max(indices, IndexStaging.Length * 2)];
    }

    /// <summary>Copies the mesh's vertices into <see cref="Staging"/> from <paramref name="at"/> on.</summary>
    public void Stage(PMesh mesh, int at)
    {
        var pos = mesh.Positions; var nrm = mesh.Normals; var col = mesh.Colors; var uv = mesh.UVs;
        var staged = Staging;
        for (int i = 0; i < pos.Length; i++)
        {
            staged[at + i] = new Vertex
            {
                Position = pos[i],
                Normal = nrm[i],
                UV = uv != null ? uv[i] : Vector2.Zero,
                Color = col != null ? Pack(col[i]) : 0xFFFFFFFFu,
            };
        }
    }

    /// <summary>Sends the staged vertices and indices to a new vertex array.</summary>
    public void LoadStaged(ref GpuMesh gpu, int vertices, int indices, bool dynamic = false)
    {
        gpu.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gpu.Vao);
        fixed (Vertex* v = Staging)
            gpu.Vbo = Rlgl.LoadVertexBuffer(v, vertices * sizeof(Vertex), dynamic);
        int stride = sizeof(Vertex);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(2, 3, GlFloat, false, stride, 12);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, stride, 24);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, stride, 32);
        Rlgl.EnableVertexAttribute(3);
        fixed (ushort* ix = IndexStaging)
            gpu.Ebo = Rlgl.LoadVertexBufferElement(ix, indices * sizeof(ushort), dynamic);
        Rlgl.DisableVertexArray();
        gpu.IndexCount = indices;
        gpu.Loaded = true;
    }

    public static void Free(ref GpuMesh gpu)
    {
        if (gpu.Vao != 0) Rlgl.UnloadVertexArray(gpu.Vao);
        if (gpu.Vbo != 0) Rlgl.UnloadVertexBuffer(gpu.Vbo);
        if (gpu.Ebo != 0) Rlgl.UnloadVertexBuffer(gpu.Ebo);
        gpu.Vao = gpu.Vbo = gpu.Ebo = 0;
        gpu.IndexCount = 0;
    }

    /// <summary>The texture of a picture by name, uploaded once; 0 (said once in the log) when there is no such picture.</summary>
    public uint Texture(string name)
    {
        if (_textures.TryGetValue(name, out var id)) return id;
        var pic = _pictures.Get(name);
        if (pic == null)
        {
            _log.Error($"Renderer: no picture named '{name}'; drawing plain colour.");
            _textures[name] = 0;
            return 0;
        }
        fixed (byte* px = pic.Rgba)
            id = Rlgl.LoadTexture(px, pic.Width, pic.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.TextureParameters(id, TexMinFilter, FilterLinear);
        Rlgl.TextureParameters(id, TexMagFilter, FilterLinear);
        _textures[name] = id;
        return id;
    }

    /// <summary>Frees the GPU copies of meshes not drawn since <paramref name="since"/> (a previous scene's).</summary>
    public void SweepUnused(long since)
    {
        foreach (var pair in _meshes)
        {
            if (pair.Value.LastUsed < since && !_kept.Contains(pair.Key))
            {
                var gpu = pair.Value;
                Free(ref gpu);
                _meshes.Remove(pair.Key);
            }
        }
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>A colour as the vertex layout's RGBA bytes.</summary>
    internal static uint Pack(Vector4 c) =>
        ToByte(c.X) | (uint)ToByte(c.Y) << 8 | (uint)ToByte(c.Z) << 16 | (uint)ToByte(c.W) << 24;

    public void Dispose()
    {
        foreach (var g in _meshes.Values) { var gpu = g; Free(ref gpu); }
        _meshes.Clear();
        foreach (var id in _textures.Values) if (id != 0) Rlgl.UnloadTexture(id);
        _textures.Clear();
    }
}
