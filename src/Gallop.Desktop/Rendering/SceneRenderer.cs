using System.Numerics;
using System.Runtime.InteropServices;
using Gallop.Platform;
using Raylib_cs;
using PMesh = Gallop.Platform.Mesh;

namespace Gallop.Desktop.Rendering;

/// <summary>
/// Draws the world's mesh renderers from every active camera into the current render target. Must live and be used
/// on the window's thread between the window opening and closing. Meshes are uploaded once (again when their
/// version changes), pictures once by name; a steady frame allocates nothing.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const int UniformFloat = 0, UniformVec2 = 1, UniformVec3 = 2, UniformVec4 = 3, UniformInt = 4;
    private const int CullBack = 1;
    private const int TexMinFilter = 0x2801, TexMagFilter = 0x2800, FilterLinear = 0x2601;

    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Vertex
    {
        public Vector3 Position;
        public Vector3 Normal;
        public Vector2 UV;
        public uint Color;
    }

    // A struct in a pre-sized table, so a mesh seen for the first time (a rig's cheaper level coming into view)
    // allocates nothing.
    private struct GpuMesh
    {
        public uint Vao, Vbo, Ebo;
        public int IndexCount;
        public int Version;
        public bool Loaded;
        public long LastUsed;
    }

    private sealed class Program
    {
        public uint Id;
        public int Mvp, Model, NormalMatrix, Tint, SunDir, SunColor, Ambient, Unlit, Eye, EyeForward, FogColor, FogRange, Texture;

        public Program(string vs, string fs)
        {
            var shader = Raylib.LoadShaderFromMemory(vs, fs);
            Id = shader.Id;
            if (Id == 0 || Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException("The scene shader did not compile.");
            Mvp = Raylib.GetShaderLocation(shader, "mvp");
            Model = Raylib.GetShaderLocation(shader, "model");
            NormalMatrix = Raylib.GetShaderLocation(shader, "normalMatrix");
            Tint = Raylib.GetShaderLocation(shader, "tint");
            SunDir = Raylib.GetShaderLocation(shader, "sunDir");
            SunColor = Raylib.GetShaderLocation(shader, "sunColor");
            Ambient = Raylib.GetShaderLocation(shader, "ambient");
            Unlit = Raylib.GetShaderLocation(shader, "unlit");
            Eye = Raylib.GetShaderLocation(shader, "eye");
            EyeForward = Raylib.GetShaderLocation(shader, "eyeForward");
            FogColor = Raylib.GetShaderLocation(shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(shader, "fogRange");
            Texture = Raylib.GetShaderLocation(shader, "texture0");
        }
    }

    private readonly Program _plain, _textured, _ground;
    private readonly SkyPainter _sky = new();
    private Texture2D _groundDetail;

    // A rig's parts (the moving renderers sharing a level-of-detail anchor) drawn in one call: their meshes for the
    // chosen level are merged once, and each frame the merged vertices are posed on this thread into world space.
    // Then the triangles turned away from the eye are left out before they are sent: software GL spends far more on
    // a triangle it culls itself than this test costs.
    private const int MaxRigParts = 16;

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
    private readonly Dictionary<PMesh, GpuMesh> _meshes = new(1024, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, uint> _textures = new(StringComparer.Ordinal);
    private readonly PMesh _shadowDisc;
    private readonly List<MeshRenderer> _seeThrough = new();
    private readonly List<Gallop.Platform.Camera> _cameras = new();
    private readonly Frustum _frustum = new();
    private long _frame;
    // Sweeping is done once after each scene change, not on a timer: a rig's level of detail can go unused for
    // minutes and would otherwise be freed and uploaded again with a hitch.
    private const int SweepAfter = 120;
    private int _sceneLoads;
    private long _sceneFrame;
    private bool _sweepDue;
    private Vector3 _eye, _eyeForward;
    private float _projection; // 1 / tan(half the vertical field of view), for picking levels of detail
    private Vertex[] _staging = new Vertex[1024];
    private ushort[] _indexStaging = new ushort[1024];
    private readonly Log _log;
    private readonly PictureLibrary _pictures;

    // Software GL shades and bins triangles on this thread and rasterises them on worker threads only when the
    // commands are flushed; flushing every few thousand triangles lets the workers draw while we keep sending.
    private const int FlushEvery = 8000;
    private static readonly delegate* unmanaged<void> GlFlush = FindGlFlush();
    private int _sinceFlush;

    private static delegate* unmanaged<void> FindGlFlush()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (NativeLibrary.TryLoad(lib, out var h) && NativeLibrary.TryGetExport(h, "glFlush", out var f)) return (delegate* unmanaged<void>)f;
        return null;
    }

    /// <summary>Draw calls in the last <see cref="Draw"/> (all cameras), for benchmarks and tests.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent in the last <see cref="Draw"/> (all cameras, before back-face culling).</summary>
    public int Triangles { get; private set; }

    public SceneRenderer(Log log, PictureLibrary pictures)
    {
        _log = log;
        _pictures = pictures;
        _plain = new Program(Shaders.Vertex, Shaders.Fragment);
        _textured = new Program(Shaders.Vertex, Shaders.FragmentTextured);
        _ground = new Program(Shaders.Vertex, Shaders.FragmentGround);
        _groundDetail = GroundDetail.Load();
        _shadowDisc = MakeShadowDisc();
    }

    /// <summary>A disc dark in the middle and clear at the rim, so shadows have soft edges.</summary>
    private static PMesh MakeShadowDisc()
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

    /// <summary>
    /// Draws every active camera (ascending depth) into its viewport of the current target of the given pixel size.
    /// Leaves the full target as viewport for the UI drawn after it.
    /// </summary>
    public void Draw(World world, int width, int height)
    {
        _frame++;
        DrawCalls = 0;
        Triangles = 0;
        var rw = world.GetSystem<RenderWorld>();
        var cams = _cameras;
        Gallop.Platform.Camera.ActiveByDepth(world, cams);
        GatherRigs(rw.Renderers);
        if (cams.Count == 0)
        {
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }
        for (int i = 0; i < cams.Count; i++) DrawCamera(world, rw, cams[i], width, height);
        Rlgl.Viewport(0, 0, width, height);
        // A new scene's meshes are all drawn within a few frames; whatever was not drawn since it came was the old one's.
        if (rw.SceneLoads != _sceneLoads) { _sceneLoads = rw.SceneLoads; _sceneFrame = _frame; _sweepDue = true; }
        if (_sweepDue && _frame - _sceneFrame > SweepAfter) { SweepUnused(_sceneFrame); _sweepDue = false; }
    }

    private void DrawCamera(World world, RenderWorld rw, Gallop.Platform.Camera cam, int width, int height)
    {
        var s = rw.Settings;
        var vp = cam.viewport;
        int vx = (int)MathF.Round(Math.Clamp(vp.X, 0, 1) * width);
        int vy = (int)MathF.Round(Math.Clamp(vp.Y, 0, 1) * height);
        int vw = (int)MathF.Round(Math.Clamp(vp.X + vp.Width, 0, 1) * width) - vx;
        int vh = (int)MathF.Round(Math.Clamp(vp.Y + vp.Height, 0, 1) * height) - vy;
        if (vw <= 0 || vh <= 0) return;
        int glY = height - vy - vh; // GL counts rows from the bottom

        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, glY, vw, vh);
        if (cam.clearToSky)
        {
            var h = s.SkyHorizonColor;
            Rlgl.ClearColor(ToByte(h.X), ToByte(h.Y), ToByte(h.Z), 255);
            Rlgl.ClearScreenBuffers();
            _sky.Draw(cam, s, vx, vy, vw, vh, width, height);
        }
        else
        {
            // Depth only: keep what is under an inset view.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }

        float aspect = vw / (float)vh;
        var view = cam.ViewMatrix();
        var proj = CameraMath.GlProjection(cam.fieldOfView, aspect, cam.nearClipPlane, cam.farClipPlane);
        var viewProj = view * proj;
        // Past the fog's end everything is the fog colour, so nothing there needs drawing.
        float cullFar = cam.fog && s.FogEnd > cam.nearClipPlane ? MathF.Min(cam.farClipPlane, s.FogEnd) : cam.farClipPlane;
        _fogOff = !cam.fog;
        _camera = cam;
        _frustum.Set(view * CameraMath.GlProjection(cam.fieldOfView, aspect, cam.nearClipPlane, cullFar));
        _eye = cam.Transform.Position;
        _eyeForward = cam.Transform.Forward;
        _projection = 1f / MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathX.Deg2Rad * 0.5f);

        Rlgl.Viewport(vx, glY, vw, vh);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableColorBlend();

        _seeThrough.Clear();
        var list = rw.Renderers;
        // Racers first: they are nearest the eye and hide the most.
        Program? current = null;
        for (int i = 0; i < _frameRigs.Count; i++)
        {
            var rig = _frameRigs[i];
            if (!DrawRig(rig, ref current, s, viewProj))
                for (int k = 0; k < rig.Parts.Count; k++) DrawRenderer(rig.Parts[k], ref current, s, viewProj);
        }
        if (current != _plain) { current = _plain; BeginProgram(_plain, s); }
        // Moving things (racers, near the eye) first, then the static scene: hidden ground is not shaded twice.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                if (r.Batched || r.mesh == null || r.isStatic != (pass == 1)) continue;
                if (!cam.Draws(r.Object.Layer)) continue;
                if (r.color.W < 0.999f) { _seeThrough.Add(r); continue; }
                if (InRig(r)) continue;
                DrawRenderer(r, ref current, s, viewProj);
            }
        }

        // Shadows and see-through things blend over the opaque scene without writing depth.
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        if (current != _plain) { current = _plain; BeginProgram(_plain, s); }
        DrawShadows(list, s, viewProj);
        for (int i = 0; i < _seeThrough.Count; i++) DrawRenderer(_seeThrough[i], ref current, s, viewProj);
        _seeThrough.Clear();
        if (current != _plain) { current = _plain; BeginProgram(_plain, s); }
        DrawParticles(world, s, viewProj, cam.Transform);

        Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, width, height);
    }

    private void BeginProgram(Program p, RenderSettings s)
    {
        Rlgl.EnableShader(p.Id);
        var sun = s.SunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(s.SunDirection) : -Vector3.UnitY;
        SetVec3(p.SunDir, sun);
        SetVec3(p.SunColor, s.SunColor);
        SetVec3(p.Ambient, s.AmbientColor);
        SetVec3(p.Eye, _eye);
        SetVec3(p.EyeForward, _eyeForward);
        SetVec3(p.FogColor, s.FogColor);
        var fog = _fogOff ? new Vector2(1e6f, 2e6f) : new Vector2(s.FogStart, s.FogEnd);
        Rlgl.SetUniform(p.FogRange, &fog, UniformVec2, 1);
        if (p.Texture >= 0)
        {
            int slot = 0;
            Rlgl.SetUniform(p.Texture, &slot, UniformInt, 1);
        }
    }

    private void DrawRenderer(MeshRenderer r, ref Program? current, RenderSettings s, in Matrix4x4 viewProj)
    {
        var mesh = r.MeshFor(_eye, _projection);
        if (mesh == null) return;
        var model = r.Transform.LocalToWorld;
        var centre = Vector3.Transform(mesh.BoundsCenter, model);
        if (!_frustum.Sees(centre, mesh.BoundsRadius * Frustum.MaxScale(model))) return;
        if (!Upload(mesh, out var gpu)) return;

        uint tex = r.HasPicture ? Texture(r.picture!) : 0;
        // The static, lit scenery (the course's cells, merged props) gets the ground's detail.
        bool ground = tex == 0 && r.isStatic && !r.unlit;
        var want = tex != 0 ? _textured : ground ? _ground : _plain;
        if (want != current)
        {
            current = want;
            BeginProgram(want, s);
            if (ground)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(_groundDetail.Id);
            }
        }
        if (tex != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(tex);
        }
        var runs = mesh.Facings;
        if (runs == null) { DrawMesh(want, gpu, model, viewProj, r.color, r.unlit); return; }

        // Skip the runs of triangles that all face away from the eye; neighbouring runs still drawn go in one call.
        var eye = _eye;
        if (!model.IsIdentity && Matrix4x4.Invert(model, out var inverse)) eye = Vector3.Transform(_eye, inverse);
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
            if (!uniforms) { SetUniforms(want, model, viewProj, r.color, r.unlit); uniforms = true; }
            Submit(gpu, from, to - from);
            from = -1;
        }
    }

    /// <summary>Moving, opaque, plain-coloured parts of a rig: what <see cref="DrawRig"/> can merge.</summary>
    private static bool InRig(MeshRenderer r) =>
        r.lodAnchor != null && !r.isStatic && !r.Batched && r.mesh != null && !r.HasPicture && r.color.W >= 0.999f;

    private void GatherRigs(IReadOnlyList<MeshRenderer> list)
    {
        _frameRigs.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!InRig(r)) continue;
            ref var rig = ref CollectionsMarshal.GetValueRefOrAddDefault(_rigs, r.lodAnchor!, out _);
            rig ??= new Rig();
            if (rig.Frame != _frame)
            {
                rig.Frame = _frame;
                rig.Parts.Clear();
                _frameRigs.Add(rig);
            }
            rig.Parts.Add(r);
        }
    }

    /// <summary>Draws a rig in one call; false when its parts cannot be merged (the caller draws them one by one).</summary>
    private bool DrawRig(Rig rig, ref Program? current, RenderSettings s, in Matrix4x4 viewProj)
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
            var mesh = r.MeshFor(_eye, _projection);
            if (mesh == null || mesh.VertexCount == 0 || mesh.Indices.Length == 0) return false;
            var m = r.Transform.LocalToWorld;
            _rigMeshes[i] = mesh;
            _rigPoses[i] = m;
            if (!visible) visible = _frustum.Sees(Vector3.Transform(mesh.BoundsCenter, m), mesh.BoundsRadius * Frustum.MaxScale(m));
        }
        if (!visible) return true;
        var skin = FindSkin(rig, n);
        if (skin == null) return false;
        // Posed once a frame: the world-space vertices serve every camera.
        if (skin.Posed != _frame)
        {
            Pose(skin);
            skin.Posed = _frame;
        }
        int count = FacingIndices(skin);
        if (count == 0) return true;
        if (current != _plain) { current = _plain; BeginProgram(_plain, s); }
        SetUniforms(_plain, Matrix4x4.Identity, viewProj, tint, unlit);
        Submit(skin.Gpu, 0, count);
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
    private int FacingIndices(Skin skin)
    {
        var idx = skin.Indices;
        var world = skin.World;
        var eye = _eye;
        var kept = _indexStaging;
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
        return n;
    }

    /// <summary>Moves the skin's rest vertices to the parts' poses (<see cref="_rigPoses"/>) and sends them.</summary>
    private void Pose(Skin skin)
    {
        var rest = skin.Rest;
        var staged = _staging;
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
        Free(ref into.Gpu);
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
        Reserve(verts, indices);
        for (int i = 0, v = 0, x = 0; i < n; i++)
        {
            var mesh = _rigMeshes[i]!;
            into.Starts[i] = v;
            Stage(mesh, v);
            var idx = mesh.Indices;
            for (int k = 0; k < idx.Length; k++) _indexStaging[x++] = (ushort)(idx[k] + v);
            v += mesh.VertexCount;
        }
        into.Starts[n] = verts;
        if (into.Rest.Length < verts) { into.Rest = new Vertex[verts]; into.World = new Vector3[verts]; }
        if (into.Indices.Length < indices) into.Indices = new ushort[indices];
        Array.Copy(_staging, into.Rest, verts);
        Array.Copy(_indexStaging, into.Indices, indices);
        into.Posed = -1;
        LoadStaged(ref into.Gpu, verts, indices, dynamic: true);
        return into;
    }

    private void DrawMesh(Program p, in GpuMesh gpu, in Matrix4x4 model, in Matrix4x4 viewProj, Vector4 tint, bool unlit)
    {
        SetUniforms(p, model, viewProj, tint, unlit);
        Submit(gpu, 0, gpu.IndexCount);
    }

    private static void SetUniforms(Program p, in Matrix4x4 model, in Matrix4x4 viewProj, Vector4 tint, bool unlit)
    {
        Rlgl.SetUniformMatrix(p.Mvp, model * viewProj);
        Rlgl.SetUniformMatrix(p.Model, model);
        Rlgl.SetUniformMatrix(p.NormalMatrix, PMesh.NormalMatrix(model));
        Rlgl.SetUniform(p.Tint, &tint, UniformVec4, 1);
        float u = unlit ? 1f : 0f;
        Rlgl.SetUniform(p.Unlit, &u, UniformFloat, 1);
    }

    /// <summary>Draws <paramref name="count"/> indices from <paramref name="start"/> with the uniforms already set.</summary>
    private void Submit(in GpuMesh gpu, int start, int count)
    {
        Rlgl.EnableVertexArray(gpu.Vao);
        Rlgl.DrawVertexArrayElements(start, count, null);
        DrawCalls++;
        Triangles += count / 3;
        _sinceFlush += count / 3;
        if (_sinceFlush >= FlushEvery && GlFlush != null)
        {
            GlFlush();
            _sinceFlush = 0;
        }
    }

    private void DrawShadows(IReadOnlyList<MeshRenderer> list, RenderSettings s, in Matrix4x4 viewProj)
    {
        if (!Upload(_shadowDisc, out var disc)) return;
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
            if (!_frustum.Sees(at, radius * MathF.Max(1, r.shadowStretch))) continue;
            var model = Matrix4x4.CreateScale(radius, 1, radius * r.shadowStretch) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);
            DrawMesh(_plain, disc, model, viewProj, new Vector4(0.05f, 0.07f, 0.05f, alpha), true);
        }
    }

    // ---- uploads ----

    private bool Upload(PMesh mesh, out GpuMesh uploaded)
    {
        ref var gpu = ref CollectionsMarshal.GetValueRefOrAddDefault(_meshes, mesh, out _);
        gpu.LastUsed = _frame;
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
        for (int i = 0; i < idx.Length; i++) _indexStaging[i] = (ushort)idx[i];
        LoadStaged(ref gpu, n, idx.Length);
        uploaded = gpu;
        return true;
    }

    private void Reserve(int vertices, int indices)
    {
        if (_staging.Length < vertices) _staging = new Vertex[Math.Max(vertices, _staging.Length * 2)];
        if (_indexStaging.Length < indices) _indexStaging = new ushort[Math.Max(indices, _indexStaging.Length * 2)];
    }

    private void Stage(PMesh mesh, int at)
    {
        var pos = mesh.Positions; var nrm = mesh.Normals; var col = mesh.Colors; var uv = mesh.UVs;
        for (int i = 0; i < pos.Length; i++)
        {
            _staging[at + i] = new Vertex
            {
                Position = pos[i],
                Normal = nrm[i],
                UV = uv != null ? uv[i] : Vector2.Zero,
                Color = col != null ? Pack(col[i]) : 0xFFFFFFFFu,
            };
        }
    }

    /// <summary>Sends the staged vertices and indices to a new vertex array.</summary>
    private void LoadStaged(ref GpuMesh gpu, int vertices, int indices, bool dynamic = false)
    {
        gpu.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gpu.Vao);
        fixed (Vertex* v = _staging)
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
        fixed (ushort* ix = _indexStaging)
            gpu.Ebo = Rlgl.LoadVertexBufferElement(ix, indices * sizeof(ushort), dynamic);
        Rlgl.DisableVertexArray();
        gpu.IndexCount = indices;
        gpu.Loaded = true;
    }

    private uint Texture(string name)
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

    private static void Free(ref GpuMesh gpu)
    {
        if (gpu.Vao != 0) Rlgl.UnloadVertexArray(gpu.Vao);
        if (gpu.Vbo != 0) Rlgl.UnloadVertexBuffer(gpu.Vbo);
        if (gpu.Ebo != 0) Rlgl.UnloadVertexBuffer(gpu.Ebo);
        gpu.Vao = gpu.Vbo = gpu.Ebo = 0;
        gpu.IndexCount = 0;
    }

    /// <summary>Frees the GPU copies of meshes not drawn since <paramref name="since"/> (a previous scene's).</summary>
    private void SweepUnused(long since)
    {
        foreach (var pair in _meshes)
        {
            if (pair.Value.LastUsed < since && pair.Key != _shadowDisc)
            {
                var gpu = pair.Value;
                Free(ref gpu);
                _meshes.Remove(pair.Key);
            }
        }
        foreach (var pair in _rigs)
        {
            if (pair.Value.Frame >= since) continue;
            foreach (var skin in pair.Value.Skins) Free(ref skin.Gpu);
            _rigs.Remove(pair.Key);
        }
    }

    /// <summary>How many meshes have a GPU copy (for tests of the upload cache).</summary>
    public int UploadedMeshes => _meshes.Count;

    // ---- culling ----

    // ---- helpers ----

    private static void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, UniformVec3, 1);

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private static uint Pack(Vector4 c) =>
        ToByte(c.X) | (uint)ToByte(c.Y) << 8 | (uint)ToByte(c.Z) << 16 | (uint)ToByte(c.W) << 24;

    public void Dispose()
    {
        foreach (var g in _meshes.Values) { var gpu = g; Free(ref gpu); }
        _meshes.Clear();
        FreeParticles();
        foreach (var rig in _rigs.Values)
            foreach (var skin in rig.Skins) Free(ref skin.Gpu);
        _rigs.Clear();
        foreach (var id in _textures.Values) if (id != 0) Rlgl.UnloadTexture(id);
        _textures.Clear();
        _sky.Dispose();
        Rlgl.UnloadShaderProgram(_plain.Id);
        Rlgl.UnloadShaderProgram(_textured.Id);
        Rlgl.UnloadShaderProgram(_ground.Id);
        if (_groundDetail.Id != 0) Raylib.UnloadTexture(_groundDetail);
    }
}
