using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// Triangle geometry: positions, normals, optional vertex colours (RGBA 0..1) and texture coordinates (v = 0 at the
/// picture's top row), and indices. Triangles are wound clockwise when seen from their front in the left-handed world,
/// so cross(b - a, c - a) points into the surface; the renderer culls the other side.
/// Change the arrays in place and call <see cref="MarkChanged"/> to have the window upload them again.
/// </summary>
public sealed class Mesh
{
    /// <summary>Indices are 16-bit on the GPU.</summary>
    public const int MaxVertices = 65535;

    public string Name { get; }
    public Vector3[] Positions { get; private set; }
    public Vector3[] Normals { get; private set; }
    public Vector4[]? Colors { get; private set; }
    public Vector2[]? UVs { get; private set; }
    public int[] Indices { get; private set; }

    /// <summary>Bumps on every change; the renderer re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>A sphere around every vertex, in mesh space (for view culling and shadows).</summary>
    public Vector3 BoundsCenter { get; private set; }
    public float BoundsRadius { get; private set; }
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, int[] indices, Vector4[]? colors = null, Vector2[]? uvs = null)
    {
        Name = name;
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        UVs = uvs;
        Validate();
        ComputeBounds();
    }

    /// <summary>Replaces the geometry (same rules as the constructor) and marks the mesh changed.</summary>
    public void SetData(Vector3[] positions, Vector3[] normals, int[] indices, Vector4[]? colors = null, Vector2[]? uvs = null)
    {
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        UVs = uvs;
        Validate();
        MarkChanged();
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        ComputeBounds();
        Facings = null;
        Areas = null;
        Version++;
    }

    /// <summary>
    /// Runs of <see cref="Indices"/> whose triangles all face one way along an axis (the last run holds the rest),
    /// set by <see cref="GroupByFacing"/>; null when the mesh is not grouped.
    /// </summary>
    public FacingRange[]? Facings { get; private set; }

    /// <summary>
    /// Reorders the triangles so those facing +X, −X, +Y, −Y, +Z and −Z lie in runs, recorded in <see cref="Facings"/>.
    /// A renderer can then skip a whole run when the eye is behind all of it: the runs of merged boxes seen from one
    /// side are about half the triangles. Drawing all runs draws exactly the same picture as before.
    /// </summary>
    public void GroupByFacing()
    {
        const float Aligned = 1f - 1e-6f; // leaves at most ~0.0015 off the axis
        int tris = TriangleCount;
        var bucket = new byte[tris];
        Span<int> counts = stackalloc int[FacingRange.Runs];
        for (int t = 0; t < tris; t++)
        {
            var a = Positions[Indices[t * 3]];
            // Clockwise from the front: the outward normal is the reverse of the right-handed cross product.
            var n = -Vector3.Cross(Positions[Indices[t * 3 + 1]] - a, Positions[Indices[t * 3 + 2]] - a);
            float len = n.Length();
            int b = FacingRange.Mixed;
            if (len > 1e-12f)
            {
                n /= len;
                for (int axis = 0; axis < 3; axis++)
                {
                    float c = axis == 0 ? n.X : axis == 1 ? n.Y : n.Z;
                    if (c >= Aligned) b = axis * 2;
                    else if (c <= -Aligned) b = axis * 2 + 1;
                }
            }
            bucket[t] = (byte)b;
            counts[b]++;
        }
        var runs = new FacingRange[FacingRange.Runs];
        var sorted = new int[Indices.Length];
        Span<int> at = stackalloc int[FacingRange.Runs];
        int start = 0;
        for (int b = 0; b < FacingRange.Runs; b++) { at[b] = start; start += counts[b] * 3; }
        for (int t = 0; t < tris; t++)
        {
            int o = at[bucket[t]];
            sorted[o] = Indices[t * 3]; sorted[o + 1] = Indices[t * 3 + 1]; sorted[o + 2] = Indices[t * 3 + 2];
            at[bucket[t]] = o + 3;
        }
        start = 0;
        for (int b = 0; b < FacingRange.Runs; b++)
        {
            int count = counts[b] * 3;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = start; i < start + count; i++) { var p = Positions[sorted[i]]; min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            var centre = count > 0 ? (min + max) * 0.5f : Vector3.Zero;
            float radius = count > 0 ? Vector3.Distance(min, max) * 0.5f : 0;
            // The nearest plane the eye must pass to see any of the run: the lowest for +axis faces, the highest for −axis.
            int axis = b / 2;
            float plane = b == FacingRange.Mixed || count == 0 ? 0 : b % 2 == 0 ? Component(min, axis) : Component(max, axis);
            runs[b] = new FacingRange(start, count, b, plane, centre, radius);
            start += count;
        }
        Indices = sorted;
        Version++;
        Facings = runs;
        Areas = null;
    }

    /// <summary>
    /// Runs of <see cref="Indices"/> whose triangles lie in one square of the ground plane, set by
    /// <see cref="GroupByArea"/>; null when the mesh is not grouped so.
    /// </summary>
    public AreaRange[]? Areas { get; private set; }

    private const int MaxAreaSide = 16;

    /// <summary>The most squares <see cref="GroupByArea"/> makes.</summary>
    public const int MaxAreas = MaxAreaSide * MaxAreaSide;

    /// <summary>
    /// Reorders the triangles into squares of <paramref name="size"/> on the ground plane (X, Z) by where their centre
    /// falls, recorded in <see cref="Areas"/>, so a renderer can leave out the squares outside the view of a mesh
    /// that spans a wide area (a course cell around the eye is mostly behind it). Squares run to and fro row by row,
    /// so those in view tend to lie next to each other; each keeps its triangles in their order. A mesh grouped by
    /// facing is left as it is.
    /// </summary>
    public void GroupByArea(float size)
    {
        if (Facings != null || TriangleCount == 0 || !(size > 0f)) return;
        // At most MaxAreas squares: a wider mesh gets bigger ones.
        size = MathF.Max(size, MathF.Max(BoundsMax.X - BoundsMin.X, BoundsMax.Z - BoundsMin.Z) / MaxAreaSide);
        int cols = Math.Clamp((int)MathF.Ceiling((BoundsMax.X - BoundsMin.X) / size), 1, MaxAreaSide);
        int rows = Math.Clamp((int)MathF.Ceiling((BoundsMax.Z - BoundsMin.Z) / size), 1, MaxAreaSide);
        if (cols * rows == 1) return;
        int tris = TriangleCount;
        var square = new int[tris];
        var counts = new int[cols * rows];
        for (int t = 0; t < tris; t++)
        {
            var c = (Positions[Indices[t * 3]] + Positions[Indices[t * 3 + 1]] + Positions[Indices[t * 3 + 2]]) / 3f;
            int x = Math.Clamp((int)((c.X - BoundsMin.X) / size), 0, cols - 1);
            int z = Math.Clamp((int)((c.Z - BoundsMin.Z) / size), 0, rows - 1);
            int q = z * cols + (z % 2 == 0 ? x : cols - 1 - x);
            square[t] = q;
            counts[q]++;
        }
        var at = new int[cols * rows];
        int start = 0;
        for (int q = 0; q < at.Length; q++) { at[q] = start; start += counts[q] * 3; }
        var sorted = new int[Indices.Length];
        for (int t = 0; t < tris; t++)
        {
            int o = at[square[t]];
            sorted[o] = Indices[t * 3]; sorted[o + 1] = Indices[t * 3 + 1]; sorted[o + 2] = Indices[t * 3 + 2];
            at[square[t]] = o + 3;
        }
        var areas = new List<AreaRange>(at.Length);
        start = 0;
        for (int q = 0; q < counts.Length; q++)
        {
            int count = counts[q] * 3;
            if (count == 0) continue;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = start; i < start + count; i++) { var p = Positions[sorted[i]]; min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            var centre = (min + max) * 0.5f;
            float r2 = 0f;
            for (int i = start; i < start + count; i++) r2 = MathF.Max(r2, Vector3.DistanceSquared(Positions[sorted[i]], centre));
            areas.Add(new AreaRange(start, count, centre, MathF.Sqrt(r2)));
            start += count;
        }
        Indices = sorted;
        InFirstUseOrder();
        Version++;
        Areas = areas.ToArray();
    }

    // Vertices renumbered in the order the triangles first use them: a run's vertices then lie together, and a
    // software rasteriser, which shades every vertex between a draw's lowest and highest index, shades only its own.
    private void InFirstUseOrder()
    {
        int n = Positions.Length;
        var map = new int[n];
        Array.Fill(map, -1);
        int next = 0;
        var indices = Indices;
        for (int i = 0; i < indices.Length; i++)
        {
            int v = indices[i];
            if (map[v] < 0) map[v] = next++;
            indices[i] = map[v];
        }
        for (int v = 0; v < n; v++) if (map[v] < 0) map[v] = next++; // unused ones go last
        Positions = Reorder(Positions, map);
        Normals = Reorder(Normals, map);
        if (Colors != null) Colors = Reorder(Colors, map);
        if (UVs != null) UVs = Reorder(UVs, map);
    }

    private static T[] Reorder<T>(T[] items, int[] map)
    {
        var result = new T[items.Length];
        for (int i = 0; i < items.Length; i++) result[map[i]] = items[i];
        return result;
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private void Validate()
    {
        int n = Positions.Length;
        if (n > MaxVertices) throw new ArgumentException($"Mesh '{Name}' has {n} vertices; at most {MaxVertices} fit in one mesh.");
        if (Normals.Length != n) throw new ArgumentException($"Mesh '{Name}' has {n} positions but {Normals.Length} normals.");
        if (Colors != null && Colors.Length != n) throw new ArgumentException($"Mesh '{Name}' has {n} positions but {Colors.Length} colours.");
        if (UVs != null && UVs.Length != n) throw new ArgumentException($"Mesh '{Name}' has {n} positions but {UVs.Length} texture coordinates.");
        if (Indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}' has {Indices.Length} indices, not a whole number of triangles.");
        for (int i = 0; i < Indices.Length; i++)
            if ((uint)Indices[i] >= (uint)n) throw new ArgumentException($"Mesh '{Name}' index {i} is {Indices[i]}, outside its {n} vertices.");
    }

    private void ComputeBounds()
    {
        if (Positions.Length == 0) { BoundsCenter = BoundsMin = BoundsMax = Vector3.Zero; BoundsRadius = 0; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        var c = (min + max) * 0.5f;
        float r2 = 0;
        foreach (var p in Positions) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, c));
        BoundsMin = min;
        BoundsMax = max;
        BoundsCenter = c;
        BoundsRadius = MathF.Sqrt(r2);
    }

    // ---- primitives (all centred on the origin unless said otherwise) ----

    /// <summary>A box with flat faces.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder(24, 36);
        var h = size * 0.5f;
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two axes spanning the face, chosen so u × v = n.
            var u = MathF.Abs(n.Y) > 0.5f ? new Vector3(n.Y, 0, 0) : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var c = n * h;
            var hu = u * h; var hv = v * h;
            int i0 = b.Vertex(c - hu - hv, n, new Vector2(0, 1));
            b.Vertex(c + hu - hv, n, new Vector2(1, 1));
            b.Vertex(c + hu + hv, n, new Vector2(1, 0));
            b.Vertex(c - hu + hv, n, new Vector2(0, 0));
            b.Quad(i0, i0 + 1, i0 + 2, i0 + 3);
        }
        return b.Finish("box");
    }

    public static Mesh Box(float x, float y, float z) => Box(new Vector3(x, y, z));

    /// <summary>A UV sphere with smooth normals; scale it for an ellipsoid.</summary>
    public static Mesh Sphere(float radius, int segments = 16, int rings = 10)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder((segments + 1) * (rings + 1), segments * rings * 6);
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            for (int k = 0; k <= segments; k++)
            {
                float th = 2 * MathF.PI * k / segments;
                var n = new Vector3(s * MathF.Cos(th), y, s * MathF.Sin(th));
                b.Vertex(n * radius, n, new Vector2((float)k / segments, (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int k = 0; k < segments; k++)
            {
                int a = r * row + k, c = a + row;
                // Outward order (the builder flips to the world's winding): top-left, bottom-left, bottom-right, top-right.
                if (r > 0) b.Tri(a, a + 1, c + 1);
                if (r < rings - 1) b.Tri(a, c + 1, c);
            }
        return b.Finish("sphere");
    }

    /// <summary>A capped cylinder along Y.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 12) => Cone(radius, radius, height, segments, "cylinder");

    /// <summary>A tapered cylinder along Y from <paramref name="bottomRadius"/> at −height/2 to <paramref name="topRadius"/> at +height/2, capped (a top radius of 0 makes a cone).</summary>
    public static Mesh Cone(float bottomRadius, float topRadius, float height, int segments = 12, string name = "cone")
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder((segments + 1) * 2 + (segments + 1) * 2, segments * 12);
        float hh = height * 0.5f;
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        for (int k = 0; k <= segments; k++)
        {
            float th = 2 * MathF.PI * k / segments;
            float cx = MathF.Cos(th), sz = MathF.Sin(th);
            var n = Vector3.Normalize(new Vector3(cx, slope, sz));
            b.Vertex(new Vector3(cx * bottomRadius, -hh, sz * bottomRadius), n, new Vector2((float)k / segments, 1));
            b.Vertex(new Vector3(cx * topRadius, hh, sz * topRadius), n, new Vector2((float)k / segments, 0));
        }
        for (int k = 0; k < segments; k++)
        {
            int i = k * 2;
            b.Quad(i, i + 1, i + 3, i + 2);
        }
        Cap(b, bottomRadius, -hh, -1, segments);
        if (topRadius > 0) Cap(b, topRadius, hh, 1, segments);
        return b.Finish(name);
    }

    private static void Cap(MeshBuilder b, float radius, float y, int dir, int segments)
    {
        var n = new Vector3(0, dir, 0);
        int centre = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int k = 0; k <= segments; k++)
        {
            float th = 2 * MathF.PI * k / segments;
            b.Vertex(new Vector3(MathF.Cos(th) * radius, y, MathF.Sin(th) * radius), n, new Vector2(0.5f + MathF.Cos(th) * 0.5f, 0.5f + MathF.Sin(th) * 0.5f));
        }
        for (int k = 0; k < segments; k++)
        {
            if (dir > 0) b.Tri(centre, centre + 2 + k, centre + 1 + k);
            else b.Tri(centre, centre + 1 + k, centre + 2 + k);
        }
    }

    /// <summary>A capsule along Y of total <paramref name="height"/> (at least 2 × radius), smooth.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 12, int capRings = 4)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        float half = MathF.Max(0, height * 0.5f - radius);
        int rings = capRings * 2 + 1; // rows of quads: top cap, the straight part, bottom cap
        var b = new MeshBuilder((segments + 1) * (rings + 1), segments * rings * 6);
        for (int r = 0; r <= rings; r++)
        {
            // Rows 0..capRings walk the top hemisphere, rows capRings+1..rings the bottom one.
            bool top = r <= capRings;
            float phi = top ? MathF.PI * 0.5f * r / capRings : MathF.PI * 0.5f + MathF.PI * 0.5f * (r - capRings - 1) / capRings;
            float y = MathF.Cos(phi), s = MathF.Sin(phi);
            float oy = top ? half : -half;
            for (int k = 0; k <= segments; k++)
            {
                float th = 2 * MathF.PI * k / segments;
                var n = new Vector3(s * MathF.Cos(th), y, s * MathF.Sin(th));
                b.Vertex(n * radius + new Vector3(0, oy, 0), n, new Vector2((float)k / segments, (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int k = 0; k < segments; k++)
            {
                int a = r * row + k, c = a + row;
                if (r > 0) b.Tri(a, a + 1, c + 1);
                if (r < rings - 1) b.Tri(a, c + 1, c);
            }
        return b.Finish("capsule");
    }

    /// <summary>A flat rectangle in XZ at y = 0 facing up, subdivided so fog and lighting vary across it.</summary>
    public static Mesh Plane(float width, float depth, int divisionsX = 1, int divisionsZ = 1)
    {
        divisionsX = Math.Max(1, divisionsX);
        divisionsZ = Math.Max(1, divisionsZ);
        var b = new MeshBuilder((divisionsX + 1) * (divisionsZ + 1), divisionsX * divisionsZ * 6);
        for (int z = 0; z <= divisionsZ; z++)
            for (int x = 0; x <= divisionsX; x++)
            {
                float u = (float)x / divisionsX, v = (float)z / divisionsZ;
                b.Vertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, 1 - v));
            }
        int row = divisionsX + 1;
        for (int z = 0; z < divisionsZ; z++)
            for (int x = 0; x < divisionsX; x++)
            {
                int a = z * row + x;
                b.Quad(a, a + row, a + row + 1, a + 1);
            }
        return b.Finish("plane");
    }

    /// <summary>A flat disc in XZ at y = 0 facing up (blob shadows, rosettes).</summary>
    public static Mesh Disc(float radius, int segments = 20)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder(segments + 2, segments * 3);
        Cap(b, radius, 0, 1, segments);
        return b.Finish("disc");
    }

    /// <summary>A ring around Y: <paramref name="radius"/> to the tube's centre, <paramref name="tube"/> the tube's radius.</summary>
    public static Mesh Torus(float radius, float tube, int segments = 24, int sides = 8)
    {
        segments = Math.Max(3, segments);
        sides = Math.Max(3, sides);
        var b = new MeshBuilder((segments + 1) * (sides + 1), segments * sides * 6);
        for (int i = 0; i <= segments; i++)
        {
            float th = 2 * MathF.PI * i / segments;
            var dir = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            for (int j = 0; j <= sides; j++)
            {
                float ph = 2 * MathF.PI * j / sides;
                var n = dir * MathF.Cos(ph) + Vector3.UnitY * MathF.Sin(ph);
                b.Vertex(dir * radius + n * tube, n, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * row + j;
                b.Quad(a, a + 1, a + row + 1, a + row);
            }
        return b.Finish("torus");
    }

    /// <summary>
    /// Merges parts into one vertex-coloured mesh: each part's vertices are moved by its matrix and coloured by its
    /// colour times its own vertex colours. Mirroring matrices keep their faces outward.
    /// </summary>
    public static Mesh Combine(ReadOnlySpan<MeshPart> parts, string name = "combined")
    {
        int vcount = 0, icount = 0;
        bool anyUv = false;
        foreach (var p in parts)
        {
            vcount += p.Mesh.VertexCount;
            icount += p.Mesh.Indices.Length;
            anyUv |= p.Mesh.UVs != null;
        }
        if (vcount > MaxVertices) throw new ArgumentException($"Combining into '{name}' gives {vcount} vertices; at most {MaxVertices} fit in one mesh.");
        var pos = new Vector3[vcount];
        var nrm = new Vector3[vcount];
        var col = new Vector4[vcount];
        var uv = anyUv ? new Vector2[vcount] : null;
        var idx = new int[icount];
        int vo = 0, io = 0;
        foreach (var p in parts)
        {
            var m = p.Mesh;
            var nm = NormalMatrix(p.Transform);
            for (int i = 0; i < m.VertexCount; i++)
            {
                pos[vo + i] = Vector3.Transform(m.Positions[i], p.Transform);
                var n = Vector3.TransformNormal(m.Normals[i], nm);
                float len = n.Length();
                nrm[vo + i] = len > 1e-8f ? n / len : Vector3.UnitY;
                col[vo + i] = m.Colors != null ? m.Colors[i] * p.Color : p.Color;
                if (uv != null) uv[vo + i] = m.UVs != null ? m.UVs[i] : Vector2.Zero;
            }
            bool flip = p.Transform.GetDeterminant() < 0;
            var src = m.Indices;
            for (int i = 0; i < src.Length; i += 3)
            {
                idx[io + i] = src[i] + vo;
                idx[io + i + 1] = src[flip ? i + 2 : i + 1] + vo;
                idx[io + i + 2] = src[flip ? i + 1 : i + 2] + vo;
            }
            vo += m.VertexCount;
            io += src.Length;
        }
        return new Mesh(name, pos, nrm, idx, col, uv);
    }

    /// <summary>The matrix that carries normals for <paramref name="m"/>: the inverse transpose of its upper 3 × 3.</summary>
    public static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        var r = m;
        r.M41 = r.M42 = r.M43 = 0;
        if (!Matrix4x4.Invert(r, out var inv)) return Matrix4x4.Identity;
        return Matrix4x4.Transpose(inv);
    }
}

/// <summary>
/// A run of a grouped mesh's indices (<see cref="Mesh.GroupByFacing"/>): <see cref="Start"/> and <see cref="Count"/>
/// in indices; <see cref="Facing"/> 0..5 for +X, −X, +Y, −Y, +Z, −Z, or <see cref="Mixed"/>; <see cref="Plane"/> the
/// coordinate along that axis the eye must be beyond (above for +, below for −) to see any triangle of the run.
/// </summary>
public readonly record struct FacingRange(int Start, int Count, int Facing, float Plane, Vector3 Center, float Radius)
{
    public const int Mixed = 6, Runs = 7;

    /// <summary>
    /// True when every triangle of the run turns its back to an eye at <paramref name="eye"/> (mesh space). Faces
    /// are allowed to lean off the axis by a hair, so the test keeps a margin that grows with the distance.
    /// </summary>
    public bool HiddenFrom(Vector3 eye)
    {
        if (Count == 0) return true;
        if (Facing == Mixed) return false;
        int axis = Facing / 2;
        float e = axis == 0 ? eye.X : axis == 1 ? eye.Y : eye.Z;
        float margin = 0.0015f * (Vector3.Distance(eye, Center) + Radius) + 1e-3f;
        return Facing % 2 == 0 ? e < Plane - margin : e > Plane + margin;
    }
}

/// <summary>One piece of a <see cref="Mesh.Combine"/>: a mesh, where it goes, and its colour.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Vector4 Color)
{
    public MeshPart(Mesh mesh, Matrix4x4 transform) : this(mesh, transform, Vector4.One) { }

    /// <summary>A part placed by scale, rotation and position (applied in that order).</summary>
    public static MeshPart At(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Vector4 color) =>
        new(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), color);
}

/// <summary>Grows vertex and index arrays; triangles are given outward (counter-clockwise by the right-hand rule) and flipped to the world's winding on finish.</summary>
internal sealed class MeshBuilder(int vertices, int indices)
{
    private readonly List<Vector3> _pos = new(vertices);
    private readonly List<Vector3> _nrm = new(vertices);
    private readonly List<Vector2> _uv = new(vertices);
    private readonly List<int> _idx = new(indices);

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        _pos.Add(p);
        _nrm.Add(n);
        _uv.Add(uv);
        return _pos.Count - 1;
    }

    public void Tri(int a, int b, int c)
    {
        _idx.Add(a);
        _idx.Add(c);
        _idx.Add(b);
    }

    public void Quad(int a, int b, int c, int d)
    {
        Tri(a, b, c);
        Tri(a, c, d);
    }

    public Mesh Finish(string name) => new(name, _pos.ToArray(), _nrm.ToArray(), _idx.ToArray(), null, _uv.ToArray());
}
