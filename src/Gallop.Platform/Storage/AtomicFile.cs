using System.Globalization;

namespace Gallop.Platform;

/// <summary>
/// Whole-file writes that never leave a half-written file: write a temporary file in the same folder, flush it
/// to disk, then rename it over the old one.
/// </summary>
public static class AtomicFile
{
    /// <summary>Damaged copies kept per file: <c>.bad</c> (newest), <c>.bad.1</c>, <c>.bad.2</c> (oldest).</summary>
    public const int DamagedCopiesKept = 3;

    private const string TempSuffix = ".tmp";

    /// <param name="beforeRename">Test seam: runs after the temporary file is flushed, before the rename.</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action? beforeRename = null)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, TempName(Path.GetFileName(full), Environment.ProcessId));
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

    /// <summary>
    /// Moves a damaged file aside as <c>path + suffix</c> so the player's data can still be recovered. Earlier
    /// damaged copies move down to <c>suffix.1</c>, <c>suffix.2</c>; the oldest beyond those is removed.
    /// </summary>
    public static string? MoveAside(string path, string suffix = ".bad")
    {
        try
        {
            if (!File.Exists(path)) return null;
            var target = path + suffix;
            for (int i = DamagedCopiesKept - 1; i >= 1; i--)
            {
                var older = i == 1 ? target : target + "." + (i - 1).ToString(CultureInfo.InvariantCulture);
                var next = target + "." + i.ToString(CultureInfo.InvariantCulture);
                if (File.Exists(older)) File.Move(older, next, overwrite: true);
            }
            File.Move(path, target, overwrite: true);
            return target;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// Removes the temporary files that saves interrupted by a crash or a kill left in <paramref name="folder"/>.
    /// Call it only while holding the folder's lock, so no other copy of the game is in the middle of a save.
    /// </summary>
    public static int CleanTemporaryFiles(string folder)
    {
        int removed = 0;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, "." + "*" + TempSuffix))
                if (IsTempName(Path.GetFileName(file)) && TryDelete(file)) removed++;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return removed;
    }

    private static string TempName(string fileName, int processId) =>
        "." + fileName + "." + processId.ToString(CultureInfo.InvariantCulture) + TempSuffix;

    /// <summary>".&lt;name&gt;.&lt;process id&gt;.tmp", as <see cref="Write"/> makes them.</summary>
    private static bool IsTempName(string name)
    {
        if (name.Length < 7 || name[0] != '.' || !name.EndsWith(TempSuffix, StringComparison.Ordinal)) return false;
        var stem = name.AsSpan(1, name.Length - 1 - TempSuffix.Length);
        int dot = stem.LastIndexOf('.');
        if (dot <= 0 || dot == stem.Length - 1) return false;
        foreach (char c in stem[(dot + 1)..])
            if (c is < '0' or > '9') return false;
        return true;
    }

    private static bool TryDelete(string p)
    {
        try
        {
            if (!File.Exists(p)) return false;
            File.Delete(p);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
