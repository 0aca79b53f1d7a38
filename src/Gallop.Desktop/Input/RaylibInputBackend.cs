using Gallop.Platform;

namespace Gallop.Desktop.Input;

/// <summary>Keyboard, mouse and gamepad from the window. Must be polled on the window's thread.</summary>
public sealed class RaylibInputBackend : IInputBackend
{
    /// <summary>Window size in pixels and where the 1280 × 720 reference space sits in it, set by the host each frame.</summary>
    public float Scale = 1f, OffsetX, OffsetY;

    public void Poll(InputDeviceState state) { }
}
