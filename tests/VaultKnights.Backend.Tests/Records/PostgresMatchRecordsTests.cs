/*
 * Runs the match record suite on a new PostgreSQL database for the store it opens, and closes that
 * database afterwards; it stays null if no store was made.
 */
using VaultKnights.Backend.Records;
using VaultKnights.Backend.Store.Postgres;
using VaultKnights.Testing;

namespace VaultKnights.Backend.Tests.Records;

/// <summary>Match records on PostgreSQL.</summary>
[RequiresServices(ServiceKind.Postgres)]
public sealed class PostgresMatchRecordsTests : MatchRecordsSuite
{
    private PostgresDatabase? _db;

    protected override IMatchRecords NewStore(MatchRecordLimits limits) =>
        new PostgresMatchRecords(_db = PostgresDatabase.Open(PrivatePostgres.Shared.NewDatabase()), limits);

    public override void Dispose() => _db?.Dispose();
}
