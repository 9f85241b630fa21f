/*
 * Runs the shared limit tests against a new PostgreSQL database for each test, which the first use
 * of the tree opens.
 */
using VaultKnights.Backend.Store;
using VaultKnights.Backend.Store.Postgres;
using VaultKnights.Testing;

namespace VaultKnights.Backend.Tests.Store;

/// <summary>The limits on PostgreSQL.</summary>
[RequiresServices(ServiceKind.Postgres)]
public sealed class PostgresTreeLimitsTests : TreeLimitsSuite
{
    private PostgresDatabase? _db;

    protected override IJsonTreeStore NewStore(TreeLimits limits) =>
        new PostgresTreeStore(_db = PostgresDatabase.Open(PrivatePostgres.Shared.NewDatabase()), limits: limits);

    public override void Dispose()
    {
        // Null when a test failed before its store was made.
        _db?.Dispose();
        base.Dispose();
    }
}
