using Gallop.Desktop.Rendering;
using Gallop.Platform;

namespace Gallop.Desktop.Tests;

/// <summary>
/// A frame drawn without a clear builds on the last one's pixels and depth, which is right only when both frames
/// drew the same views into the same target: every change that leaves pixels undrawn must read as a new layout.
/// </summary>
public sealed class DepthLayoutTests
{
    private static List<Camera> Views(World w, params RectF[] viewports)
    {
        var list = new List<Camera>();
        foreach (var vp in viewports) list.Add(w.CreateObject("cam").Add(new Camera { viewport = vp }));
        return list;
    }

    private static readonly RectF Full = new(0, 0, 1, 1);
    private static readonly RectF Map = new(0.02f, 0.3f, 0.2f, 0.2f);

    [Fact]
    public void TheSameViewsInTheSameTargetAreTheSameLayout()
    {
        var w = new World();
        var a = Views(w, Full, Map);
        var b = Views(w, Full, Map);
        Assert.Equal(SceneRenderer.LayoutOf(0, a, 1280, 720), SceneRenderer.LayoutOf(0, b, 1280, 720));
    }

    public static TheoryData<string> Changes => new() { "target", "size", "view added", "view moved", "view resized", "no sky" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnyChangeOfTargetOrViewsIsANewLayout(string change)
    {
        var w = new World();
        var views = Views(w, Full);
        ulong before = SceneRenderer.LayoutOf(0, views, 1280, 720);
        uint target = 0;
        int width = 1280;
        switch (change)
        {
            case "target": target = 3; break; // a screenshot's render texture
            case "size": width = 1024; break;
            case "view added": views.AddRange(Views(w, Map)); break;
            case "view moved": views[0].viewport = new RectF(0.1f, 0, 0.9f, 1); break;
            case "view resized": views[0].viewport = new RectF(0, 0, 1, 0.5f); break;
            case "no sky": views[0].clearToSky = false; break;
        }
        Assert.NotEqual(before, SceneRenderer.LayoutOf(target, views, width, 720));
    }
}
