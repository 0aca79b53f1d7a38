using System.Numerics;
using Gallop.Game.Scenes.Race.Environment;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race;

/// <summary>
/// The track's surroundings: ground, dirt track, rails, start gates, finish banner, trees, stands and the horizon,
/// and the scene's light. Static geometry is written straight into vertex arrays and cut into cells by area, each
/// culled on its own and drawn cheaper from afar.
/// </summary>
public static class TrackEnvironment
{
    public static void Build(RaceContext ctx)
    {
        var w = ctx.World;
        var layout = ctx.Layout;
        var map = new CourseMap(layout);
        var theme = CourseTheme.For(layout.Name);
        Light(w.GetSystem<RenderWorld>().Settings, theme);

        var root = w.CreateObject("Environment");
        var ground = w.CreateObject("Ground", root);
        ground.Add(new BoxCollider { size = new Vector3(3000, 1, 3000), center = map.Centre + new Vector3(0, -0.5f, 0) });

        var lit = new MeshWriter("Course");
        var unlit = new MeshWriter("Course Signs");
        var grid = CellGrid.ForCourse(map.Centre, map.Radius);
        // Written front to back in depth terms, since each cell keeps the order: what stands on the ground first,
        // the track over the grass next, the grass last, so the rasteriser skips the hidden ground's pixels.
        Rails.Build(w, root, lit, layout);
        FinishArch.Build(lit, unlit, ctx, map);
        var scenery = new Scenery(lit, unlit, map, theme);
        scenery.Build();
        CourseSurface.Ribbon(lit, layout, grid);
        CourseSurface.Ground(lit, map, theme, CourseSurface.GroundHalfSize(map.Radius + 700f, grid), grid);
        var dressing = w.CreateObject("Dressing", root);
        root.Add(new CourseDressing()).trees.AddRange(scenery.Trees);
        lit.Emit(w, dressing, grid);
        unlit.Emit(w, dressing, grid, unlit: true);

        ctx.StartGates = StartGate.Build(ctx, root);
    }

    /// <summary>Warm late-morning sun, a soft sky-tinted ambient, a deep blue sky and a light haze far out.</summary>
    private static void Light(RenderSettings s, CourseTheme theme)
    {
        s.SunDirection = new Vector3(-0.45f, -0.72f, 0.52f);
        s.SunColor = new Vector3(0.74f, 0.67f, 0.54f);
        s.AmbientColor = new Vector3(0.57f, 0.61f, 0.69f);
        s.SkyTopColor = new Vector3(0.22f, 0.47f, 0.88f);
        s.SkyHorizonColor = new Vector3(0.80f, 0.88f, 0.96f);
        // A haze that grows with distance: the far woods turn blue-grey and the mountains stand pale behind them.
        s.FogColor = new Vector3(0.76f, 0.84f, 0.93f);
        s.FogStart = 60f;
        s.FogEnd = theme.SnowCaps ? 950f : 850f;
        s.ShadowStrength = 0.42f;
        // The dirt the racers run on: their shadows must lie on it, not under it with the grass.
        s.GroundHeight = CourseSurface.Lift;
    }
}
