using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Server.Rooms;

/// <summary>Where an account sits: its room's values ("M_Rating", "G_Rating"...), whether it is the master, and how many players the room holds.</summary>
public sealed record RoomSeat(IReadOnlyDictionary<string, RoomValue> Values, bool IsMaster, int Players);
