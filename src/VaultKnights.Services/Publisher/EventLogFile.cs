using System.Text;
using VaultKnights.Engine.Storage;

namespace VaultKnights.Services.Publisher;

/// <summary>
/// The analytics record: one JSON line per event in <c>analytics.jsonl</c>, rotated by size into
/// <c>analytics.1.jsonl</c>, <c>analytics.2.jsonl</c>, ... with a few files kept. Written by one worker only.
/// </summary>
public sealed class EventLogFile : IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly string _folder;
    private readonly long _maxBytes;
    private readonly int _filesKept;
    private readonly Action<string> _warn;
    private StreamWriter? _writer;
    private long _size; // bytes in the current file, written or still in the writer's buffer
    private bool _failed;

    public EventLogFile(string folder, long maxBytes, int filesKept, Action<string> warn)
    {
        _folder = folder;
        _maxBytes = Math.Max(1024, maxBytes);
        _filesKept = Math.Max(1, filesKept);
        _warn = warn;
    }

    public string CurrentPath => Path.Combine(_folder, FileName);

    /// <summary>The path of the <paramref name="age"/>-th older file (0 is the current one).</summary>
    public string PathOf(int age) => age == 0 ? CurrentPath : Path.Combine(_folder, $"analytics.{age}.jsonl");

    public void Append(string line)
    {
        try
        {
            var writer = _writer ??= Open();
            var bytes = Encoding.UTF8.GetByteCount(line) + 1;
            if (_size > 0 && _size + bytes > _maxBytes)
            {
                Rotate();
                writer = _writer = Open();
            }
            writer.Write(line);
            writer.Write('\n');
            _size += bytes;
            _failed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One warning per run of failures: a full disk must not flood the log.
            if (!_failed) _warn($"Analytics events cannot be written to {CurrentPath}: {e.Message}");
            _failed = true;
            _writer?.Dispose();
            _writer = null;
        }
    }

    public void Flush()
    {
        try { _writer?.Flush(); }
        catch (IOException e) { _warn($"Analytics events cannot be written to {CurrentPath}: {e.Message}"); }
    }

    public void Dispose()
    {
        Flush();
        _writer?.Dispose();
        _writer = null;
    }

    private StreamWriter Open()
    {
        Directory.CreateDirectory(_folder);
        // Events carry the device's ids: the file is the player's alone, as every file in the data folders.
        var stream = PrivateFiles.OpenAppend(CurrentPath);
        _size = stream.Length;
        return new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    private void Rotate()
    {
        _writer!.Dispose();
        _writer = null;
        File.Delete(PathOf(_filesKept - 1));
        for (var age = _filesKept - 2; age >= 0; age--)
            if (File.Exists(PathOf(age)))
            {
                File.Move(PathOf(age), PathOf(age + 1));
                PrivateFiles.MakePrivate(PathOf(age + 1)); // one an older build wrote open to others
            }
    }
}
