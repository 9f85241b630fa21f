using System.Security.Cryptography;

namespace VaultKnights.Testing;

/// <summary>
/// A PostgreSQL server of the tests' own: a fresh cluster in a temporary folder (initdb, no fsync), listening on a free
/// loopback port only, with a random password; each test gets a fresh database of it. One per test process, stopped
/// when the process exits. Run as root (as CI does), the server runs as the "postgres" user (or "nobody").
/// </summary>
public sealed class PrivatePostgres
{
    private static readonly Lazy<PrivatePostgres> SharedInstance = new(() => Start());
    private static int _databases;

    private readonly string _folder;
    private readonly string? _user;

    private PrivatePostgres(string folder, int port, string password, string? user)
    {
        _folder = folder;
        Port = port;
        _user = user;
        AdminConnectionString = $"Host=127.0.0.1;Port={port};Username=vk;Password={password};Database=postgres;Timeout=10;Command Timeout=30";
    }

    /// <summary>Starts another, unshared server (a test that stops and starts it); stop it with <see cref="Stop()"/>.</summary>
    public static PrivatePostgres StartOwn() => Start();

    /// <summary>The instance of this test process, started on first use.</summary>
    public static PrivatePostgres Shared => SharedInstance.Value;

    public int Port { get; }

    public string AdminConnectionString { get; }

    /// <summary>
    /// A new, empty store and its connection string: a schema of its own (cheap, where a database would copy megabytes
    /// of template for every test) that the connection's search path puts first.
    /// </summary>
    public string NewDatabase()
    {
        var name = $"t{Environment.ProcessId}_{Interlocked.Increment(ref _databases)}";
        using (var connection = new Npgsql.NpgsqlConnection(AdminConnectionString))
        {
            connection.Open();
            using var cmd = new Npgsql.NpgsqlCommand($"CREATE SCHEMA {name}", connection);
            cmd.ExecuteNonQuery();
        }
        return AdminConnectionString + $";Search Path={name}";
    }

    private static PrivatePostgres Start()
    {
        var bin = ServiceBinaries.PostgresBin ?? throw new InvalidOperationException(ServiceBinaries.MissingReason(ServiceKind.Postgres));
        var user = ServiceProcess.IsRoot ? RunAsUser() : null;
        SweepLeftovers(Path.GetTempPath());
        var folder = Path.Combine(Path.GetTempPath(), FolderPrefix + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(folder);
        var password = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var passwordFile = Path.Combine(folder, "password");
        File.WriteAllText(passwordFile, password);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(passwordFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        if (user != null) ServiceProcess.Run("chown", ["-R", user, folder], TimeSpan.FromSeconds(10));
        ServiceProcess.Run(Path.Combine(bin, "initdb"),
            ["--no-sync", "-D", data, "-U", "vk", "--auth=scram-sha-256", "--pwfile", passwordFile, "-E", "UTF8", "--locale=C"],
            TimeSpan.FromSeconds(60), user);
        File.Delete(passwordFile);
        for (var attempt = 1; ; attempt++)
        {
            var port = ServiceProcess.FreePort();
            var pgCtl = ServiceProcess.Quote(Path.Combine(bin, "pg_ctl"));
            var asUser = user == null ? "" : $"runuser -u {user} -- ";
            var options = $"-p {port} -c listen_addresses=127.0.0.1 -c unix_socket_directories='' -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=300";
            // the server holds nothing the test process inherited, and a watchdog stops it should the test process die unstopped
            var start = ServiceProcess.Detached(
                $"{asUser}{pgCtl} -D {ServiceProcess.Quote(data)} -l {ServiceProcess.Quote(Path.Combine(folder, "server.log"))} -w -t 30 -o {ServiceProcess.Quote(options)} start",
                $"{asUser}{pgCtl} -D {ServiceProcess.Quote(data)} -m immediate -w stop; rm -rf {ServiceProcess.Quote(folder)}");
            try
            {
                ServiceProcess.Run(start[0], start[1..], TimeSpan.FromSeconds(40));
            }
            catch (InvalidOperationException) when (attempt < 3)
            {
                continue; // the port was taken meanwhile
            }
            var server = new PrivatePostgres(folder, port, password, user) { _pgCtl = Path.Combine(bin, "pg_ctl"), _data = data };
            AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Stop();
            return server;
        }
    }

    private const string FolderPrefix = "vk-pg-";

    /// <summary>A folder written to this recently may be one another process is setting up (its server not started yet).</summary>
    private static readonly TimeSpan SetUpAge = TimeSpan.FromMinutes(10);

    /// <summary>
    /// Removes the folders under <paramref name="parent"/> that earlier test processes left when they ended without
    /// their exit handler (killed, timed out): each holds a whole cluster, hundreds of MB, so on a shared machine they
    /// fill the disk. A folder whose server still runs (its pid file is there) or that was written to lately (another
    /// process may be setting it up) is left alone.
    /// </summary>
    public static void SweepLeftovers(string parent)
    {
        foreach (var folder in Directory.EnumerateDirectories(parent, FolderPrefix + "*"))
        {
            try
            {
                if (File.Exists(Path.Combine(folder, "data", "postmaster.pid"))) continue;
                if (DateTime.UtcNow - Directory.GetLastWriteTimeUtc(folder) < SetUpAge) continue;
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private string _pgCtl = "";
    private string _data = "";

    /// <summary>Stops the server at once (as a crash would) and removes its folder.</summary>
    public void Stop()
    {
        try { ServiceProcess.Run(_pgCtl, ["-D", _data, "-m", "immediate", "-w", "stop"], TimeSpan.FromSeconds(20), _user); }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException) { }
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static string RunAsUser()
    {
        try
        {
            ServiceProcess.Run("id", ["postgres"], TimeSpan.FromSeconds(5));
            return "postgres";
        }
        catch (InvalidOperationException)
        {
            return "nobody";
        }
    }
}
