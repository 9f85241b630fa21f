using System.Threading.Channels;
using VaultKnights.Game.Platform.Publisher;

namespace VaultKnights.Services.Publisher;

/// <summary>
/// The desktop's analytics service: every event becomes one JSON line in the data folder's events file and, when
/// the settings name an endpoint, goes on to the uploader. The frame only queues the event; the file is written
/// on a worker of its own.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsService, IAsyncDisposable
{
    public const string AppOpen = "app_open";

    /// <summary>Events waiting for the file; past this a flood is dropped with a warning rather than grow without end.</summary>
    public const int QueueCapacity = 10000;

    private readonly string _folder;
    private readonly EventLogFile _file;
    private readonly EventUploader? _uploader;
    private readonly Func<DateTime> _now;
    private readonly Action<string> _warn;
    private readonly Channel<object> _queue;
    private readonly Task _worker;
    private volatile string _userId = "";
    private int _dropped;

    public LocalAnalytics(string folder, AnalyticsSettings settings, EventUploader? uploader, Func<DateTime> utcNow, Action<string> warn)
    {
        _folder = folder;
        _file = new EventLogFile(folder, settings.FileMaxBytes, settings.FilesKept, warn);
        _uploader = uploader;
        _now = utcNow;
        _warn = warn;
        _queue = Channel.CreateBounded<object>(new BoundedChannelOptions(QueueCapacity) { FullMode = BoundedChannelFullMode.DropWrite, SingleReader = true },
            item =>
            {
                if (item is TaskCompletionSource flush) flush.TrySetResult();
                else Interlocked.Increment(ref _dropped);
            });
        _worker = Task.Run(Run);
    }

    public string AppOpenEvent => AppOpen;

    public EventLogFile File => _file;

    public EventUploader? Uploader => _uploader;

    /// <summary>Usable when the data folder can be written; answered on a worker thread.</summary>
    public Task<AnalyticsStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        try
        {
            Directory.CreateDirectory(_folder);
            return AnalyticsStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"Analytics cannot use {_folder}: {e.Message}");
            return AnalyticsStatus.UnavailableMissing;
        }
    });

    public void SetUserId(string userId) => _userId = userId;

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        _queue.Writer.TryWrite(new AnalyticsRecord(_now(), name, parameters.ToArray(), _userId));

    /// <summary>Completes once every event queued before the call is in the file.</summary>
    public Task FlushAsync()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_queue.Writer.TryWrite(done)) done.SetResult();
        return done.Task;
    }

    private async Task Run()
    {
        while (await _queue.Reader.WaitToReadAsync())
        {
            while (_queue.Reader.TryRead(out var item))
            {
                if (item is TaskCompletionSource flushed)
                {
                    _file.Flush();
                    flushed.SetResult();
                    continue;
                }
                var json = ((AnalyticsRecord)item).ToJson();
                _file.Append(json);
                _uploader?.Enqueue(json);
            }
            _file.Flush();
            if (Interlocked.Exchange(ref _dropped, 0) is > 0 and var lost)
                _warn($"Analytics queue full: {lost} events were dropped");
        }
    }

    /// <summary>Writes what is queued, closes the file and stops the upload.</summary>
    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _worker;
        _file.Dispose();
        if (_uploader != null) await _uploader.DisposeAsync();
    }
}
