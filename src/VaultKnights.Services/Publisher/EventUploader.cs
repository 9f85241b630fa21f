using System.Text;
using System.Threading.Channels;
using VaultKnights.Game.Platform.Publisher;

namespace VaultKnights.Services.Publisher;

/// <summary>
/// Sends events to the analytics endpoint in batches, as a JSON array, from a bounded queue on its own worker:
/// a slow or dead endpoint holds up neither the frame nor the local file. A batch is tried a few times with
/// growing waits (1, 2, 4 s, ...) and then dropped with a warning; the file still has its events.
/// </summary>
public sealed class EventUploader : IAsyncDisposable
{
    private readonly Uri _endpoint;
    private readonly IHttpPoster _poster;
    private readonly int _batchSize;
    private readonly int _maxAttempts;
    private readonly Action<string> _warn;
    private readonly Func<TimeSpan, CancellationToken, Task> _delay;
    private readonly Channel<string> _queue;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _worker;
    private int _dropped;

    public EventUploader(Uri endpoint, IHttpPoster poster, AnalyticsSettings settings, Action<string> warn,
        Func<TimeSpan, CancellationToken, Task>? delay = null)
    {
        _endpoint = endpoint;
        _poster = poster;
        _batchSize = Math.Max(1, settings.BatchSize);
        _maxAttempts = Math.Max(1, settings.MaxAttempts);
        _warn = warn;
        _delay = delay ?? Task.Delay;
        _queue = Channel.CreateBounded<string>(
            new BoundedChannelOptions(Math.Max(1, settings.UploadQueueCapacity)) { FullMode = BoundedChannelFullMode.DropOldest, SingleReader = true },
            _ => Interlocked.Increment(ref _dropped));
        _worker = Task.Run(Run);
    }

    /// <summary>Batches posted and answered with success.</summary>
    public int BatchesSent { get; private set; }

    /// <summary>Batches given up after their last failed try.</summary>
    public int BatchesDropped { get; private set; }

    /// <summary>Queues one event (a JSON object); never waits.</summary>
    public void Enqueue(string eventJson) => _queue.Writer.TryWrite(eventJson);

    private async Task Run()
    {
        var batch = new List<string>(_batchSize);
        try
        {
            while (await _queue.Reader.WaitToReadAsync(_stop.Token))
            {
                while (batch.Count < _batchSize && _queue.Reader.TryRead(out var item)) batch.Add(item);
                if (Interlocked.Exchange(ref _dropped, 0) is > 0 and var lost)
                    _warn($"Analytics upload queue full: {lost} older events were not uploaded (the local file has them)");
                await Send(batch);
                batch.Clear();
            }
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested) { }
    }

    private async Task Send(List<string> batch)
    {
        var body = Encoding.UTF8.GetBytes("[" + string.Join(",", batch) + "]");
        for (var attempt = 1; attempt <= _maxAttempts; attempt++)
        {
            var result = await _poster.PostAsync(_endpoint, body, "application/json", _stop.Token);
            if (_stop.IsCancellationRequested) return;
            if (result.IsSuccess)
            {
                BatchesSent++;
                return;
            }
            if (attempt < _maxAttempts) await _delay(TimeSpan.FromSeconds(1 << (attempt - 1)), _stop.Token);
        }
        BatchesDropped++;
        _warn($"Analytics batch of {batch.Count} events dropped after {_maxAttempts} failed posts (the local file has them)");
    }

    /// <summary>Stops the worker; a batch still in flight is abandoned.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _stop.CancelAsync();
        try { await _worker; }
        catch (OperationCanceledException) { }
        _stop.Dispose();
    }
}
