using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Online;

/// <summary>Checks of a received remote call's argument list; each returns null when it holds, else why not.</summary>
public static class RemoteCallArgs
{
    /// <summary>A name and an argument list, each argument a value of a known kind with its content.</summary>
    public static string? Form(RemoteCall? call)
    {
        if (call == null) return "no call";
        if (string.IsNullOrEmpty(call.Method)) return "no message name";
        return call.Args == null ? "no argument list" : null;
    }

    /// <summary>The call's name as a log line shows it: a peer's name of any length must not flood the log.</summary>
    public static string ShownName(RemoteCall call) =>
        call.Method is not { } name ? "" : name.Length <= MaxShownName ? name : name[..MaxShownName] + "…";

    private const int MaxShownName = 40;

    /// <summary>Exactly these argument kinds, in this order.</summary>
    public static string? Kinds(RemoteCall call, params RoomValueKind[] kinds)
    {
        if (call.Args.Count != kinds.Length) return $"{call.Args.Count} arguments instead of {kinds.Length}";
        for (var i = 0; i < kinds.Length; i++)
            if (call.Args[i].Kind != kinds[i]) return $"argument {i} is {call.Args[i].Kind}, not {kinds[i]}";
        return null;
    }

    /// <summary>The sender is a member of this device's room.</summary>
    public static string? FromRoomMember(RemoteCall call, RoomState? room) =>
        room == null ? "this device is in no room"
        : !room.HasPlayer(call.Sender) ? $"sender {call.Sender.ActorNumber} is not in this room"
        : null;
}
