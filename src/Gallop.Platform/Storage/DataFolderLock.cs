namespace Gallop.Platform;

/// <summary>
/// One copy of the game per data folder: a second one would read the same progress, then each would save over
/// the other's. The lock is an exclusive lock on <see cref="FileName"/> in the folder, which the system drops when
/// the process ends however it ends, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "gallop.lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>The lock on <paramref name="folder"/>, or null with <paramref name="problem"/> saying why not.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string problem) => TryAcquire(folder, out problem, out _);

    /// <param name="heldByAnother">True when the folder is fine but another copy of the game holds it.</param>
    public static DataFolderLock? TryAcquire(string folder, out string problem, out bool heldByAnother)
    {
        heldByAnother = false;
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
        }
        catch (IOException) when (File.Exists(path))
        {
            heldByAnother = true;
            problem = $"another copy of the game is already using the data folder {folder}; close it first (or start with another --data-dir)";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder {folder} cannot be written: {e.Message}";
            return null;
        }
        // Nothing is written into it: were it a link to another file, that file would be left as it is.
        problem = "";
        return new DataFolderLock(stream);
    }

    public void Dispose()
    {
        var s = _stream;
        _stream = null;
        try { s?.Dispose(); }
        catch (IOException) { }
    }
}
