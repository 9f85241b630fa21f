/*
 * Holds the tests that a store of match records must pass whatever database it uses; a derived
 * class supplies the store through NewStore. The tests save small numbered records for a few
 * accounts, then check listing order and paging, separation of accounts, replacement of a repeated
 * match, and the limits on how many records stay. Order in a list follows when a record was saved,
 * not when its match started.
 */
using VaultKnights.Backend.Records;
using VaultKnights.Testing;

namespace VaultKnights.Backend.Tests.Records;

/// <summary>What every store of match records must do, run on each of them (<see cref="SqliteMatchRecordsTests"/>, <see cref="PostgresMatchRecordsTests"/>).</summary>
public abstract class MatchRecordsSuite : IDisposable
{
    private static readonly DateTime Start = new(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc);

    protected abstract IMatchRecords NewStore(MatchRecordLimits limits);

    public virtual void Dispose() { }

    /// <summary>
    /// Builds predictable records: number n starts n minutes after Start and is "won" when even,
    /// "lost" when odd. Two accounts can hold the same match id, as both players of one match do.
    /// </summary>
    private static ServerMatchRecord Record(string account, int n, string? text = null) =>
        new($"m{n}", account, Start.AddMinutes(n), n % 2 == 0 ? "won" : "lost", text ?? $"record {n} of {account}\n");

    [ServiceFact]
    public void An_accounts_matches_come_newest_first_a_page_at_a_time()
    {
        var store = NewStore(new MatchRecordLimits());
        for (var n = 1; n <= 5; n++)
        {
            store.Save(Record("alice", n));
            // Bob's saves fall between Alice's, so a list that forgot to filter by account would
            // show each id twice.
            store.Save(Record("bob", n));
        }
        var first = store.List("alice", null, 2);
        Assert.Equal(["m5", "m4"], first.Select(m => m.MatchId));
        // The Seq of the last entry seen is the cursor and is itself excluded: after m5 and m4,
        // the next page starts at m3.
        var second = store.List("alice", first[^1].Seq, 2);
        Assert.Equal(["m3", "m2"], second.Select(m => m.MatchId));
        Assert.Equal(["m1"], store.List("alice", second[^1].Seq, 2).Select(m => m.MatchId));
        var top = first[0];
        // The text is plain ASCII here, so its character count equals its byte count.
        Assert.Equal((Start.AddMinutes(5), "lost", "record 5 of alice\n".Length), (top.StartedUtc, top.Outcome, top.Bytes));
        Assert.Empty(store.List("carol", null, 10));
    }

    [ServiceFact]
    public void A_record_is_read_by_its_own_account_only()
    {
        var store = NewStore(new MatchRecordLimits());
        store.Save(Record("alice", 1, "alice's view é\n"));
        store.Save(Record("bob", 1, "bob's view\n"));
        Assert.Equal("alice's view é\n", store.Read("alice", "m1"));
        Assert.Equal("bob's view\n", store.Read("bob", "m1"));
        Assert.Null(store.Read("carol", "m1"));
        Assert.Null(store.Read("alice", "m2"));
        // The size is counted in UTF-8 bytes: "é" is one character but two bytes, hence one more
        // than the string's length.
        Assert.Equal("alice's view é\n".Length + 1, store.List("alice", null, 1)[0].Bytes);
    }

    [ServiceFact]
    public void The_same_match_saved_again_replaces_the_first_and_becomes_the_newest()
    {
        var store = NewStore(new MatchRecordLimits());
        store.Save(Record("alice", 1));
        store.Save(Record("alice", 2));
        store.Save(Record("alice", 1, "again\n"));
        // m1 started a minute before m2, yet leads the list because it was saved last; it also
        // appears once, not twice.
        Assert.Equal(["m1", "m2"], store.List("alice", null, 10).Select(m => m.MatchId));
        Assert.Equal("again\n", store.Read("alice", "m1"));
    }

    [ServiceFact]
    public void Records_are_bounded_per_account_and_in_total_oldest_dropped_first()
    {
        var store = NewStore(new MatchRecordLimits(PerAccount: 3, Total: 5));
        // With three allowed per account, saving m4 drops m1 and saving m5 drops m2, well before
        // the total of five matters.
        for (var n = 1; n <= 5; n++) store.Save(Record("alice", n));
        Assert.Equal(["m5", "m4", "m3"], store.List("alice", null, 10).Select(m => m.MatchId));
        Assert.Null(store.Read("alice", "m2"));
        for (var n = 6; n <= 8; n++) store.Save(Record("bob", n));
        // a sixth record over both accounts: alice's oldest goes
        Assert.Equal(["m5", "m4"], store.List("alice", null, 10).Select(m => m.MatchId));
        // Bob stays at his own limit of three, so the total limit alone explains the loss of m3: 3
        // + 3 is one over five.
        Assert.Equal(["m8", "m7", "m6"], store.List("bob", null, 10).Select(m => m.MatchId));
    }
}
