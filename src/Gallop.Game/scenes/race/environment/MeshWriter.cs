using System.Runtime.CompilerServices;
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race.Environment;

/// <summary>
/// Gathers static geometry straight into vertex arrays, so thousands of posts, trees and seats become a handful of
/// scene objects instead of one object each (building the scene stays quick, and the batcher has little to merge).
/// Starts a new chunk before one would overflow the 16-bit index limit. The scene's build-time loops are marked for
/// full optimisation at once: they run a single time per scene, so the quick first-tier code would never pay off.
/// </summary>
public sealed class MeshWriter
{
    // Leave head room below the hard limit so the batcher can still fit a small piece beside a chunk.
    private const int ChunkLimit = 60000;

    private readonly string _name;
    private readonly List<Mesh> _done = new();
    private List<Vector3> _pos = new();
    private List<Vector3> _nrm = new();
    private List<Vector4> _col = new();
    private List<int> _idx = new();

    public MeshWriter(string name) => _name = name;

    public int VertexCount => _pos.Count;

    /// <summary>Makes room for <paramref name="vertices"/> more in the current chunk, closing it if they would not fit.</summary>
    public void Reserve(int vertices)
    {
        if (_pos.Count > 0 && _pos.Count + vertices > ChunkLimit) Close();
    }

    public int Vertex(Vector3 p, Vector3 n, Vector4 c)
    {
        _pos.Add(p);
        _nrm.Add(n);
        _col.Add(c);
        return _pos.Count - 1;
    }

    /// <summary>A triangle whose front faces along <paramref name="outward"/>; the winding is worked out here.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tri(int a, int b, int c, Vector3 outward)
    {
        var cross = Vector3.Cross(_pos[b] - _pos[a], _pos[c] - _pos[a]);
        // The renderer's front faces have cross(b - a, c - a) pointing into the surface.
        if (Vector3.Dot(cross, outward) > 0) (b, c) = (c, b);
        _idx.Add(a);
        _idx.Add(b);
        _idx.Add(c);
    }

    /// <summary>A quad a-b-c-d (in order round its rim) facing <paramref name="outward"/>.</summary>
    public void Quad(int a, int b, int c, int d, Vector3 outward)
    {
        Tri(a, b, c, outward);
        Tri(a, c, d, outward);
    }

    /// <summary>Copies a mesh in, moved by <paramref name="transform"/> and tinted by <paramref name="color"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(Mesh mesh, in Matrix4x4 transform, Vector4 color)
    {
        Reserve(mesh.VertexCount);
        int o = _pos.Count;
        var nm = Mesh.NormalMatrix(transform);
        var pos = mesh.Positions;
        var nrm = mesh.Normals;
        var col = mesh.Colors;
        for (int i = 0; i < pos.Length; i++)
        {
            _pos.Add(Vector3.Transform(pos[i], transform));
            var n = Vector3.TransformNormal(nrm[i], nm);
            float len = n.Length();
            _nrm.Add(len > 1e-8f ? n / len : Vector3.UnitY);
            _col.Add(col != null ? col[i] * color : color);
        }
        bool flip = transform.GetDeterminant() < 0;
        var src = mesh.Indices;
        for (int i = 0; i < src.Length; i += 3)
        {
            _idx.Add(src[i] + o);
            _idx.Add(src[flip ? i + 2 : i + 1] + o);
            _idx.Add(src[flip ? i + 1 : i + 2] + o);
        }
    }

    public void Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Vector4 color) =>
        Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color);

    public void Add(Mesh mesh, Vector3 position, Vector4 color) => Add(mesh, Matrix4x4.CreateTranslation(position), color);

    /// <summary>A box between two points (a post, a rail, a plank), <paramref name="size"/> across in X and Y.</summary>
    public void Beam(Vector3 from, Vector3 to, Vector2 size, Vector4 color)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-4f) return;
        var rot = MathX.LookRotation(d / len, MathF.Abs(d.Y / len) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        Add(Shapes.Cube, (from + to) * 0.5f, rot, new Vector3(size.X, size.Y, len), color);
    }

    private void Close()
    {
        if (_pos.Count == 0) return;
        _done.Add(new Mesh($"{_name} {_done.Count}", _pos.ToArray(), _nrm.ToArray(), _idx.ToArray(), _col.ToArray()));
        _pos = new List<Vector3>(_pos.Count);
        _nrm = new List<Vector3>(_nrm.Count);
        _col = new List<Vector4>(_col.Count);
        _idx = new List<int>(_idx.Count);
    }

    /// <summary>Hands every chunk to a static renderer under <paramref name="parent"/>; returns them.</summary>
    public List<MeshRenderer> Emit(World world, SceneObject parent, bool unlit = false)
    {
        Close();
        var made = new List<MeshRenderer>(_done.Count);
        foreach (var mesh in _done)
        {
            var obj = world.CreateObject(mesh.Name, parent);
            made.Add(obj.Add(new MeshRenderer { mesh = mesh, isStatic = true, unlit = unlit }));
        }
        _done.Clear();
        return made;
    }

    /// <summary>Everything written so far as one mesh (for moving things such as gate doors); must fit one chunk.</summary>
    public Mesh ToMesh()
    {
        if (_done.Count > 0) throw new InvalidOperationException($"'{_name}' is too big for one mesh.");
        var m = new Mesh(_name, _pos.ToArray(), _nrm.ToArray(), _idx.ToArray(), _col.ToArray());
        _pos.Clear(); _nrm.Clear(); _col.Clear(); _idx.Clear();
        return m;
    }
}
