using Raylib_cs;

namespace Gallop.Desktop.Rendering;

/// <summary>
/// Issues the draw calls (indices of a mesh already bound with its uniforms set) and counts them. Software GL
/// shades and bins triangles on this thread and rasterises them on worker threads only when the commands are
/// flushed; flushing every few thousand triangles lets the workers draw while this thread keeps sending.
/// </summary>
internal sealed unsafe class DrawSubmitter
{
    private const int FlushEvery = 8000;
    private static readonly delegate* unmanaged<void> GlFlush = (delegate* unmanaged<void>)GlInfo.Export("glFlush");
    private int _sinceFlush;

    /// <summary>Draw calls since <see cref="Reset"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent since <see cref="Reset"/> (before the rasteriser culls any).</summary>
    public int Triangles { get; private set; }

    public void Reset()
    {
        DrawCalls = 0;
        Triangles = 0;
    }

    /// <summary>Draws <paramref name="count"/> indices from <paramref name="start"/> with the uniforms already set.</summary>
    public void Submit(in GpuMesh gpu, int start, int count)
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
}
