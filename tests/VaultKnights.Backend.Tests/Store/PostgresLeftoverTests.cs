/*
 * Plays out leftover PostgreSQL folders under a temporary parent: each case builds a fake cluster,
 * runs PrivatePostgres.SweepLeftovers on the parent and checks whether the folder is still there.
 * Only the case with no postmaster.pid and a last write two hours back expects removal.
 */
using VaultKnights.Testing;

namespace VaultKnights.Backend.Tests.Store;

/// <summary>The tests' own PostgreSQL clusters: what killed test processes left behind is swept at the next start.</summary>
public sealed class PostgresLeftoverTests : IDisposable
{
    private readonly TempFolder _parent = new();

    public void Dispose() => _parent.Dispose();

    public static TheoryData<bool, double, bool> Cases => new()
    {
        // running server, hours since last written, removed
        { false, 2, true },
        { true, 2, false },
        { false, 0, false },
        { true, 0, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_stopped_cluster_nobody_writes_to_is_removed(bool running, double hoursIdle, bool removed)
    {
        var cluster = Path.Combine(_parent.Path, "vk-pg-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(cluster, "data");
        Directory.CreateDirectory(Path.Combine(data, "base"));
        File.WriteAllText(Path.Combine(data, "base", "1"), "pages");
        // This file alone makes a cluster count as running here; no server process is started.
        if (running) File.WriteAllText(Path.Combine(data, "postmaster.pid"), "1");
        var other = Directory.CreateDirectory(Path.Combine(_parent.Path, "vk-redis-" + Guid.NewGuid().ToString("N"))).FullName;
        var idleSince = DateTime.UtcNow.AddHours(-hoursIdle);
        // Set after the folder is filled, because creating "data" inside it would move its last
        // write time back to now.
        Directory.SetLastWriteTimeUtc(cluster, idleSince);
        Directory.SetLastWriteTimeUtc(other, idleSince);

        PrivatePostgres.SweepLeftovers(_parent.Path);

        Assert.Equal(!removed, Directory.Exists(cluster));
        Assert.True(Directory.Exists(other));
    }
}
