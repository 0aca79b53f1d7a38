using System.Diagnostics;

namespace Gallop.Platform.Tests.Storage;

/// <summary>A scratch folder and the awkward things a data folder can hold.</summary>
internal sealed class StorageFolder : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "gallop-safe-" + Guid.NewGuid().ToString("N"));

    public StorageFolder() => Directory.CreateDirectory(Dir);

    public string this[string name] => Path.Combine(Dir, name);

    public static bool IsRoot => OperatingSystem.IsLinux() && Environment.UserName == "root";

    public static void MakeFifo(string path) => Run("mkfifo", path);

    /// <summary>A file that claims <paramref name="bytes"/> bytes and takes no room on disk.</summary>
    public static void MakeSparse(string path, long bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
        fs.SetLength(bytes);
    }

    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { UseShellExecute = false })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} failed");
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A disk that is full: every write and flush fails the way the system reports it.</summary>
internal sealed class FullDiskStream : Stream
{
    public int Writes { get; private set; }
    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => 0;
    public override long Position { get => 0; set { } }
    public override void Flush() => throw new IOException("No space left on device");
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count)
    {
        Writes++;
        throw new IOException("No space left on device");
    }
    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        // Closing flushes what is buffered, and the disk is full.
        throw new IOException("No space left on device");
    }
}
