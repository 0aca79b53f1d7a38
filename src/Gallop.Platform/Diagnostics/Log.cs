using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Gallop.Platform;

/// <summary>
/// The debug log: one line per message, information or error, to standard error and to a file. The file is
/// appended to, never followed through a symbolic link, and kept under <see cref="MaxFileBytes"/>: past that it
/// becomes <c>.1</c> (replacing the older one) and a new file starts. A file that cannot be written (a full disk)
/// is reported once on standard error and the log carries on without it; the log never throws.
/// </summary>
public sealed class Log : IDisposable
{
    public const long DefaultMaxFileBytes = 2L << 20;
    /// <summary>Longer messages are cut, so a message quoting bad input cannot flood the file.</summary>
    public const int MaxLineChars = 2000;

    private static readonly UTF8Encoding Utf8 = new(false);

    private readonly string? _path;
    private readonly long _maxBytes;
    private Stream? _file;
    private long _size;
    private readonly bool _echo;
    private readonly object _gate = new();
    private readonly Queue<string> _recent = new();
    private bool _fileFailureReported;

    public Log(string? filePath, bool echoToConsole = true, long maxFileBytes = DefaultMaxFileBytes)
    {
        _echo = echoToConsole;
        _maxBytes = Math.Max(1024, maxFileBytes);
        if (filePath == null) return;
        _path = Path.GetFullPath(filePath);
        try { Directory.CreateDirectory(Path.GetDirectoryName(_path)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFileProblem($"cannot open the log file {_path}: {e.Message}");
            return;
        }
        OpenFile();
        if (_file != null && _size >= _maxBytes) Rotate();
    }

    private Log(Stream file, bool echoToConsole)
    {
        _echo = echoToConsole;
        _maxBytes = DefaultMaxFileBytes;
        _file = file;
    }

    /// <summary>Test seam: a log that writes to <paramref name="file"/> (a stream that fails, for a full disk).</summary>
    internal static Log ToStream(Stream file, bool echoToConsole = false) => new(file, echoToConsole);

    /// <summary>The file the log writes to, or null when it has none.</summary>
    public string? FilePath => _path;

    public long MaxFileBytes => _maxBytes;

    /// <summary>How many recent lines are kept for tests and the report.</summary>
    public int KeepRecent { get; set; } = 512;

    public event Action<string, bool>? LineWritten;

    public void Info(string line) => Write(line, false);
    public void Error(string line) => Write(line, true);

    public int ErrorCount { get; private set; }

    /// <summary>The most recent lines, oldest first (errors start with "error: ").</summary>
    public string[] Recent()
    {
        lock (_gate) return _recent.ToArray();
    }

    public bool Contains(string fragment)
    {
        lock (_gate)
            foreach (var l in _recent)
                if (l.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    private void Write(string line, bool error)
    {
        if (line.Length > MaxLineChars) line = string.Concat(line.AsSpan(0, MaxLineChars), $"… ({line.Length - MaxLineChars} more characters)");
        var text = error ? "error: " + line : line;
        lock (_gate)
        {
            if (error) ErrorCount++;
            _recent.Enqueue(text);
            while (_recent.Count > KeepRecent) _recent.Dequeue();
            if (_echo) Echo(text);
            WriteToFile(text);
        }
        LineWritten?.Invoke(line, error);
    }

    private void WriteToFile(string text)
    {
        if (_file == null) return;
        var bytes = Utf8.GetBytes(text + "\n");
        if (_path != null && _size > 0 && _size + bytes.Length > _maxBytes) Rotate();
        if (_file == null) return;
        try
        {
            _file.Write(bytes);
            _size += bytes.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            DropFile($"the log file {_path ?? "(stream)"} cannot be written ({e.Message}); logging to standard error only");
        }
    }

    private void OpenFile()
    {
        var path = _path!;
        if (UnixFile.Supported)
        {
            if (!UnixFile.TryOpenForAppend(path, out var handle, out _size, out string problem))
            {
                ReportFileProblem($"cannot open the log file {path}: {problem}; logging to standard error only");
                return;
            }
            _file = new FileStream(handle!, FileAccess.Write, bufferSize: 0);
            return;
        }
        try
        {
            if (new FileInfo(path).LinkTarget != null)
            {
                ReportFileProblem($"cannot open the log file {path}: it is a symbolic link, which the game does not follow; logging to standard error only");
                return;
            }
            var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 1);
            _size = fs.Length;
            _file = fs;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            ReportFileProblem($"cannot open the log file {path}: {e.Message}; logging to standard error only");
        }
    }

    /// <summary>The current file becomes the one old log and a new one starts.</summary>
    private void Rotate()
    {
        CloseFile();
        try { File.Move(_path!, _path + ".1", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFileProblem($"the log file {_path} could not be rotated ({e.Message}); logging to standard error only");
            return;
        }
        OpenFile();
    }

    private void DropFile(string problem)
    {
        CloseFile();
        ReportFileProblem(problem);
    }

    private void CloseFile()
    {
        var f = _file;
        _file = null;
        _size = 0;
        try { f?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { }
    }

    private void ReportFileProblem(string problem)
    {
        if (_fileFailureReported) return;
        _fileFailureReported = true;
        ErrorCount++;
        var text = "error: " + problem;
        _recent.Enqueue(text);
        Echo(text);
    }

    private static void Echo(string text)
    {
        try { Console.Error.WriteLine(text); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        lock (_gate) CloseFile();
    }
}
