namespace VaultKnights.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, int Frame);

/// <summary>
/// A device's diagnostic log: ordinary, warning and error lines, kept in memory (tests read them) and
/// written to the console and a log file when those sinks are set.
/// </summary>
public sealed class Log
{
    private readonly List<LogLine> _lines = new();
    private readonly object _gate = new();
    private TextWriter? _file;

    public Log(string name) => Name = name;

    public string Name { get; }

    /// <summary>Echo lines to standard error (the app turns it on; tests keep it quiet).</summary>
    public bool ToConsole { get; set; }

    /// <summary>How many lines the memory keeps; older ones drop off (a long simulation would grow without end).</summary>
    public int Capacity { get; set; } = 20000;

    /// <summary>Raised after each line is kept, on the writing thread (a simulation counts its lines by it).</summary>
    public event Action<LogLine>? Written;

    /// <summary>Frame number stamped on each line; the device sets it.</summary>
    public Func<int>? FrameSource { get; set; }

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    public bool Contains(string text) => Lines.Any(l => l.Text == text);

    public bool ContainsPart(string part) => Lines.Any(l => l.Text.Contains(part, StringComparison.Ordinal));

    /// <summary>Appends lines to a file from now on (the folder is created).</summary>
    public void OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        lock (_gate)
        {
            _file?.Dispose();
            _file = new StreamWriter(path, append: true) { AutoFlush = true };
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }

    private void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, FrameSource?.Invoke() ?? 0);
        lock (_gate)
        {
            _lines.Add(line);
            if (_lines.Count > Capacity) _lines.RemoveRange(0, _lines.Count - Capacity);
            if (_file != null || ToConsole)
            {
                var stamp = $"{DateTime.Now:HH:mm:ss.fff} [{Name}] {Tag(level)}{text}";
                _file?.WriteLine(stamp);
                if (ToConsole) Console.Error.WriteLine(stamp);
            }
        }
        Written?.Invoke(line);
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR ",
        _ => "",
    };
}
