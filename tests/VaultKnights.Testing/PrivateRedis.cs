using System.Security.Cryptography;

namespace VaultKnights.Testing;

/// <summary>
/// A Redis server of the tests' own: on a free loopback port, nothing saved to disk, a random password. One per test
/// process, stopped by its pid when the process exits; tests keep apart by key prefix (<see cref="NewPrefix"/>).
/// </summary>
public sealed class PrivateRedis
{
    private static readonly Lazy<PrivateRedis> SharedInstance = new(() => Start());
    private static int _prefixes;

    private PrivateRedis(int port, string password, System.Diagnostics.Process process, string folder)
    {
        Port = port;
        Password = password;
        _process = process;
        Folder = folder;
    }

    private readonly System.Diagnostics.Process _process;

    public static PrivateRedis Shared => SharedInstance.Value;

    public int Port { get; }
    public string Password { get; }
    private string Folder { get; }

    /// <summary>The StackExchange.Redis configuration string of this server.</summary>
    public string Configuration => $"127.0.0.1:{Port},password={Password},abortConnect=false,connectTimeout=2000,syncTimeout=2000";

    /// <summary>A key prefix no other test uses.</summary>
    public static string NewPrefix() => $"t{Environment.ProcessId}_{Interlocked.Increment(ref _prefixes)}:";

    /// <summary>Starts another, unshared server (a test that stops it, say); stop it with <see cref="Stop"/>.</summary>
    public static PrivateRedis StartOwn() => Start();

    private static PrivateRedis Start()
    {
        var program = ServiceBinaries.RedisServer ?? throw new InvalidOperationException(ServiceBinaries.MissingReason(ServiceKind.Redis));
        var folder = Path.Combine(Path.GetTempPath(), "vk-redis-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var password = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        for (var attempt = 1; ; attempt++)
        {
            var port = ServiceProcess.FreePort();
            // the password sits in a file of the owner's, not on a command line anyone can list
            var config = Path.Combine(folder, "redis.conf");
            File.WriteAllText(config, $"port {port}\nbind 127.0.0.1\nsave \"\"\nappendonly no\ndaemonize no\ndir {folder}\nrequirepass {password}\n");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(config, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            var words = ServiceProcess.Detached($"{ServiceProcess.Quote(program)} {ServiceProcess.Quote(config)}", $"kill $child; rm -rf {ServiceProcess.Quote(folder)}");
            var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(words[0], words[1..])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            var ready = new TaskCompletionSource();
            var output = new System.Text.StringBuilder();
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) { ready.TrySetResult(); return; }
                lock (output) output.AppendLine(e.Data);
                if (e.Data.Contains("Ready to accept connections", StringComparison.Ordinal)) ready.TrySetResult();
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (ready.Task.Wait(TimeSpan.FromSeconds(10)) && !process.HasExited)
            {
                var server = new PrivateRedis(port, password, process, folder);
                AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Stop();
                return server;
            }
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            if (attempt >= 3) lock (output) throw new InvalidOperationException($"redis-server did not start: {output}");
        }
    }

    /// <summary>Stops the server by its pid and removes its folder.</summary>
    public void Stop()
    {
        try
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { } // already gone
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
