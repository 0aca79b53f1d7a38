namespace Gallop.Desktop.Rendering;

/// <summary>
/// Spares a software rasteriser its depth and colour clear each frame (about 0.7 ms of a 1280 × 720 frame, more
/// than half of what shading every pixel once costs it): frames take turns with the two halves of the depth range,
/// near to far over 0 to 0.5 with the usual test, then over 1 to 0.5 with the test reversed, so whatever the last
/// frame left lies behind everything this one draws. That holds only while every pixel of a view is drawn each
/// frame (the sky fills what the scene leaves, and writes its depth), so the first frame, and any frame whose
/// target or views differ from the last one's, still clears. Depth is cleared to the boundary of the halves, which
/// is behind everything in either. A GPU clears for nothing, so there the usual range stays.
/// </summary>
internal sealed unsafe class DepthHalves
{
    private const uint Lequal = 0x0203, Gequal = 0x0206;
    private static readonly delegate* unmanaged<double, double, void> GlDepthRange = (delegate* unmanaged<double, double, void>)GlInfo.Export("glDepthRange");
    private static readonly delegate* unmanaged<uint, void> GlDepthFunc = (delegate* unmanaged<uint, void>)GlInfo.Export("glDepthFunc");
    private static readonly delegate* unmanaged<double, void> GlClearDepth = (delegate* unmanaged<double, void>)GlInfo.Export("glClearDepth");

    private ulong _layout;
    private bool _known;
    private bool _farHalf;

    public DepthHalves(bool enabled) =>
        Enabled = enabled && GlDepthRange != null && GlDepthFunc != null && GlClearDepth != null;

    /// <summary>False on a GPU (or where the GL library lacks the calls): every view clears as usual.</summary>
    public bool Enabled { get; }

    /// <summary>Whether the frame's first view must clear its depth and colour (later views always clear theirs).</summary>
    public bool FirstViewClears { get; private set; } = true;

    /// <summary>Starts a frame whose target, size and views come down to <paramref name="layout"/>.</summary>
    public void BeginFrame(ulong layout)
    {
        if (!Enabled) return;
        FirstViewClears = !_known || layout != _layout;
        _known = true;
        _layout = layout;
        _farHalf = !_farHalf;
        if (_farHalf)
        {
            GlDepthRange(1.0, 0.5);
            GlDepthFunc(Gequal);
        }
        else
        {
            GlDepthRange(0.0, 0.5);
            GlDepthFunc(Lequal);
        }
        GlClearDepth(0.5);
    }

    /// <summary>Back to the usual range and test for whatever draws after the scene.</summary>
    public void EndFrame()
    {
        if (!Enabled) return;
        GlDepthRange(0.0, 1.0);
        GlDepthFunc(Lequal);
        GlClearDepth(1.0);
    }

    /// <summary>The next frame builds on nothing (this one drew no view).</summary>
    public void Forget() => _known = false;
}
