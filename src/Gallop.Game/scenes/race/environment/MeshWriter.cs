using System.Runtime.CompilerServices;
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race.Environment;

/// <summary>
/// Gathers static geometry straight into vertex arrays, so thousands of posts, trees and seats become a handful of
/// scene objects instead of one object each (building the scene stays quick). <see cref="Emit"/> cuts what was
/// written into cells by area (<see cref="CellGrid"/>), so the view culls what is out of sight and draws far cells
/// at a cheaper level of detail (<see cref="Detail"/>). The scene's build-time loops are marked for full
/// optimisation at once: they run a single time per scene, so the quick first-tier code would never pay off.
/// </summary>
public sealed class MeshWriter
{
    private readonly string _name;
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Vector4> _col = new();
    private readonly List<int> _idx = new();
    private readonly List<Detail> _detail = new(); // one per triangle

    public MeshWriter(string name) => _name = name;

    public int VertexCount => _pos.Count;

    /// <summary>The level of detail of what is written from now on.</summary>
    public Detail Detail { get; set; } = Detail.All;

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
        _detail.Add(Detail);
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
            _detail.Add(Detail);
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

    /// <summary>One cell's geometry: the near mesh(es), and the far ones when the cell has any near-only or far-only pieces.</summary>
    public sealed class Cell
    {
        public (int X, int Z, bool Coarse) Key { get; init; }
        public Vector3 Middle { get; init; }
        public List<Mesh> Near { get; } = new();
        /// <summary>Empty when the cell looks the same from afar.</summary>
        public List<Mesh> Far { get; } = new();
    }

    /// <summary>
    /// Cuts everything written so far into the grid's cells, each triangle going to the cell its centre falls in,
    /// and clears the writer. A cell's mesh is split further only where it would pass the 16-bit index limit.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public List<Cell> Split(CellGrid grid)
    {
        var byCell = new Dictionary<(int, int, bool), List<int>>();
        var order = new List<(int X, int Z, bool Coarse)>();
        int tris = _detail.Count;
        for (int t = 0; t < tris; t++)
        {
            var c = (_pos[_idx[t * 3]] + _pos[_idx[t * 3 + 1]] + _pos[_idx[t * 3 + 2]]) / 3f;
            var key = grid.CellOf(c);
            if (!byCell.TryGetValue(key, out var list))
            {
                byCell[key] = list = new List<int>();
                order.Add(key);
            }
            list.Add(t);
        }
        var cells = new List<Cell>(order.Count);
        var remap = new int[_pos.Count];
        var stamp = new int[_pos.Count];
        int pass = 0;
        foreach (var key in order)
        {
            var list = byCell[key];
            var cell = new Cell { Key = key, Middle = grid.MiddleOf(key) };
            bool layered = false;
            foreach (int t in list) layered |= _detail[t] != Detail.All;
            string label = $"{_name} ({key.X},{key.Z}{(key.Coarse ? " far" : "")})";
            // A third of a cell: the view leaves out the squares of a cell it does not see (most of the one round the eye).
            float area = (key.Coarse ? grid.FarSize : grid.Size) / 3f;
            Build(list, Detail.Far, label, area, cell.Near, remap, stamp, ref pass);
            if (layered) Build(list, Detail.Near, label + " far", area, cell.Far, remap, stamp, ref pass);
            if (cell.Near.Count > 0 || cell.Far.Count > 0) cells.Add(cell);
        }
        Clear();
        return cells;
    }

    /// <summary>Meshes of the listed triangles, leaving out those of detail <paramref name="skip"/>.</summary>
    private void Build(List<int> triangles, Detail skip, string label, float area, List<Mesh> into, int[] remap, int[] stamp, ref int pass)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var col = new List<Vector4>();
        var idx = new List<int>();
        pass++;
        foreach (int t in triangles)
        {
            if (_detail[t] == skip) continue;
            if (pos.Count + 3 > Mesh.MaxVertices)
            {
                into.Add(Finish(label, into.Count, area, pos, nrm, col, idx));
                pos = new(); nrm = new(); col = new(); idx = new();
                pass++;
            }
            for (int k = 0; k < 3; k++)
            {
                int v = _idx[t * 3 + k];
                if (stamp[v] != pass)
                {
                    stamp[v] = pass;
                    remap[v] = pos.Count;
                    pos.Add(_pos[v]);
                    nrm.Add(_nrm[v]);
                    col.Add(_col[v]);
                }
                idx.Add(remap[v]);
            }
        }
        if (idx.Count > 0) into.Add(Finish(label, into.Count, area, pos, nrm, col, idx));
    }

    // Grouped by area, not by facing: the squares of a cell in view are few calls (neighbours in one), and each keeps
    // its triangles in the order they were written (what stands on the ground before the ground), which spares the
    // rasteriser hidden pixels.
    private static Mesh Finish(string label, int part, float area, List<Vector3> pos, List<Vector3> nrm, List<Vector4> col, List<int> idx)
    {
        var mesh = new Mesh(part == 0 ? label : $"{label} {part}", pos.ToArray(), nrm.ToArray(), idx.ToArray(), col.ToArray());
        mesh.GroupByArea(area);
        return mesh;
    }

    /// <summary>
    /// Hands every cell to static renderers under <paramref name="parent"/>, one per mesh, with the far level of
    /// detail chosen by the distance from the eye to the cell's middle; returns them. The static batcher leaves
    /// them as they are: they are merged already.
    /// </summary>
    public List<MeshRenderer> Emit(World world, SceneObject parent, CellGrid grid, bool unlit = false)
    {
        var cells = Split(grid);
        var made = new List<MeshRenderer>();
        foreach (var cell in cells)
        {
            var anchor = world.CreateObject($"{_name} cell ({cell.Key.X},{cell.Key.Z})", cell.Middle, parent);
            int n = Math.Max(cell.Near.Count, cell.Far.Count);
            for (int i = 0; i < n; i++)
            {
                var near = i < cell.Near.Count ? cell.Near[i] : null;
                var far = i < cell.Far.Count ? cell.Far[i] : null;
                var obj = world.CreateObject((near ?? far)!.Name, parent);
                var r = obj.Add(new MeshRenderer { mesh = near, isStatic = true, unlit = unlit });
                // A cell that looks the same from afar keeps its one mesh as its far level too; an empty far mesh
                // draws nothing (small props beyond the near distance are left out).
                r.lodMeshes = [cell.Far.Count == 0 ? near : far ?? Empty];
                // Apparent size as at a 60° field of view: the switch comes at the near distance there, later
                // through a zoomed lens.
                r.lodSizes = [1.732f / grid.NearDistance];
                r.lodRadius = 1f;
                r.lodAnchor = anchor.Transform;
                made.Add(r);
            }
        }
        return made;
    }

    private static readonly Mesh Empty = new("empty", [], [], []);

    private void Clear()
    {
        _pos.Clear(); _nrm.Clear(); _col.Clear(); _idx.Clear(); _detail.Clear();
        Detail = Detail.All;
    }

    /// <summary>
    /// What was written as a near mesh (all and near-only pieces) and a far one (all and far-only pieces; null when
    /// nothing was written for one distance only), for a moving prop with a cheaper look from afar; clears the writer.
    /// </summary>
    public (Mesh Near, Mesh? Far) ToMeshes()
    {
        bool layered = false;
        foreach (var d in _detail) layered |= d != Detail.All;
        if (!layered) return (ToMesh(), null);
        var all = new List<int>(_detail.Count);
        for (int t = 0; t < _detail.Count; t++) all.Add(t);
        var near = new List<Mesh>();
        var far = new List<Mesh>();
        var remap = new int[_pos.Count];
        var stamp = new int[_pos.Count];
        int pass = 0;
        Build(all, Detail.Far, _name, 0f, near, remap, stamp, ref pass);
        Build(all, Detail.Near, _name + " far", 0f, far, remap, stamp, ref pass);
        if (near.Count > 1 || far.Count > 1) throw new InvalidOperationException($"'{_name}' is too big for one mesh.");
        Clear();
        return (near.Count > 0 ? near[0] : Empty, far.Count > 0 ? far[0] : Empty);
    }

    /// <summary>
    /// Gives <paramref name="r"/> its far look, drawn once the object is more than <paramref name="distance"/> metres
    /// from the eye (at a 60° field of view); an empty far mesh hides the object there.
    /// </summary>
    public static MeshRenderer WithFarLevel(MeshRenderer r, Mesh? far, float distance)
    {
        if (far == null) return r;
        r.lodMeshes = [far];
        r.lodSizes = [1.732f / distance];
        r.lodRadius = 1f;
        return r;
    }

    /// <summary>Everything written so far as one mesh (for moving things such as gate doors); must fit one mesh.</summary>
    public Mesh ToMesh()
    {
        if (_pos.Count > Mesh.MaxVertices) throw new InvalidOperationException($"'{_name}' is too big for one mesh.");
        var m = new Mesh(_name, _pos.ToArray(), _nrm.ToArray(), _idx.ToArray(), _col.ToArray());
        Clear();
        return m;
    }
}
