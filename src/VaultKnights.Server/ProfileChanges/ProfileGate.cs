using System.Text.Json.Nodes;
using Microsoft.Extensions.Options;
using VaultKnights.Backend.Accounts;
using VaultKnights.Backend.Permissions;
using VaultKnights.Backend.Store;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Server.Hosting;
using VaultKnights.Server.Rooms;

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

    private readonly object[] _locks = Enumerable.Range(0, 64).Select(_ => new object()).ToArray();
    private readonly IJsonTreeStore _store;
    private readonly RoomMembers _members;
    private readonly ProfileRules _rules;
    private readonly ILogger<ProfileGate> _log;

    public ProfileGate(IJsonTreeStore store, RoomMembers members, IOptions<ServerSettings> settings, ILogger<ProfileGate> log)
    {
        _store = store;
        _members = members;
        _rules = new ProfileRules(settings.Value.AdRewardsPerDay);
        _log = log;
    }

    /// <summary>
    /// Stores <paramref name="writes"/> (paths relative to the account's profile) through <paramref name="store"/>
    /// when the change they make is one the game's rules justify.
    /// </summary>
    /// <exception cref="ProfileRefusal">The change breaks a rule; it is logged and nothing is stored.</exception>
    public void Write(string account, IReadOnlyList<(TreePath Relative, JsonNode? Value)> writes, Action store)
    {
        lock (_locks[(account.GetHashCode() & int.MaxValue) % _locks.Length])
        {
            var stored = _store.Read(ProfilePath(account));
            var nowMs = _store.NowMs;
            ProfileChange? change = null;
            var refusal = Judge(account, stored, writes, nowMs, ref change);
            if (refusal != null)
            {
                _log.LogWarning("Profile write of {Account} refused by the rule {Rule}: {Detail}", account, refusal.Rule, refusal.Detail);
                throw refusal;
            }
            store();
            foreach (var (name, note) in change?.NewNotes ?? [])
                _store.Set(TreePath.Parse($"{NotesNode}/{account}/{name}"), note);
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
            InRoom = _members.IsSeated(account),
        };
        return _rules.Check(change);
    }

    public static TreePath ProfilePath(string account) => TreePath.Parse($"{AccessRule.UsersNode}/{account}");
}
