namespace Gallop.Platform;

/// <summary>
/// Whole-file writes that never leave a half-written file: write a temporary file in the same folder, flush it
/// to disk, then rename it over the old one.
/// </summary>
public static class AtomicFile
{
    /// <param name="beforeRename">Test seam: runs after the temporary file is flushed, before the rename.</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action? beforeRename = null)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Environment.ProcessId + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke();
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>Moves a damaged file aside as <c>path + suffix</c> so the player's data can still be recovered.</summary>
    public static string? MoveAside(string path, string suffix = ".bad")
    {
        try
        {
            if (!File.Exists(path)) return null;
            var target = path + suffix;
            File.Move(path, target, overwrite: true);
            return target;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    private static void TryDelete(string p)
    {
        try { if (File.Exists(p)) File.Delete(p); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
