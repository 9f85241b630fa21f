using System.Data.Common;
using VaultKnights.Backend.Accounts;

namespace VaultKnights.Backend.Records;

/// <summary>One account's record of one match, as the server keeps it: the match it belongs to and the record's text.</summary>
public sealed record ServerMatchRecord(string MatchId, string Account, DateTime StartedUtc, string Outcome, string Text);

/// <summary>What a listing of an account's matches shows; <see cref="Seq"/> orders them (higher is newer) and pages the list.</summary>
public sealed record ServerMatchSummary(long Seq, string MatchId, DateTime StartedUtc, string Outcome, int Bytes)
{
    /// <summary>The rows of a list query (seq, match id, start in ms, outcome, bytes), on either store.</summary>
    internal static IReadOnlyList<ServerMatchSummary> ReadAll(DbDataReader reader)
    {
        var list = new List<ServerMatchSummary>();
        while (reader.Read())
            list.Add(new ServerMatchSummary(reader.GetInt64(0), reader.GetString(1), MatchRecordTime.FromMs(reader.GetInt64(2)), reader.GetString(3), reader.GetInt32(4)));
        return list;
    }
}

/// <summary>How many records the server keeps: the newest of each account, and the newest of all; older ones go first.</summary>
public sealed record MatchRecordLimits(int PerAccount = 50, int Total = 200_000);

/// <summary>
/// The match records the server keeps for each account, bounded per account and in total (the oldest dropped
/// first). One implementation per store, so the records live where the profiles do; deleting an account removes its
/// records in the same transaction (<see cref="IAccountStore.DeleteAccount"/>).
/// </summary>
public interface IMatchRecords
{
    /// <summary>Keeps the record; an account's second record of the same match replaces its first.</summary>
    void Save(ServerMatchRecord record);

    /// <summary>The account's matches, newest first, at most <paramref name="count"/>, older than <paramref name="before"/> when given.</summary>
    IReadOnlyList<ServerMatchSummary> List(string account, long? before, int count);

    /// <summary>The account's own record of the match, or null.</summary>
    string? Read(string account, string matchId);
}
