using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using VaultKnights.Server.Hosting;

namespace VaultKnights.Testing;

/// <summary>
/// The real server started in this process on a free loopback port, with its store in a fresh folder and
/// every log line kept, so a test can check what the server wrote down.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly Dictionary<string, string?> _settings;
    private readonly TimeProvider? _time;
    private WebApplication _app;
    private bool _stopped;

    private TestServer(WebApplication app, string folder, LogLines log, Dictionary<string, string?> settings, TimeProvider? time)
    {
        _app = app;
        _time = time;
        Folder = folder;
        Log = log;
        _settings = settings;
    }

    /// <summary>
    /// The setting that turns the profile rules off, for tests of what the store keeps rather than of what the game
    /// may write ("false" there).
    /// </summary>
    public const string StoreOnly = "VaultKnights:ProfileChecks";

    public string Folder { get; }
    public LogLines Log { get; }
    public Uri Address { get; private set; } = null!;
    public string StoreFile => Path.Combine(Folder, "server.db");
    public IServiceProvider Services => _app.Services;

    /// <param name="time">The clock the accounts' sessions expire by (the system's when null).</param>
    public static async Task<TestServer> StartAsync(Dictionary<string, string?>? settings = null, TimeProvider? time = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "vk-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var log = new LogLines();
        settings ??= new();
        var app = Build(folder, log, settings, port: 0, time);
        var server = new TestServer(app, folder, log, settings, time);
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Address = new Uri(address.TrimEnd('/') + "/");
        return server;
    }

    /// <summary>
    /// Stops as SIGTERM does, then starts again on the same address with the same store file, as an operator's
    /// restart; <paramref name="whileStopped"/> runs in between (a test damaging the store file).
    /// </summary>
    public async Task RestartAsync(Action? whileStopped = null)
    {
        await StopAsync();
        await _app.DisposeAsync();
        whileStopped?.Invoke();
        _app = Build(Folder, Log, _settings, Address.Port, _time);
        await _app.StartAsync();
        _stopped = false;
    }

    private static WebApplication Build(string folder, LogLines log, Dictionary<string, string?> settings, int port, TimeProvider? time) =>
        ServerApp.Build([], b =>
        {
            if (time != null) b.Services.AddSingleton(time);
            b.Configuration["Urls"] = $"http://127.0.0.1:{port}";
            b.Configuration["VaultKnights:StoreFile"] = Path.Combine(folder, "server.db");
            foreach (var (key, value) in settings) b.Configuration[key] = value;
            b.Logging.AddProvider(log);
        });

    /// <summary>Puts a profile straight into the store, as an operator would: no rule is asked.</summary>
    public void SeedProfile(string userId, VaultKnights.Protocol.Profiles.UserData profile) =>
        Services.GetRequiredService<VaultKnights.Backend.Store.IJsonTreeStore>().Set(
            VaultKnights.Backend.Store.TreePath.Parse($"UserData/{userId}"), System.Text.Json.Nodes.JsonNode.Parse(VaultKnights.Protocol.Profiles.RecordJson.Serialize(profile)));

    public HttpClient Client(string? token = null)
    {
        var http = new HttpClient { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(10) };
        if (token != null) http.DefaultRequestHeaders.Authorization = new("Bearer", token);
        return http;
    }

    /// <summary>Stops as SIGTERM does: members are told, connections close, the store is closed.</summary>
    public async Task StopAsync()
    {
        if (_stopped) return;
        _stopped = true;
        await _app.StopAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        await _app.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Every line the server logged, as its text with the level.</summary>
    public sealed class LogLines : ILoggerProvider
    {
        private readonly ConcurrentQueue<(LogLevel Level, string Category, string Text)> _lines = new();

        public IReadOnlyList<(LogLevel Level, string Category, string Text)> Lines => _lines.ToArray();

        public bool Contains(string text) => _lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

        public int Count(string text) => _lines.Count(l => l.Text.Contains(text, StringComparison.Ordinal));

        public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

        public void Dispose() { }

        private sealed class Logger(LogLines owner, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => true;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                owner._lines.Enqueue((logLevel, category, formatter(state, exception) + (exception == null ? "" : " " + exception.Message)));
        }
    }
}
