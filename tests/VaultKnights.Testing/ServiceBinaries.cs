/*
 * Finds the PostgreSQL and Redis programs once, when the class is first used, and turns a failed
 * lookup into the reason text that skipped tests and failed server starts show. A server installed
 * while the process runs is therefore not noticed.
 */
namespace VaultKnights.Testing;

/// <summary>Where the servers' programs are on this machine (Debian's packages), and what to do when they are not.</summary>
public static class ServiceBinaries
{
    /// <summary>The newest PostgreSQL's bin folder (initdb, pg_ctl), or null.</summary>
    public static string? PostgresBin { get; } = FindPostgres();

    public static string? RedisServer { get; } = File.Exists("/usr/bin/redis-server") ? "/usr/bin/redis-server" : FindOnPath("redis-server");

    public static string? MissingReason(ServiceKind kind) => kind switch
    {
        ServiceKind.Postgres when PostgresBin == null => "PostgreSQL is not installed here (apt-get install -y postgresql)",
        ServiceKind.Redis when RedisServer == null => "Redis is not installed here (apt-get install -y redis-server)",
        _ => null,
    };

    private static string? FindPostgres()
    {
        const string root = "/usr/lib/postgresql";
        // Without Debian's versioned folders, the folder of the first pg_ctl on the PATH is taken.
        if (!Directory.Exists(root)) return FindOnPath("pg_ctl") is { } ctl ? Path.GetDirectoryName(ctl) : null;
        // Version folders compare as numbers, so 16 beats 9, which text order would reverse; a
        // name that is no whole number counts as 0.
        return Directory.GetDirectories(root)
            .Select(d => Path.Combine(d, "bin"))
            .Where(bin => File.Exists(Path.Combine(bin, "initdb")) && File.Exists(Path.Combine(bin, "pg_ctl")))
            .OrderByDescending(bin => int.TryParse(Path.GetFileName(Path.GetDirectoryName(bin)), out var v) ? v : 0)
            .FirstOrDefault();
    }

    /// <summary>
    /// Splits the PATH at colons, the Unix form; the first folder holding the file wins.
    /// </summary>
    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);
}
