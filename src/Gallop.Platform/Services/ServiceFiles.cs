namespace Gallop.Platform;

/// <summary>
/// The few file operations the local services need (append a line, size, rotate, probe a folder), kept behind one
/// seam so they can move onto the storage layer's safe file access in one place.
/// </summary>
public interface IServiceFiles
{
    /// <summary>True when a file can be created in <paramref name="folder"/> (it is made if missing).</summary>
    bool CanWriteIn(string folder);
    long LengthOf(string path);
    void Append(string path, ReadOnlySpan<byte> bytes);
    /// <summary>Moves <paramref name="path"/> to <paramref name="to"/>, replacing an older one.</summary>
    void Rotate(string path, string to);
}

/// <summary>The local file system.</summary>
public sealed class LocalServiceFiles : IServiceFiles
{
    public static readonly LocalServiceFiles Instance = new();

    public bool CanWriteIn(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, $".write-probe-{Environment.ProcessId}-{Environment.CurrentManagedThreadId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return false;
        }
    }

    public long LengthOf(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? info.Length : 0;
    }

    public void Append(string path, ReadOnlySpan<byte> bytes)
    {
        // Never write through a link, a FIFO or a device planted where the file should be.
        if (UnixFile.Supported)
        {
            if (!UnixFile.TryOpenForAppend(path, out var handle, out _, out string problem)) throw new IOException($"{path}: {problem}");
            using var file = new FileStream(handle!, FileAccess.Write, bufferSize: 0);
            file.Write(bytes);
            return;
        }
        var info = new FileInfo(path);
        if (info.Exists && info.LinkTarget != null) throw new IOException($"{path}: it is a symbolic link, which the game does not follow");
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        stream.Write(bytes);
    }

    public void Rotate(string path, string to)
    {
        if (File.Exists(path)) File.Move(path, to, overwrite: true);
    }
}
