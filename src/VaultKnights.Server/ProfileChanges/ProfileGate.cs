using System.Text.Json.Nodes;
using Microsoft.Extensions.Options;
using VaultKnights.Backend.Permissions;
using VaultKnights.Backend.Store;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Server.Hosting;
using VaultKnights.Server.Rooms;
using VaultKnights.Server.Rulings;

namespace VaultKnights.Server.ProfileChanges;

/// <summary>
/// Every write a player makes to its own profile passes here: the write is applied to a copy of the stored
/// profile, the change judged by <see cref="ProfileRules"/>, and only a justified change is stored, with the
/// server's notes it leaves (under "ServerData", which no player reads or writes). One account's writes are
/// judged and stored one at a time, so two cannot both be judged against the same old profile.
/// </summary>
public sealed class ProfileGate
{
    /// <summary>The server's own notes on accounts: the open rating stake, today's video rewards.</summary>
    public const string NotesNode = "ServerData";

    private const string TemplatePath = "AdminData/DefaultUserData";

    private readonly ProfileLocks _locks;
    private readonly ResultSettlement _results;
    private readonly TimeProvider _time;
    private readonly TimeSpan _resultWait;
    private readonly IJsonTreeStore _store;
    private readonly RoomMembers _members;
    private readonly ProfileRules _rules;
    private readonly ILogger<ProfileGate> _log;

    public ProfileGate(IJsonTreeStore store, RoomMembers members, ProfileLocks locks, ResultSettlement results, IOptions<ServerSettings> settings,
        ILogger<ProfileGate> log, TimeProvider? time = null)
    {
        _store = store;
        _locks = locks;
        _results = results;
        _time = time ?? TimeProvider.System;
        _resultWait = TimeSpan.FromSeconds(settings.Value.ResultWaitSeconds);
        _members = members;
        _rules = new ProfileRules(settings.Value.AdRewardsPerDay);
        _log = log;
    }

    /// <summary>
    /// Stores <paramref name="writes"/> (paths relative to the account's profile) through <paramref name="store"/>
    /// when the change they make is one the game's rules justify. A match's result written before the server has
    /// decided the match waits for the decision, at most <see cref="ServerSettings.ResultWaitSeconds"/>, and is then
    /// judged against it.
    /// </summary>
    /// <exception cref="ProfileRefusal">The change breaks a rule; it is logged and nothing is stored.</exception>
    public void Write(string account, IReadOnlyList<(TreePath Relative, JsonNode? Value)> writes, Action store)
    {
        for (var waited = false; ; waited = true)
        {
            Task decided;
            lock (_locks.Of(account))
            {
                var stored = _store.Read(ProfilePath(account));
                var nowMs = _store.NowMs;
                ProfileChange? change = null;
                var refusal = Judge(account, stored, writes, nowMs, ref change);
                if (refusal is { IsPending: true } && !waited)
                {
                    decided = _results.NextResult(account);
                    _log.LogInformation("Profile write of {Account} waits for the server's result of its match", account);
                }
                else if (refusal != null)
                {
                    _log.LogWarning("Profile write of {Account} refused by the rule {Rule}: {Detail}", account, refusal.Rule, refusal.Detail);
                    throw refusal;
                }
                else
                {
                    store();
                    foreach (var (name, note) in change?.NewNotes ?? [])
                        _store.Set(TreePath.Parse($"{NotesNode}/{account}/{name}"), note);
                    return;
                }
            }
            try
            {
                decided.WaitAsync(_resultWait, _time).Wait();
            }
            catch (AggregateException e) when (e.InnerException is TimeoutException)
            {
                // judged once more: still undecided, it is refused
            }
        }
    }

    private ProfileRefusal? Judge(string account, JsonNode? stored, IReadOnlyList<(TreePath Relative, JsonNode? Value)> writes, long nowMs, ref ProfileChange? change)
    {
        JsonNode? proposed;
        try { proposed = ProfileWrite.Apply(stored, writes, nowMs); }
        catch (ProfileRefusal refused) { return refused; }
        if (proposed == null) return stored == null ? null : new ProfileRefusal("profile-shape", "a profile is never removed");
        var problems = new List<string>();
        var after = RecordJson.Read<UserData>(proposed, nameof(UserData), problems);
        var known = new List<string>();
        var before = stored == null ? null : RecordJson.Read<UserData>(stored, nameof(UserData), known);
        if (after == null) return new ProfileRefusal("profile-shape", "the profile is no record");
        if (problems.Except(known).FirstOrDefault() is { } problem) return new ProfileRefusal("profile-shape", problem);
        var now = DateTime.UnixEpoch.AddMilliseconds(nowMs);
        if (before == null)
        {
            var template = RecordJson.Read<UserData>(_store.Read(TreePath.Parse(TemplatePath)), nameof(UserData), []) ?? new UserData();
            return ProfileRules.CheckNew(template, after, nowMs);
        }
        var notes = _store.Read(TreePath.Parse($"{NotesNode}/{account}")) as JsonObject;
        change = new ProfileChange(account, before, after, now, notes?.ToDictionary(n => n.Key, n => n.Value) ?? [])
        {
            Written = writes.Select(w => w.Relative.ToString()).ToHashSet(StringComparer.Ordinal),
            Seat = _members.SeatOf(account),
        };
        return _rules.Check(change);
    }

    public static TreePath ProfilePath(string account) => TreePath.Parse($"{AccessRule.UsersNode}/{account}");
}
