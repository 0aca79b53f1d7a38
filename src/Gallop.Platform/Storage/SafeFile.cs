using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Gallop.Platform;

/// <summary>
/// The one way the game reads its own files (settings, wallet, progress, and any file added later): the size is
/// checked before anything is read, only regular files are opened and never in a way that blocks, a file that
/// cannot be read now is told apart from one whose content is damaged, and no reason quotes more than a short
/// excerpt of the content.
/// </summary>
public static class SafeFile
{
    public const int ExcerptLength = 80;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The file's bytes, if it is a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    public static FileReadResult ReadBytes(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        return UnixFile.Supported ? ReadUnix(path, maxBytes) : ReadManaged(path, maxBytes);
    }

    /// <summary>
    /// The file as UTF-8 text (a byte-order mark is dropped). Bytes that are not UTF-8 make it
    /// <see cref="FileReadStatus.Damaged"/>.
    /// </summary>
    public static FileReadResult ReadText(string path, long maxBytes)
    {
        var r = ReadBytes(path, maxBytes);
        if (!r.IsOk) return r;
        var bytes = r.Bytes!.AsSpan();
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        try
        {
            return new FileReadResult { Status = FileReadStatus.Ok, Bytes = r.Bytes, Text = StrictUtf8.GetString(bytes), Problem = "" };
        }
        catch (DecoderFallbackException)
        {
            return FileReadResult.Fail(FileReadStatus.Damaged, "it is not UTF-8 text");
        }
    }

    /// <summary>
    /// Appends to a file of the game (made if missing) the same careful way: never through a symbolic link planted
    /// in its place, never blocking on a FIFO, never into a device or folder. Throws <see cref="IOException"/> with
    /// the reason otherwise, as a full disk does.
    /// </summary>
    public static void Append(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (UnixFile.Supported)
        {
            if (!UnixFile.TryOpenForAppend(path, out var handle, out _, out string problem))
                throw new IOException($"{path} cannot be appended to: {problem}");
            using var fs = new FileStream(handle!, FileAccess.Write, bufferSize: 0);
            fs.Write(bytes);
            return;
        }
        var info = new FileInfo(path);
        if (info.LinkTarget != null) throw new IOException($"{path} is a symbolic link, which the game does not follow");
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        stream.Write(bytes);
    }

    /// <summary>At most <paramref name="max"/> characters of <paramref name="text"/> on one line, for a log message.</summary>
    public static string Excerpt(string? text, int max = ExcerptLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int n = Math.Min(text.Length, max);
        var sb = new StringBuilder(n + 16);
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            sb.Append(char.IsControl(c) || char.IsSurrogate(c) ? '?' : c);
        }
        if (text.Length > max) sb.Append("… (").Append(text.Length - max).Append(" more characters)");
        return sb.ToString();
    }

    private static FileReadResult ReadUnix(string path, long maxBytes)
    {
        if (!UnixFile.TryOpenForRead(path, out var handle, out long size, out var failure)) return failure;
        using (handle)
            return ReadOpen(handle!, size, maxBytes);
    }

    private static FileReadResult ReadManaged(string path, long maxBytes)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
                return Directory.Exists(path)
                    ? FileReadResult.Fail(FileReadStatus.Unreadable, "it is a folder, not a file")
                    : FileReadResult.Fail(FileReadStatus.Missing, "there is no such file");
            if (info.Length > maxBytes) return TooLarge(info.Length, maxBytes);
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return ReadOpen(handle, RandomAccess.GetLength(handle), maxBytes);
        }
        catch (FileNotFoundException) { return FileReadResult.Fail(FileReadStatus.Missing, "there is no such file"); }
        catch (DirectoryNotFoundException) { return FileReadResult.Fail(FileReadStatus.Missing, "there is no such file"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return FileReadResult.Fail(FileReadStatus.Unreadable, Excerpt(e.Message, 200));
        }
    }

    private static FileReadResult ReadOpen(SafeFileHandle handle, long size, long maxBytes)
    {
        if (size > maxBytes) return TooLarge(size, maxBytes);
        try
        {
            var bytes = new byte[size];
            int read = 0;
            while (read < bytes.Length)
            {
                int n = RandomAccess.Read(handle, bytes.AsSpan(read), read);
                if (n <= 0) break;
                read += n;
            }
            if (read < bytes.Length) Array.Resize(ref bytes, read); // shrank while being read
            return new FileReadResult { Status = FileReadStatus.Ok, Bytes = bytes, Problem = "" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return FileReadResult.Fail(FileReadStatus.Unreadable, Excerpt(e.Message, 200));
        }
    }

    private static FileReadResult TooLarge(long size, long maxBytes) =>
        FileReadResult.Fail(FileReadStatus.TooLarge, $"it is {size} bytes, more than the {maxBytes} such a file can hold");
}
