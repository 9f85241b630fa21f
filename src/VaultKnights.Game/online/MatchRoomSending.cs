using VaultKnights.Game.Platform;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Online;

/// <summary>The match sends its messages by their rows of <see cref="MatchMessages"/>: the name and target come from there.</summary>
public static class MatchRoomSending
{
    public static void Send(this IMatchRoom room, MatchMessage message, params RoomValue[] args) =>
        room.Send(message.Target, message.Name, args);
}
