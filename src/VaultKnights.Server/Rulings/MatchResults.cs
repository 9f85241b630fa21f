using Microsoft.Extensions.Options;
using VaultKnights.Protocol.Records;
using VaultKnights.Server.Hosting;

namespace VaultKnights.Server.Rulings;

/// <summary>
/// Decides each online match's result from the records its players report. Two records that end on the same
/// state hash, one won and one lost, decide it at once. A record whose device saw the other leave, two that do not
/// agree, or one whose partner's does not come within <see cref="ServerSettings.PartnerWaitSeconds"/> are each
/// replayed by the referee, whose ruling decides that player's result. Every decision is settled on the profile.
/// </summary>
public sealed class MatchResults(IReferee referee, ResultSettlement settlement, TimeProvider time, IOptions<ServerSettings> settings, ILogger<MatchResults> log) : IDisposable
{
    /// <summary>A match with one record in, waiting for its partner's.</summary>
    private sealed record Waiting(string Account, MatchRecord Record, string Text, ITimer Timer);

    private readonly Dictionary<string, Waiting> _waiting = new(StringComparer.Ordinal);
    private readonly List<Task> _replays = new();

    /// <summary>
    /// A kept record of <paramref name="account"/> for match <paramref name="matchId"/>; <paramref name="partner"/>
    /// is the other player's record when the server holds it already.
    /// </summary>
    public void Reported(string matchId, string account, MatchRecord record, string text, MatchRecord? partner, string? partnerAccount)
    {
        var decided = new List<MatchVerdict>();
        var replays = new List<(string Account, MatchRecord Record, string Text)>();
        lock (_waiting)
        {
            var waiting = _waiting.GetValueOrDefault(matchId);
            if (waiting?.Account == account) return; // the same report again
            if (waiting != null)
            {
                // the partner's record waited for this one: the two decide the match together, or are both replayed
                waiting.Timer.Dispose();
                _waiting.Remove(matchId);
                if (Disagreement(record, waiting.Record) is { } why)
                {
                    log.LogWarning("Match {Match}: the records do not agree ({Why}); both are replayed", matchId, why);
                    replays.Add((account, record, text));
                    replays.Add((waiting.Account, waiting.Record, waiting.Text));
                }
                else
                {
                    decided.Add(Agreed(matchId, account, record));
                    decided.Add(Agreed(matchId, waiting.Account, waiting.Record));
                }
            }
            else if (partner != null && partnerAccount != null)
            {
                // the partner's record was judged alone already: this one agrees with it, or is replayed too
                if (Disagreement(record, partner) == null) decided.Add(Agreed(matchId, account, record));
                else replays.Add((account, record, text));
            }
            else if (SawPartnerGo(record))
            {
                log.LogInformation("Match {Match}: the device of {Account} saw the other player go; its record is replayed", matchId, account);
                replays.Add((account, record, text));
            }
            else
            {
                var timer = time.CreateTimer(_ => Alone(matchId), null, TimeSpan.FromSeconds(settings.Value.PartnerWaitSeconds), Timeout.InfiniteTimeSpan);
                _waiting[matchId] = new Waiting(account, record, text, timer);
            }
        }
        foreach (var verdict in decided) settlement.Settle(verdict);
        foreach (var (who, what, how) in replays) Replay(matchId, who, what, how);
    }

    /// <summary>The partner's record did not come: this one is replayed alone.</summary>
    private void Alone(string matchId)
    {
        Waiting? waiting;
        lock (_waiting)
        {
            if (!_waiting.Remove(matchId, out waiting)) return;
        }
        waiting.Timer.Dispose();
        log.LogInformation("Match {Match}: no record of the other player came within {Seconds} s; the record of {Account} is replayed",
            matchId, settings.Value.PartnerWaitSeconds, waiting.Account);
        Replay(matchId, waiting.Account, waiting.Record, waiting.Text);
    }

    private void Replay(string matchId, string account, MatchRecord record, string text)
    {
        var replay = Task.Run(async () =>
        {
            var ruling = await referee.ReplayAsync(text);
            settlement.Settle(Ruled(matchId, account, record, ruling));
        });
        lock (_replays)
        {
            _replays.RemoveAll(t => t.IsCompleted);
            _replays.Add(replay);
        }
    }

    /// <summary>The replays under way have settled (tests and shutdown wait for it).</summary>
    public Task Settled()
    {
        lock (_replays) return Task.WhenAll(_replays.ToArray());
    }

    private static MatchVerdict Agreed(string matchId, string account, MatchRecord record) =>
        new(matchId, account, record.End!.Outcome == MatchRecordEnd.Outcomes.Won, "both records agree", record);

    /// <summary>A ruling decides: a replay that followed the record to its end gives its result; any other is a loss.</summary>
    private static MatchVerdict Ruled(string matchId, string account, MatchRecord record, RefereeRuling ruling)
    {
        var how = ruling switch
        {
            { Error: { } error } => $"no ruling: {error}",
            { Departure: { } departure } => $"the replay departs from the record at {departure}",
            _ => $"replayed: {ruling.Outcome?.ToLowerInvariant()}",
        };
        var won = ruling is { Error: null, Departure: null, Outcome: nameof(MatchRecordEnd.Outcomes.Won) };
        return new MatchVerdict(matchId, account, won, how, record);
    }

    /// <summary>Why two records of one match do not decide it together, or null when they do.</summary>
    public static string? Disagreement(MatchRecord a, MatchRecord b)
    {
        if (SawPartnerGo(a) || SawPartnerGo(b)) return "a device saw the other leave";
        if (a.End?.Outcome is not (MatchRecordEnd.Outcomes.Won or MatchRecordEnd.Outcomes.Lost) || b.End?.Outcome is not (MatchRecordEnd.Outcomes.Won or MatchRecordEnd.Outcomes.Lost))
            return "a match was left before its end";
        if (a.End.Outcome == b.End.Outcome) return $"both say {a.End.Outcome.ToString().ToLowerInvariant()}";
        if (a.Header.Room.Count != b.Header.Room.Count || a.Header.Room.Any(p => !b.Header.Room.TryGetValue(p.Key, out var v) || !v.Equals(p.Value)))
            return "their players' values differ";
        var (lastA, lastB) = (a.Settled.LastOrDefault(), b.Settled.LastOrDefault());
        if (lastA == null || lastB == null || lastA.Number != lastB.Number || lastA.Hash != lastB.Hash) return "their final states differ";
        return null;
    }

    /// <summary>
    /// The device saw the other player leave, or lost its own connection, before the match's last action: from there
    /// it played alone. A leave after it (the other back in the lobby) changes nothing.
    /// </summary>
    private static bool SawPartnerGo(MatchRecord record)
    {
        var last = record.Settled.LastOrDefault();
        return record.Events.TakeWhile(e => !ReferenceEquals(e, last))
            .Any(e => e.Kind == MatchEvent.Kinds.Left || (e.Kind == MatchEvent.Kinds.Link && !e.Connected));
    }

    public void Dispose()
    {
        lock (_waiting)
        {
            foreach (var waiting in _waiting.Values) waiting.Timer.Dispose();
            _waiting.Clear();
        }
    }
}
