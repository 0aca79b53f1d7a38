using System.Text;

namespace Gallop.Platform;

/// <summary>The debug log: one line per message, information or error, to standard error and to a file.</summary>
public sealed class Log : IDisposable
{
    private readonly StreamWriter? _file;
    private readonly bool _echo;
    private readonly object _gate = new();
    private readonly Queue<string> _recent = new();

    public Log(string? filePath, bool echoToConsole = true)
    {
        _echo = echoToConsole;
        if (filePath != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
                _file = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false))
                { AutoFlush = true };
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"error: cannot open log file {filePath}: {e.Message}");
            }
        }
    }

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
        var text = error ? "error: " + line : line;
        lock (_gate)
        {
            if (error) ErrorCount++;
            _recent.Enqueue(text);
            while (_recent.Count > KeepRecent) _recent.Dequeue();
            if (_echo) Console.Error.WriteLine(text);
            try { _file?.WriteLine(text); } catch (IOException) { }
        }
        LineWritten?.Invoke(line, error);
    }

    public void Dispose() => _file?.Dispose();
}
