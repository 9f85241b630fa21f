using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Online;

/// <summary>
/// One message of matchmaking's view (<see cref="NetworkManager.ViewId"/>), everything about it in one row of
/// <see cref="MatchmakingMessages"/>: its name on the wire, its argument kinds, who may send it and when, and
/// what runs when it is taken. Its senders choose the target (the start is announced to all, handed over to
/// the other).
/// </summary>
/// <param name="Name">The name on the wire; peers rely on it.</param>
/// <param name="Kinds">Exactly these argument kinds, in this order.</param>
/// <param name="When">Why this device refuses it from this sender now (arguments of the right kinds), or null.</param>
/// <param name="Run">Runs it; returns why it was dropped after all, or null.</param>
public sealed record MatchmakingMessage(
    string Name,
    RoomValueKind[] Kinds,
    Func<NetworkManager, RemoteCall, string?> When,
    Func<NetworkManager, IReadOnlyList<RoomValue>, string?> Run);
