using System.Collections.Concurrent;
using VaultKnights.Engine.Core;
using VaultKnights.Game.Platform.Publisher;

namespace VaultKnights.Game.Tests.Publisher;

/// <summary>
/// An HTTP client for tests: passes requests on to a real one, or answers them from a script, and records each
/// request's body with the virtual time it was made at.
/// </summary>
internal sealed class RecordingPoster : IHttpPoster
{
    private readonly IHttpPoster? _inner;
    private readonly Func<Device?, HttpPostResult>? _script;
    private readonly ConcurrentQueue<Task> _inFlight = new();
    private readonly Device? _device;

    /// <summary>Passes requests on to <paramref name="inner"/>.</summary>
    public RecordingPoster(IHttpPoster inner) => _inner = inner;

    /// <summary>Answers every request at once with <paramref name="answer"/>.</summary>
    public RecordingPoster(Device device, HttpPostResult answer)
    {
        _device = device;
        _script = _ => answer;
    }

    public List<(double At, Uri Url, string ContentType, byte[] Body)> Requests { get; } = new();

    public async Task<HttpPostResult> PostAsync(Uri url, ReadOnlyMemory<byte> body, string contentType, CancellationToken cancel = default)
    {
        lock (Requests) Requests.Add((_device?.Time.UnscaledTime ?? 0, url, contentType, body.ToArray()));
        if (_script != null) return _script(_device);
        var task = _inner!.PostAsync(url, body, contentType, cancel);
        _inFlight.Enqueue(task);
        return await task;
    }

    /// <summary>Waits until the requests made so far have their answers.</summary>
    public void WaitForRequests(TimeSpan limit)
    {
        while (_inFlight.TryDequeue(out var task)) task.Wait(limit);
    }
}
