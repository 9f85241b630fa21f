using System.Diagnostics;
using System.Threading.Channels;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Protocol.Records;

namespace VaultKnights.Game.Records;

/// <summary>
/// Saves finished records to the store on a worker thread, never on the frame: the frame only queues the
/// record. The queue is bounded; a record that finds it full is dropped with a warning rather than held.
/// </summary>
public sealed class MatchRecordWriter : IMatchRecordSink, IDisposable
{
    public const int QueueLength = 8;

    private readonly MatchRecordStore _store;
    private readonly Log _log;
    private readonly Channel<MatchRecord> _queue = Channel.CreateBounded<MatchRecord>(new BoundedChannelOptions(QueueLength)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.DropWrite,
    });
    private readonly Task _worker;

    public MatchRecordWriter(MatchRecordStore store, Log log)
    {
        _store = store;
        _log = log;
        _worker = Task.Run(Work);
    }

    /// <summary>Raised on the worker after each save, with the file, its size and the milliseconds it took.</summary>
    public event Action<string, int, double>? Saved;

    public void Keep(MatchRecord record)
    {
        if (!_queue.Writer.TryWrite(record)) _log.Warning($"A match record was dropped: {QueueLength} are still waiting to be written.");
    }

    /// <summary>Writes what is queued, waiting at most <paramref name="limit"/>; then takes no more.</summary>
    public void Close(TimeSpan limit)
    {
        _queue.Writer.TryComplete();
        if (!_worker.Wait(limit)) _log.Warning("The last match records were not all written before the game closed.");
    }

    public void Dispose() => Close(TimeSpan.FromSeconds(5));

    private async Task Work()
    {
        await foreach (var record in _queue.Reader.ReadAllAsync())
        {
            var watch = Stopwatch.StartNew();
            try
            {
                var (path, bytes) = _store.Save(record);
                var ms = watch.Elapsed.TotalMilliseconds;
                _log.Info($"Match record {path}: {bytes} bytes, written in {ms:0.0} ms.");
                Saved?.Invoke(path, bytes, ms);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"A match record could not be written: {e.Message}");
            }
        }
    }
}
