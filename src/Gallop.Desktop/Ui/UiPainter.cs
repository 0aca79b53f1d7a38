using Gallop.Platform;

namespace Gallop.Desktop.Ui;

/// <summary>Draws the UI tree and the immediate-mode GUI over the 3D view. Needs a window (Raylib) to be open.</summary>
public static class UiPainter
{
    /// <summary>After the window opens: load fonts and such.</summary>
    public static void Load() { }

    /// <summary>Inside BeginDrawing/EndDrawing (or a render texture), after the 3D view, for a target of the given pixel size.</summary>
    public static void Draw(World world, int width, int height) { }

    /// <summary>Before the window closes.</summary>
    public static void Unload() { }
}
