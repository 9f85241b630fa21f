/*
 * Runs the game's server as a child process, so its CPU time, memory and collector can be measured
 * apart from the load's own. StartAsync passes the settings through environment variables, feeds
 * standard output to the runtime reader and hands the instance out only once the health check
 * succeeds. The caller then reads the figures while the server runs, and disposing kills the
 * process before deleting its temporary folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace VaultKnights.ServerLoad;

/// <summary>The game's server started as its own process on a free loopback port, with a throw-away store.</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Owned by this instance: it holds the store's file and is deleted on disposal.
    /// </summary>
    private readonly string _folder;

    private ServerProcess(Process process, string folder, Uri address, ServerRuntime runtime)
    {
        Runtime = runtime;
        _process = process;
        _folder = folder;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>The server's "Runtime:" lines, one a second.</summary>
    public ServerRuntime Runtime { get; }

    /// <param name="build">The folder of the server build to start; by default the one built next to this program.</param>
    /// <param name="gc">One of <see cref="ServerGc"/>'s collector settings.</param>
    public static async Task<ServerProcess> StartAsync(string? build = null, string gc = ServerGc.Shipped)
    {
        var dll = Path.Combine(build ?? AppContext.BaseDirectory, "vaultknights-server.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("The server was not built next to the load test.", dll);
        var folder = Path.Combine(Path.GetTempPath(), "vk-load-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var address = new Uri($"http://127.0.0.1:{FreePort()}/");
        var start = new ProcessStartInfo("dotnet", [dll, "--urls", address.ToString().TrimEnd('/')])
        {
            WorkingDirectory = Path.GetDirectoryName(dll)!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // A double underscore in a variable's name stands for the colon in a .NET configuration
        // key.
        start.Environment["VaultKnights__StoreFile"] = Path.Combine(folder, "server.db");
        // every sign-in comes from this one address: the per-client limits would otherwise be what is measured
        start.Environment["VaultKnights__RequestsPerMinute"] = "10000000";
        // Keeps the log quiet; the more specific level set below lets through just the category
        // whose lines the runtime reader needs.
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        start.Environment["VaultKnights__RuntimeStatsSeconds"] = "1";
        // These replace variables inherited from the load process; the shipped setting adds none,
        // so inherited ones stay in force.
        foreach (var (name, value) in ServerGc.Environment(gc)) start.Environment[name] = value;
        start.Environment["Logging__LogLevel__" + typeof(VaultKnights.Server.Hosting.RuntimeStatsLog).FullName] = "Information";
        var process = Process.Start(start)!;
        var runtime = new ServerRuntime();
        // Data is null once the stream ends.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) runtime.Read(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("server: " + e.Data); };
        // Both pipes are drained all the time, because a full one would block the server on its
        // next write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Built before the health check, so a failed start can be cleaned up through the same
        // disposal.
        var server = new ServerProcess(process, folder, address, runtime);
        // A load test that dies of an unhandled fault still takes its server with it.
        AppDomain.CurrentDomain.UnhandledException += (_, _) => server.Kill();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Kill();
        try
        {
            await WaitUntilHealthyAsync(process, address);
            return server;
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Polls until the server answers with success, it exits, or the deadline passes. Refused
    /// connections and timed-out requests count as not ready yet. The deadline is checked after an
    /// attempt, so one begun at 29.9 s may run its 2 s and fail at about 31.9 s.
    /// </summary>
    private static async Task WaitUntilHealthyAsync(Process process, Uri address)
    {
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (true)
        {
            if (process.HasExited) throw new InvalidOperationException($"The server exited with {process.ExitCode}.");
            try
            {
                if ((await http.GetAsync("healthz")).IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The server did not answer /healthz within 30 s.");
            await Task.Delay(100);
        }
    }

    public TimeSpan CpuTime
    {
        get
        {
            // Process caches its figures, so without a refresh a second reading could repeat the
            // first. The time is a total since the start: 12 s, then 32 s ten seconds later, means
            // 2 cores busy.
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public (long WorkingSet, long Peak) Memory
    {
        get
        {
            _process.Refresh();
            // Both are in bytes, and the peak covers the process's whole life, startup included.
            return (_process.WorkingSet64, _process.PeakWorkingSet64);
        }
    }

    public static int FreePort()
    {
        // Port 0 makes the system pick an unused port; the listener is closed on return so the
        // server can bind it.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// May run more than once, from disposal and from the exit handlers, which stay registered
    /// afterwards.
    /// </summary>
    private void Kill()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException) { } // already disposed
    }

    public async ValueTask DisposeAsync()
    {
        Kill();
        // Killing does not wait for the end, and the store's file may stay open until then, so the
        // folder is deleted last.
        await _process.WaitForExitAsync();
        _process.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
