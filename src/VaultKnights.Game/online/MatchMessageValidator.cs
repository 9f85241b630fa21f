using VaultKnights.Game.Platform.Rooms;

namespace VaultKnights.Game.Online;

/// <summary>
/// Checks a received match message before it may touch the match, by its row of <see cref="MatchMessages"/>: the
/// message is known, it comes from the player entitled to send it in this room, its arguments have the row's
/// kinds and their values lie within the row's ranges. Nothing else is assumed of the peer: a message that fails
/// is to be logged and dropped by the receiver.
/// </summary>
public static class MatchMessageValidator
{
    /// <param name="room">This device's copy of the room, or null outside one.</param>
    /// <param name="local">This device in the room.</param>
    /// <param name="matchMaster">
    /// The player who was the room's master when the match began: the match's roles stay as they were then, even
    /// where the room's master role moves; null takes the room's present master.
    /// </param>
    /// <param name="reason">Why the message must be dropped; empty when it is sound.</param>
    public static bool TryValidate(RemoteCall call, RoomState? room, RoomPlayer? local, out string reason, RoomPlayer? matchMaster = null)
    {
        // A network transport can hand over what the in-process one never makes: no name, no argument list.
        reason = RemoteCallArgs.Form(call)
            ?? (MatchMessages.Find(call.Method) is { } message
                ? Sender(call, room, local, matchMaster, message.From)
                    ?? RemoteCallArgs.Kinds(call, message.Kinds)
                    ?? message.Values?.Invoke(call.Args)
                : "unknown message")
            ?? "";
        return reason.Length == 0;
    }

    private static string? Sender(RemoteCall call, RoomState? room, RoomPlayer? local, RoomPlayer? matchMaster, MessageSender from)
    {
        if (RemoteCallArgs.FromRoomMember(call, room) is { } notMember) return notMember;
        var masterPlayer = matchMaster ?? room!.MasterClient;
        var self = call.Sender == local;
        var master = call.Sender == masterPlayer;
        return from switch
        {
            MessageSender.Other when self => "sent by this device itself",
            MessageSender.OtherMaster when self || !master => "not sent by the other player as master",
            MessageSender.OtherGuest when self || master || local != masterPlayer => "not a guest's report to this master",
            MessageSender.Master when !master => "not sent by the master",
            MessageSender.Guest when master => "not sent by the guest",
            _ => null,
        };
    }
}
