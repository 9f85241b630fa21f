using System.Text.Json.Nodes;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Server.Rooms;

namespace VaultKnights.Server.ProfileChanges;

/// <summary>
/// One write to a profile seen as a change: the stored profile, the profile the write would leave, their field
/// differences, the server's clock, and the server's own notes on the account (the open rating stake, today's ad
/// rewards) that some changes are justified by and update.
/// </summary>
public sealed class ProfileChange
{
    public ProfileChange(string account, UserData before, UserData after, DateTime now, IReadOnlyDictionary<string, JsonNode?> notes)
    {
        Account = account;
        Before = before;
        After = after;
        Now = now;
        Notes = notes;
        Changes = ProfileFields.Changes(before, after);
    }

    public string Account { get; }
    public UserData Before { get; }
    public UserData After { get; }

    /// <summary>The server's clock (UTC).</summary>
    public DateTime Now { get; }

    public long NowMs => new DateTimeOffset(Now, TimeSpan.Zero).ToUnixTimeMilliseconds();

    /// <summary>Each countable field that differs, by path, with after minus before.</summary>
    public IReadOnlyDictionary<string, long> Changes { get; }

    /// <summary>The server's notes on this account as they were before the write, by name.</summary>
    public IReadOnlyDictionary<string, JsonNode?> Notes { get; }

    /// <summary>Notes an accepted change leaves behind, written with the profile.</summary>
    public Dictionary<string, JsonNode?> NewNotes { get; } = new(StringComparer.Ordinal);

    /// <summary>The paths the write names, relative to the profile ("Rating", "Knights/3/K_Rating").</summary>
    public IReadOnlySet<string> Written { get; init; } = new HashSet<string>();

    /// <summary>Whether the account sits in a room of the room service now.</summary>
    public bool InRoom => Seat != null;

    /// <summary>The room the account sits in now, if any.</summary>
    public RoomSeat? Seat { get; init; }

    public long Change(string field) => Changes.GetValueOrDefault(field);
}
