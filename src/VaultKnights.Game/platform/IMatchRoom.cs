using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Platform;

/// <summary>
/// The room a match is played in, as the match sees it: who is master, how many players are in it, the
/// players' properties, and the one way out to the other device.
/// </summary>
public interface IMatchRoom
{
    /// <summary>This device is the room's master client: it moves first and decides random outcomes.</summary>
    bool IsMasterClient { get; }

    int PlayerCount { get; }

    bool InRoom { get; }

    /// <summary>The room's custom properties ("M_..." and "G_..." keys).</summary>
    IReadOnlyDictionary<string, object?> CustomProperties { get; }

    /// <summary>Sends a match message; the room delivers it once, completely and in order.</summary>
    void Send(CallTarget target, string message, params RoomValue[] args);

    void LeaveRoom();
}
