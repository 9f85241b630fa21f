namespace VaultKnights.Protocol.Rooms;

/// <summary>
/// Names of the room properties that describe the two players of a match: "M_" for the room's master,
/// "G_" for the guest (or the computer opponent written in the guest's place).
/// </summary>
public static class RoomKey
{
    public const string Name = nameof(Name);
    public const string Knight = nameof(Knight);
    public const string KnightLV = nameof(KnightLV);
    public const string Level = nameof(Level);
    public const string Item = nameof(Item);
    public const string Rating = nameof(Rating);
    public const string Elem = nameof(Elem);

    /// <summary>The key of <paramref name="field"/> for the master's side ("M_Knight") or the guest's ("G_Knight").</summary>
    public static string For(string field, bool master) => (master ? "M_" : "G_") + field;

    public static string Master(string field) => For(field, true);

    public static string Guest(string field) => For(field, false);
}
