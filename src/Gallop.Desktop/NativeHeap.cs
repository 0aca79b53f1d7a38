using System.Runtime.InteropServices;

namespace Gallop.Desktop;

/// <summary>
/// Tells the C allocator to keep the memory a software rasteriser frees each frame. Its bins and scene blocks
/// are megabytes, allocated and freed every frame; by default the allocator hands big blocks and the top of its
/// heap back to the system at once and asks for them again the next frame, which the kernel then zeroes page by
/// page (about a tenth of the main thread's time in a race, and most of its slow frames).
/// </summary>
internal static partial class NativeHeap
{
    // glibc's mallopt parameters.
    private const int TrimThreshold = -1, TopPad = -2, MmapThreshold = -3;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    /// <summary>Once, before the window and its GL driver start; does nothing where the C library has no such setting.</summary>
    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // Blocks up to 32 MB come from the heap and go back to it; up to 256 MB of free heap top is kept.
            _ = MallOpt(MmapThreshold, 32 << 20);
            _ = MallOpt(TrimThreshold, 256 << 20);
            _ = MallOpt(TopPad, 16 << 20);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }
}
