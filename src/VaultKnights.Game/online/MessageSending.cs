using VaultKnights.Game.Platform;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Online;

/// <summary>Messages go out by their rows: the name (and for a match message the target) comes from there.</summary>
public static class MessageSending
{
    public static void Send(this IMatchRoom room, MatchMessage message, params RoomValue[] args) =>
        room.Send(message.Target, message.Name, args);

    public static void Send(this NetworkView view, MatchmakingMessage message, CallTarget target, params RoomValue[] args) =>
        view.RPC(message.Name, target, args);
}
