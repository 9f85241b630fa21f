using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using VaultKnights.Backend.Store;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Records;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Protocol.Tables;
using VaultKnights.Server.ProfileChanges;

namespace VaultKnights.Server.Rulings;

/// <summary>
/// Writes a decided match into its player's profile: against the open stake, a win puts back the ratings before
/// it plus the win the stake's formula gives for the two players' ratings; a loss leaves the stake taken. The
/// rewards the player's record says were paid are added when they lie within the draws for that result. The
/// decision is noted (the game's own later write of the same values then changes nothing), and a write waiting
/// for it goes on.
/// </summary>
public sealed class ResultSettlement(IJsonTreeStore store, ProfileLocks locks, ILogger<ResultSettlement> log)
{
    /// <summary>The server's note of the last result it settled for an account.</summary>
    public const string Note = "Result";

    private readonly ConcurrentDictionary<string, TaskCompletionSource> _waiting = new(StringComparer.Ordinal);

    /// <summary>Completes when the account's next result is settled. Asked while holding the account's lock, so none is missed.</summary>
    public Task NextResult(string account) =>
        _waiting.GetOrAdd(account, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;

    public void Settle(MatchVerdict verdict)
    {
        var account = verdict.Account;
        lock (locks.Of(account))
        {
            var notes = TreePath.Parse($"{ProfileGate.NotesNode}/{account}");
            var stake = MatchStake.From(store.Read(notes.Append(TreePath.Parse(MatchStake.Note))));
            var paid = "nothing";
            if (stake == null)
                log.LogWarning("Match {Match}: {Account} has no open stake; its result ({Result}, {How}) is noted only", verdict.MatchId, account, Word(verdict), verdict.How);
            else
                paid = Pay(verdict, stake);
            store.Update(notes, new Dictionary<TreePath, JsonNode?>
            {
                [TreePath.Parse(MatchStake.Note)] = null,
                [TreePath.Parse(Note)] = new JsonObject { ["Match"] = verdict.MatchId, ["Won"] = verdict.Won, ["How"] = verdict.How },
            });
            log.LogInformation("Match {Match}: {Account} {Result} ({How}); the server wrote {Paid}", verdict.MatchId, account, Word(verdict), verdict.How, paid);
            if (_waiting.TryRemove(account, out var waiting)) waiting.SetResult();
        }
    }

    /// <summary>Writes the win's ratings and the record's rewards into the profile; says what it wrote.</summary>
    private string Pay(MatchVerdict verdict, MatchStake stake)
    {
        var profilePath = ProfileGate.ProfilePath(verdict.Account);
        if (RecordJson.Read<UserData>(store.Read(profilePath), nameof(UserData), []) is not { } profile) return "nothing (no profile)";
        var header = verdict.Record.Header;
        var own = header.IsMaster;
        var opponent = header.Room.TryGetValue(RoomKey.For(RoomKey.Rating, !own), out var rating) && rating.Kind == RoomValueKind.Int ? rating.Int : stake.Rating;
        // the stake took the loss the room's two ratings gave, which fixes the win: a record's own header cannot raise it
        var wins = stake.Wins();
        var (win, _) = RatingStake.Compute(stake.Rating, opponent);
        if (!wins.Contains(win) && wins.Count > 0) win = wins.Min();
        var writes = new Dictionary<TreePath, JsonNode?>();
        if (verdict.Won)
        {
            var knight = stake.Knight >= 0 ? stake.Knight
                : header.Room.TryGetValue(RoomKey.For(RoomKey.Knight, own), out var k) && k.Kind == RoomValueKind.Int ? k.Int : -1;
            writes[TreePath.Parse(nameof(UserData.Rating))] = stake.Rating + win;
            if (knight >= 0 && knight < profile.Knights.Length)
                writes[TreePath.Parse(ProfileFields.Knight(knight, nameof(KnightData.K_Rating)))] = (stake.Knight >= 0 ? stake.KnightRating : profile.Knights[knight].K_Rating) + win;
        }
        string? wrong = null;
        var end = verdict.Record.End;
        var rewards = end == null ? null : MatchRewards.Paid(end, verdict.Won, win, out wrong);
        if (end != null && (end.Outcome == MatchRecordEnd.Outcomes.Won) != verdict.Won)
            (rewards, wrong) = (null, $"the record says {end.Outcome.ToString().ToLowerInvariant()}");
        else if (end == null) wrong = "the record has no end";
        if (rewards == null)
            log.LogWarning("Match {Match}: the rewards in the record of {Account} are not paid: {Why}", verdict.MatchId, verdict.Account, wrong);
        var fields = ProfileFields.Of(profile);
        foreach (var (field, amount) in rewards ?? new Dictionary<string, long>())
            if (amount != 0) writes[TreePath.Parse(field)] = fields.GetValueOrDefault(field) + amount;
        if (writes.Count > 0) store.Update(profilePath, writes);
        return writes.Count == 0 ? "nothing" : string.Join(", ", writes.Select(w => $"{w.Key} {w.Value}"));
    }

    private static string Word(MatchVerdict verdict) => verdict.Won ? "won" : "lost";
}
