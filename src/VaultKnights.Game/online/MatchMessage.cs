using VaultKnights.Game.Match;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Online;

/// <summary>
/// One match message, everything about it in one row of <see cref="MatchMessages"/>: its name on the wire, where
/// the sender sends it and who may send it, its argument kinds and the values they may hold, when the receiving
/// match refuses it, and what runs when it is taken.
/// </summary>
/// <param name="Name">The name on the wire; peers rely on it.</param>
/// <param name="Target">Where the sending device sends it.</param>
/// <param name="From">Who may send it, as the receiver sees the sender.</param>
/// <param name="Kinds">Exactly these argument kinds, in this order.</param>
/// <param name="Values">The values the arguments may hold (they are of the right kinds), or null when any may come.</param>
/// <param name="When">Why the receiving match in its present state refuses it, or null when it takes it.</param>
/// <param name="Run">Runs it on the receiving match; returns why it was dropped after all, or null.</param>
public sealed record MatchMessage(
    string Name,
    CallTarget Target,
    MessageSender From,
    RoomValueKind[] Kinds,
    Func<IReadOnlyList<RoomValue>, string?>? Values,
    Func<TurnState, TurnReadings, string?> When,
    Func<GameHandler, IReadOnlyList<RoomValue>, string?> Run)
{
    /// <summary>The match waits for exactly this message now: it is taken whatever else holds, even after the end.</summary>
    public Func<TurnState, TurnReadings, bool>? Awaited { get; init; }
}
