using System.Numerics;
using Gallop.Platform;
using Raylib_cs;

namespace Gallop.Desktop.Rendering;

/// <summary>
/// Draws the world's mesh renderers from every active camera into the current render target, pass by pass: the
/// rigs (<see cref="RigBatcher"/>), the other opaque things, moving ones first (<see cref="ObjectDrawer"/>), the sky
/// behind them (<see cref="SkyPainter"/>), the blob shadows (<see cref="ShadowPass"/>), the <see cref="ExtraPasses"/>,
/// and see-through things last. On a software rasteriser frames build on the last one's depth
/// (<see cref="DepthHalves"/>) instead of clearing it. Must live and be used on the window's thread between the
/// window opening and closing; a steady frame allocates nothing.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int CullBack = 1;
    // Sweeping is done once after each scene change, not on a timer: a rig's level of detail can go unused for
    // minutes and would otherwise be freed and uploaded again with a hitch.
    private const int SweepAfter = 120;

    private readonly MeshCache _meshes;
    private readonly ScenePrograms _programs = new();
    private readonly DrawSubmitter _submitter = new();
    private readonly SkyPainter _sky = new();
    private readonly ObjectDrawer _objects;
    private readonly RigBatcher _rigs;
    private readonly ShadowPass _shadows;
    private readonly SceneView _view = new();
    private readonly List<MeshRenderer> _seeThrough = new();
    private readonly List<Gallop.Platform.Camera> _cameras = new();
    private readonly ParticlePass _particles;
    private readonly DepthHalves _depth;
    private long _frame;
    private int _sceneLoads;
    private long _sceneFrame;
    private bool _sweepDue;

    /// <summary>Drawing added to every view after the shadows (see <see cref="IScenePass"/>), in list order.</summary>
    public List<IScenePass> ExtraPasses { get; } = new();

    /// <summary>Draw calls in the last <see cref="Draw"/> (all cameras), for benchmarks and tests.</summary>
    public int DrawCalls => _submitter.DrawCalls;

    /// <summary>Triangles sent in the last <see cref="Draw"/> (all cameras, before the rasteriser culls any).</summary>
    public int Triangles => _submitter.Triangles;

    /// <summary>How many meshes have a GPU copy (for tests of the upload cache).</summary>
    public int UploadedMeshes => _meshes.Count;

    /// <summary>The GL renderer's name, and whether rigs are culled on the CPU for it (a software rasteriser).</summary>
    public string GlRenderer { get; }
    public bool CullsRigsOnCpu => _rigs.CullsOnCpu;
    public bool SkinsRigsOnGpu => _rigs.SkinsOnGpu;

    public SceneRenderer(Log log, PictureLibrary pictures)
    {
        _meshes = new MeshCache(log, pictures);
        _objects = new ObjectDrawer(_meshes, _programs, _submitter);
        _particles = new ParticlePass(_meshes);
        ExtraPasses.Add(_particles);
        GlRenderer = GlInfo.Renderer();
        // An unreadable name is taken for software: it is what a machine without a GPU driver gives.
        bool software = GlRenderer.Length == 0 || GlInfo.IsSoftware(GlRenderer);
        // GALLOP_RIG_SKINNING=gpu or cpu overrides the choice, to compare the two on one machine.
        var forced = Environment.GetEnvironmentVariable("GALLOP_RIG_SKINNING");
        bool gpuSkinning = forced == "gpu" || (forced != "cpu" && !software);
        _rigs = new RigBatcher(_meshes, _programs, _submitter, software, gpuSkinning);
        _shadows = new ShadowPass(_meshes, _programs, _submitter);
        // GALLOP_DEPTH_HALVES=off clears every frame, to compare the two on one machine.
        _depth = new DepthHalves(software && Environment.GetEnvironmentVariable("GALLOP_DEPTH_HALVES") != "off");
    }

    /// <summary>
    /// Draws every active camera (ascending depth) into its viewport of the current target of the given pixel size.
    /// Leaves the full target as viewport for the UI drawn after it.
    /// </summary>
    public void Draw(World world, int width, int height)
    {
        _frame++;
        _submitter.Reset();
        var rw = world.GetSystem<RenderWorld>();
        var cams = _cameras;
        Gallop.Platform.Camera.ActiveByDepth(world, cams);
        if (rw.SceneLoads != _preloaded) Preload(rw);
        _rigs.Gather(rw.Renderers, _frame);
        if (cams.Count == 0)
        {
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
            _depth.Forget();
        }
        else _depth.BeginFrame(LayoutOf(Rlgl.GetActiveFramebuffer(), cams, width, height));
        for (int i = 0; i < cams.Count; i++) DrawCamera(world, rw, cams[i], width, height, i > 0 || _depth.FirstViewClears);
        _depth.EndFrame();
        Rlgl.Viewport(0, 0, width, height);
        // A new scene's meshes are all drawn within a few frames; whatever was not drawn since it came was the old one's.
        if (rw.SceneLoads != _sceneLoads) { _sceneLoads = rw.SceneLoads; _sceneFrame = _frame; _sweepDue = true; }
        if (_sweepDue && _frame - _sceneFrame > SweepAfter)
        {
            _meshes.SweepUnused(_sceneFrame);
            _rigs.SweepUnused(_sceneFrame);
            _sweepDue = false;
        }
    }

    private int _preloaded = -1;

    /// <summary>
    /// Uploads every mesh of a newly loaded scene, each level of detail too, in its first frame: a course cell or a
    /// far fence coming into view mid-race then costs no upload (and no hitch).
    /// </summary>
    private void Preload(RenderWorld rw)
    {
        _preloaded = rw.SceneLoads;
        var list = rw.Renderers;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.Batched) continue;
            if (r.mesh != null) _meshes.Upload(r.mesh, _frame, out _);
            if (r.lodMeshes is { } lods)
                for (int k = 0; k < lods.Length; k++)
                    if (lods[k] is { } m) _meshes.Upload(m, _frame, out _);
        }
    }

    /// <summary>The camera's viewport in pixels of a target of the given size (y from the top).</summary>
    private static (int X, int Y, int W, int H) PixelRect(Gallop.Platform.Camera cam, int width, int height)
    {
        var vp = cam.viewport;
        int vx = (int)MathF.Round(Math.Clamp(vp.X, 0, 1) * width);
        int vy = (int)MathF.Round(Math.Clamp(vp.Y, 0, 1) * height);
        int vw = (int)MathF.Round(Math.Clamp(vp.X + vp.Width, 0, 1) * width) - vx;
        int vh = (int)MathF.Round(Math.Clamp(vp.Y + vp.Height, 0, 1) * height) - vy;
        return (vx, vy, vw, vh);
    }

    /// <summary>The frame's target, size and views as one number: a frame may build on the last one's only when it matches.</summary>
    internal static ulong LayoutOf(uint framebuffer, List<Gallop.Platform.Camera> cams, int width, int height)
    {
        ulong h = 14695981039346656037UL;
        void Mix(int v) => h = (h ^ (uint)v) * 1099511628211UL;
        Mix((int)framebuffer);
        Mix(width);
        Mix(height);
        for (int i = 0; i < cams.Count; i++)
        {
            var (x, y, w, hh) = PixelRect(cams[i], width, height);
            Mix(x); Mix(y); Mix(w); Mix(hh);
            Mix(cams[i].clearToSky ? 1 : 0);
        }
        return h;
    }

    private void DrawCamera(World world, RenderWorld rw, Gallop.Platform.Camera cam, int width, int height, bool clears)
    {
        var s = rw.Settings;
        var (vx, vy, vw, vh) = PixelRect(cam, width, height);
        if (vw <= 0 || vh <= 0) return;
        int glY = height - vy - vh; // GL counts rows from the bottom

        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, glY, vw, vh);
        if (cam.clearToSky)
        {
            // Without a clear the last frame's pixels stay until the scene and the sky cover them all.
            if (clears)
            {
                var h = s.SkyHorizonColor;
                Rlgl.ClearColor(ToByte(h.X), ToByte(h.Y), ToByte(h.Z), 255);
                Rlgl.ClearScreenBuffers();
            }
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
        var v = _view;
        v.Camera = cam;
        v.Settings = s;
        v.Frame = _frame;
        v.X = vx; v.Y = vy; v.Width = vw; v.Height = vh;
        v.ViewProj = view * CameraMath.GlProjection(cam.fieldOfView, aspect, cam.nearClipPlane, cam.farClipPlane);
        // Past the fog's end everything is the fog colour, so nothing there needs drawing.
        float cullFar = cam.fog && s.FogEnd > cam.nearClipPlane ? MathF.Min(cam.farClipPlane, s.FogEnd) : cam.farClipPlane;
        v.Frustum.Set(view * CameraMath.GlProjection(cam.fieldOfView, aspect, cam.nearClipPlane, cullFar));
        v.Eye = cam.Transform.Position;
        v.EyeForward = cam.Transform.Forward;
        v.Projection = 1f / MathF.Tan(Math.Clamp(cam.fieldOfView, 1f, 179f) * MathX.Deg2Rad * 0.5f);
        _programs.BeginView(s, v.Eye, v.EyeForward, cam.fog);

        Rlgl.Viewport(vx, glY, vw, vh);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableColorBlend();

        _seeThrough.Clear();
        var list = rw.Renderers;
        // Racers first: they are nearest the eye and hide the most.
        _rigs.Draw(v, _objects);
        // Moving things (near the eye) next, then the static scene: hidden ground is not shaded twice.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var r = list[i];
                if (r.Batched || r.mesh == null || r.isStatic != (pass == 1)) continue;
                if (!cam.Draws(r.Object.Layer)) continue;
                if (r.color.W < 0.999f) { _seeThrough.Add(r); continue; }
                if (RigBatcher.InRig(r)) continue;
                _objects.Draw(r, v);
            }
        }

        // The sky behind the opaque scene, at the far end of the depth range: only the pixels the scene left are shaded.
        if (cam.clearToSky)
        {
            _programs.EndView();
            Rlgl.DisableVertexArray();
            Rlgl.Viewport(0, 0, width, height);
            _sky.Draw(cam, s, vx, vy, vw, vh, width, height);
            Rlgl.Viewport(vx, glY, vw, vh);
        }

        // Shadows, extra passes and see-through things blend over the opaque scene without writing depth.
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        _shadows.Draw(list, v);
        for (int i = 0; i < ExtraPasses.Count; i++) ExtraPasses[i].Draw(world, v, _programs, _submitter);
        for (int i = 0; i < _seeThrough.Count; i++) _objects.Draw(_seeThrough[i], v);
        _seeThrough.Clear();

        Rlgl.EnableDepthMask();
        Rlgl.DisableVertexArray();
        _programs.EndView();
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, width, height);
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Dispose()
    {
        _particles.Dispose();
        _shadows.Dispose();
        _rigs.Dispose();
        _meshes.Dispose();
        _sky.Dispose();
        _programs.Dispose();
    }
}
