using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Gallop.Platform;

/// <summary>
/// The few Linux calls the managed file API does not offer: opening without blocking (a FIFO would wait for a
/// writer for ever), asking what kind of file a handle is, and opening without following a symbolic link.
/// Elsewhere <see cref="Supported"/> is false and callers use the managed API.
/// </summary>
internal static class UnixFile
{
    private const int O_RDONLY = 0, O_WRONLY = 1, O_CREAT = 0x40, O_NOCTTY = 0x100, O_APPEND = 0x400,
        O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int ENOENT = 2, ENXIO = 6, ENOTDIR = 20, ELOOP = 40;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
    private const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000, S_IFIFO = 0x1000, S_IFCHR = 0x2000,
        S_IFBLK = 0x6000, S_IFSOCK = 0xC000;
    // struct statx has the same layout on every Linux architecture.
    private const int StatxSize = 256, StatxModeOffset = 0x1C, StatxSizeOffset = 0x28;

    public static bool Supported { get; } = OperatingSystem.IsLinux() &&
        RuntimeInformation.ProcessArchitecture is Architecture.X64 or Architecture.Arm64 && CanStat();

    // statx came with glibc 2.28; an older C library leaves the game on the managed calls.
    private static bool CanStat()
    {
        try { return Statx(-100 /* AT_FDCWD */, "/", 0, STATX_TYPE, new byte[StatxSize]) == 0; }
        catch (EntryPointNotFoundException) { return false; }
        catch (DllNotFoundException) { return false; }
    }

    // O_NOFOLLOW is one of the flags whose value differs between architectures.
    private static int NoFollow => RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 0x20000 : 0x8000;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    /// <summary>Opens a regular file for reading without ever blocking; anything else fails with a reason.</summary>
    public static bool TryOpenForRead(string path, out SafeFileHandle? handle, out long size, out FileReadResult failure)
    {
        handle = null;
        size = 0;
        int fd = Open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC | O_NOCTTY, 0);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            failure = errno is ENOENT or ENOTDIR
                ? FileReadResult.Fail(FileReadStatus.Missing, "there is no such file")
                : FileReadResult.Fail(FileReadStatus.Unreadable, Marshal.GetPInvokeErrorMessage(errno));
            return false;
        }
        if (!TryKind(fd, out int kind, out size, out string why) || kind != S_IFREG)
        {
            _ = Close(fd); // the handle is given up either way
            failure = FileReadResult.Fail(FileReadStatus.Unreadable, why.Length > 0 ? why : $"it is {KindName(kind)}, not a regular file");
            return false;
        }
        handle = new SafeFileHandle(fd, ownsHandle: true);
        failure = default;
        return true;
    }

    /// <summary>
    /// Opens (creating it) a regular file for appending, refusing a symbolic link in its place, a FIFO or a device.
    /// </summary>
    public static bool TryOpenForAppend(string path, out SafeFileHandle? handle, out long size, out string problem)
    {
        handle = null;
        size = 0;
        int fd = Open(path, O_WRONLY | O_CREAT | O_APPEND | O_NONBLOCK | O_CLOEXEC | O_NOCTTY | NoFollow, 0x1A4 /* 0644 */);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            problem = errno switch
            {
                ELOOP => "it is a symbolic link, which the game does not follow",
                ENXIO => "it is a FIFO or device, not a regular file",
                _ => Marshal.GetPInvokeErrorMessage(errno),
            };
            return false;
        }
        if (!TryKind(fd, out int kind, out size, out problem) || kind != S_IFREG)
        {
            _ = Close(fd); // the handle is given up either way
            if (problem.Length == 0) problem = $"it is {KindName(kind)}, not a regular file";
            return false;
        }
        handle = new SafeFileHandle(fd, ownsHandle: true);
        problem = "";
        return true;
    }

    private static bool TryKind(int fd, out int kind, out long size, out string problem)
    {
        var buffer = new byte[StatxSize];
        if (Statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buffer) != 0)
        {
            kind = 0;
            size = 0;
            problem = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            return false;
        }
        kind = BitConverter.ToUInt16(buffer, StatxModeOffset) & S_IFMT;
        size = (long)BitConverter.ToUInt64(buffer, StatxSizeOffset);
        problem = "";
        return true;
    }

    private static string KindName(int kind) => kind switch
    {
        S_IFDIR => "a folder",
        S_IFIFO => "a FIFO",
        S_IFCHR or S_IFBLK => "a device",
        S_IFSOCK => "a socket",
        _ => "not a regular file",
    };
}
