using VaultKnights.Backend.Records;
using VaultKnights.Protocol.Records;
using VaultKnights.Server.Rulings;

namespace VaultKnights.Server.Records;

/// <summary>
/// Takes a device's record of an online match it played through this server: the record must read as one of ours,
/// be the signed-in account's, and hold only messages the room relayed between its two players, in their order.
/// A taken record is kept in the store under the match's id; when both players' records are in, their settled
/// actions' hashes are compared and a difference is logged. Every taken record goes on to decide its player's result.
/// </summary>
public sealed class MatchReports(RoomStreams streams, IMatchRecords records, MatchResults results, ILogger<MatchReports> log)
{
    public enum Verdicts { Kept, Refused, UnknownRoom }

    public sealed record Answer(Verdicts Verdict, string? MatchId = null, string? Reason = null);

    public Answer Report(string account, string room, string text)
    {
        MatchRecord record;
        try
        {
            record = MatchRecordCodec.Read(text);
        }
        catch (MatchRecordException e)
        {
            return Refuse(account, room, e.Message);
        }
        if (!record.Header.IsOnline) return Refuse(account, room, "it is not a two-player match");
        if (record.Header.Account != account) return Refuse(account, room, "it was recorded by another account");
        if (record.End is not { Outcome: not MatchRecordEnd.Outcomes.Unfinished } end) return Refuse(account, room, "the match did not end");
        if (streams.Find(room, account) is not { } stream)
        {
            log.LogWarning("Match record of {Account} for room {Room} refused: no match of this account in that room", account, room);
            return new Answer(Verdicts.UnknownRoom, Reason: "no match of yours in that room is known to this server");
        }
        string matchId;
        // the two players' reports of a match are taken one after the other, so the second always finds the first
        lock (stream)
        {
            if (stream.TryReport(account, record, out matchId, out var other) is { } wrong) return Refuse(account, room, wrong);
            var kept = MatchRecordCodec.Write(record);
            records.Save(new ServerMatchRecord(matchId, account, record.Header.StartedUtc, end.Outcome.ToString().ToLowerInvariant(), kept));
            log.LogInformation("Match record {Match} of {Account} kept: {Actions} settled actions, {Outcome}", matchId, account, record.Settled.Count(), end.Outcome);
            if (other != null) Compare(matchId, record, other);
            if (stream.AllReported) streams.Done(stream);
            results.Reported(matchId, account, record, kept, other, other?.Header.Account);
        }
        return new Answer(Verdicts.Kept, matchId);
    }

    /// <summary>
    /// Both devices ran the same match until one of them saw the other leave (from there each plays on alone): their
    /// hashes after each action both settled before that must be equal.
    /// </summary>
    private void Compare(string matchId, MatchRecord a, MatchRecord b)
    {
        var shared = Math.Min(SettledTogether(a), SettledTogether(b));
        var pairs = a.Settled.Zip(b.Settled).Take(shared).ToList();
        var first = pairs.FindIndex(p => p.First.Hash != p.Second.Hash);
        if (first < 0)
            log.LogInformation("Match {Match}: both records agree on {Count} settled actions", matchId, pairs.Count);
        else
            log.LogWarning("Match {Match}: the records differ at settled action {Number} ({A} and {B})", matchId, first + 1,
                MatchRecordCodec.HashText(pairs[first].First.Hash), MatchRecordCodec.HashText(pairs[first].Second.Hash));
    }

    /// <summary>The actions a record settled before its device saw the other player leave.</summary>
    private static int SettledTogether(MatchRecord record) =>
        record.Events.TakeWhile(e => e.Kind != MatchEvent.Kinds.Left).Count(e => e.Kind == MatchEvent.Kinds.Settled);

    private Answer Refuse(string account, string room, string reason)
    {
        log.LogWarning("Match record of {Account} for room {Room} refused: {Reason}", account, room, reason);
        return new Answer(Verdicts.Refused, Reason: reason);
    }
}
