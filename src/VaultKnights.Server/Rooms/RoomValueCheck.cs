using VaultKnights.Backend.Permissions;
using VaultKnights.Backend.Store;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Protocol.Tables;
using VaultKnights.Protocol.Wire;

namespace VaultKnights.Server.Rooms;

/// <summary>
/// The room values that a player's profile decides (name, knight, that knight's level, safe level,
/// rating) must be what the stored profile says: "M_" keys that of the room's master, "G_" keys that of
/// the other member. So a client cannot claim a knight it does not own, a level it has not reached, or
/// another player's name. The one exception is the master's hand-over: the master swaps both sides' values in one
/// write just before it gives its role away, so there each side is checked against the member about to hold it.
/// Keys the profile does not decide (the item, the colours, the arena) pass.
/// </summary>
public sealed class RoomValueCheck
{
    private static readonly string[] Fields = [RoomKey.Name, RoomKey.Knight, RoomKey.KnightLV, RoomKey.Level, RoomKey.Rating];

    private readonly IJsonTreeStore _store;
    private readonly RoomMembers _members;

    public RoomValueCheck(IJsonTreeStore store, RoomMembers members, WireLimits limits)
    {
        _store = store;
        _members = members;
        Limits = limits;
    }

    public WireLimits Limits { get; }

    /// <summary>A new room carries no player's values yet: its creator publishes them once seated.</summary>
    public string? CheckCreate(IReadOnlyDictionary<string, RoomValue> properties) =>
        properties.Keys.FirstOrDefault(IsProfileKey) is { } key ? $"\"{key}\" is published after joining, not with the room" : null;

    /// <summary>Why <paramref name="member"/> may not write <paramref name="changes"/>, or null.</summary>
    internal string? CheckWrite(RoomMember member, IReadOnlyDictionary<string, RoomValue> changes)
    {
        if (!changes.Keys.Any(IsProfileKey)) return null;
        var room = member.Outbox.Room is { } name ? _members.Registry.FindRoom(name) : null;
        if (room == null) return "not in a room";
        var guestActor = room.Actors.FirstOrDefault(a => a != room.MasterActor);
        var swap = member.Outbox.Actor == room.MasterActor && guestActor != 0
                   && Fields.All(f => changes.ContainsKey(RoomKey.Master(f)) && changes.ContainsKey(RoomKey.Guest(f)));
        foreach (var master in new[] { true, false })
        {
            var side = Fields.Where(f => changes.ContainsKey(RoomKey.For(f, master))).ToArray();
            if (side.Length == 0) continue;
            var actor = master != swap ? room.MasterActor : guestActor;
            var account = actor == 0 ? null : _members.AccountAt(room.Name, actor);
            if (account == null) return $"no player sits on the {(master ? "master's" : "guest's")} side";
            if (CheckSide(account, master, changes, room.Properties) is { } wrong) return wrong;
        }
        return null;
    }

    private string? CheckSide(string account, bool master, IReadOnlyDictionary<string, RoomValue> changes, IReadOnlyDictionary<string, RoomValue> current)
    {
        var problems = new List<string>();
        var profile = RecordJson.Read<UserData>(_store.Read(TreePath.Parse($"{AccessRule.UsersNode}/{account}")), nameof(UserData), problems);
        if (profile == null) return "the player has no stored profile";
        RoomValue? Value(string field) =>
            changes.TryGetValue(RoomKey.For(field, master), out var v) ? v
            : current.TryGetValue(RoomKey.For(field, master), out var c) ? c : (RoomValue?)null;
        string? Expect(string field, RoomValue expected) =>
            changes.TryGetValue(RoomKey.For(field, master), out var v) && v != expected
                ? $"\"{RoomKey.For(field, master)}\" is {v}, the profile says {expected}" : null;

        return CheckKnight(profile, master, changes, Value)
            ?? Expect(RoomKey.Name, profile.UserName)
            ?? Expect(RoomKey.Level, Progression.SafeLevelOf(profile.SafeExp))
            ?? Expect(RoomKey.Rating, profile.Rating);
    }

    /// <summary>
    /// The knight and its level are checked as a pair whichever of them this write brings: a level needs a knight
    /// (in this write or already in the room) and must be that knight's stored level, so neither a level sent
    /// first nor a knight changed under an old level passes.
    /// </summary>
    private static string? CheckKnight(UserData profile, bool master, IReadOnlyDictionary<string, RoomValue> changes, Func<string, RoomValue?> value)
    {
        string Key(string field) => RoomKey.For(field, master);
        if (!changes.ContainsKey(Key(RoomKey.Knight)) && !changes.ContainsKey(Key(RoomKey.KnightLV))) return null;
        var level = value(RoomKey.KnightLV);
        if (value(RoomKey.Knight) is not { } knight)
            return $"\"{Key(RoomKey.KnightLV)}\" is {level}, but no knight is published for it";
        if (!knight.TryGetInt(out var k) || k < 0 || k >= profile.Knights.Length || profile.Knights[k].K_Level < 1)
            return $"\"{Key(RoomKey.Knight)}\" is {knight}, a knight the player does not own";
        RoomValue owned = profile.Knights[k].K_Level;
        return level is { } claimed && claimed != owned
            ? $"\"{Key(RoomKey.KnightLV)}\" is {claimed}, the profile says {owned} for knight {k}"
            : null;
    }

    private static bool IsProfileKey(string key) => Fields.Any(f => key == RoomKey.Master(f) || key == RoomKey.Guest(f));
}
