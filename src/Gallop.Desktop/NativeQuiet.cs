using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Gallop.Desktop;

/// <summary>
/// Keeps the sound library's own complaints off the terminal: on a machine without a sound card ALSA prints a
/// few dozen lines while the audio device is tried, and the game says the one that matters itself.
/// </summary>
internal static unsafe partial class NativeQuiet
{
    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // ALSA's handler is variadic; one that reads none of the extra arguments is safe to hand it.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }

    public static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A failure only means the lines still print.
        try { _ = SetErrorHandler(&Ignore); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }
}
