using VaultKnights.Engine.Storage;

namespace VaultKnights.Engine.Diagnostics;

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
    private StreamWriter? _file;
    private string? _filePath;

    public Log(string name) => Name = name;

    public string Name { get; }

    /// <summary>Echo lines to standard error (the app turns it on; tests keep it quiet).</summary>
    public bool ToConsole { get; set; }

    /// <summary>Where console lines go: standard error unless a test listens.</summary>
    public TextWriter ConsoleWriter { get; set; } = Console.Error;

    /// <summary>The least level echoed to the console; lines below it still reach the file, and <see cref="Step"/> lines always show.</summary>
    public LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Size past which the log file is rotated: it becomes <c>.1</c>, the older ones move up, <see cref="KeptFiles"/> are kept.</summary>
    public long MaxFileBytes { get; set; } = 4 * 1024 * 1024;

    public int KeptFiles { get; set; } = 3;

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

    /// <summary>Appends lines to a file from now on (the folder is created; the file is the player's alone), rotating it by size.</summary>
    public void OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        lock (_gate)
        {
            _file?.Dispose();
            _filePath = path;
            _file = new StreamWriter(PrivateFiles.OpenAppend(path)) { AutoFlush = true };
            if (_file.BaseStream.Length >= MaxFileBytes) Rotate();
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>An ordinary line that marks a major step of the run: the console shows it whatever its level.</summary>
    public void Step(string text) => Write(LogLevel.Info, text, step: true);

    public void Clear()
    {
        lock (_gate) _lines.Clear();
    }

    private void Write(LogLevel level, string text, bool step = false)
    {
        var line = new LogLine(level, text, FrameSource?.Invoke() ?? 0);
        lock (_gate)
        {
            _lines.Add(line);
            if (_lines.Count > Capacity) _lines.RemoveRange(0, _lines.Count - Capacity);
            if (_file != null || ToConsole)
            {
                var stamp = $"{DateTime.Now:HH:mm:ss.fff} [{Name}] {Tag(level)}{text}";
                if (_file != null)
                {
                    _file.WriteLine(stamp);
                    if (_file.BaseStream.Length >= MaxFileBytes) Rotate();
                }
                if (ToConsole && (step || level >= ConsoleLevel)) ConsoleWriter.WriteLine(stamp);
            }
        }
        Written?.Invoke(line);
    }

    /// <summary>Moves the full file to <c>.1</c> (and <c>.1</c> to <c>.2</c>, ...) and starts an empty one; called under the gate.</summary>
    private void Rotate()
    {
        _file!.Dispose();
        var path = _filePath!;
        File.Delete($"{path}.{KeptFiles}");
        for (var i = KeptFiles - 1; i >= 1; i--)
            if (File.Exists($"{path}.{i}")) File.Move($"{path}.{i}", $"{path}.{i + 1}");
        File.Move(path, $"{path}.1");
        _file = new StreamWriter(PrivateFiles.OpenAppend(path)) { AutoFlush = true };
    }

    private static string Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR ",
        _ => "",
    };
}
