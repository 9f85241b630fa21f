using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using VaultKnights.Backend;

namespace VaultKnights.Services.Tests.Publisher;

/// <summary>An analytics endpoint on the loopback address that keeps every body it gets and answers with the status the test sets.</summary>
internal sealed class BatchEndpoint : IAsyncDisposable
{
    private readonly List<string> _bodies = new();
    private LoopbackHost _host = null!;

    public Uri Address => new(_host.Address, "events");

    public int Status { get; set; } = 200;

    public IReadOnlyList<string> Bodies
    {
        get { lock (_bodies) return _bodies.ToArray(); }
    }

    public static async Task<BatchEndpoint> StartAsync()
    {
        var endpoint = new BatchEndpoint();
        endpoint._host = await LoopbackHost.StartAsync(0, app => app.MapPost("/events", async context =>
        {
            using var reader = new StreamReader(context.Request.Body);
            var body = await reader.ReadToEndAsync();
            lock (endpoint._bodies) endpoint._bodies.Add(body);
            context.Response.StatusCode = endpoint.Status;
        }));
        return endpoint;
    }

    public ValueTask DisposeAsync() => _host.DisposeAsync();
}

/// <summary>A loopback port that takes connections and never answers: a dead endpoint.</summary>
internal sealed class SilentEndpoint : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> _held = new();
    private readonly SemaphoreSlim _accepted = new(0);

    public SilentEndpoint()
    {
        _listener.Start();
        _ = Accept();
    }

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/events");

    /// <summary>Waits until a client has connected (and is now left hanging).</summary>
    public bool WaitForConnection(TimeSpan limit) => _accepted.Wait(limit);

    private async Task Accept()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync();
                lock (_held) _held.Add(client);
                _accepted.Release();
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        _listener.Stop();
        lock (_held) _held.ForEach(c => c.Dispose());
    }
}
