using VaultKnights.Engine.Core;
using VaultKnights.Game.Board;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Online;

/// <summary>
/// A running match as a device needs it to take its side up again at the start of a turn: the state every settled
/// action is hashed on (<see cref="MatchStateHash"/>, the master's view), the refill sequence the refills follow, and
/// whether each side has used its item (the master's first). Sent as one array of <see cref="Length"/> numbers.
/// </summary>
public sealed record MatchSnapshot(int[] State, int[] Fill, bool MasterItemUsed, bool GuestItemUsed)
{
    public const int FillLength = 5;
    public const int Length = MatchStateHash.Length + FillLength + 2;

    // where MatchStateHash puts each side (knight cell x and y, gauge, ready, safe hit points) and the turn counts
    internal const int MasterSide = ElementsController.CellCount, GuestSide = MasterSide + 5;
    internal const int Round = GuestSide + 5, TurnsBegun = Round + 1, Moves = Round + 2, MastersTurn = Round + 3, Refills = Round + 4, Damage = Round + 5;

    /// <summary>The match of <paramref name="device"/> as it stands.</summary>
    public static MatchSnapshot Capture(Device device)
    {
        var handler = device.Get<GameHandler>() ?? throw new InvalidOperationException($"Device {device.Name} plays no match.");
        var board = device.Get<ElementsController>()!;
        var master = handler.IsMatchMaster;
        return new MatchSnapshot(MatchStateHash.CaptureState(device), board.FillSequence.ToArray(),
            handler.ItemUsed(playerSide: master), handler.ItemUsed(playerSide: !master));
    }

    /// <summary>Turns begun so far (both sides counted).</summary>
    public int TurnsBegunSoFar => State[TurnsBegun];

    public ulong Hash => MatchStateHash.Hash(State);

    public int[] ToArray() => [.. State, .. Fill, MasterItemUsed ? 1 : 0, GuestItemUsed ? 1 : 0];

    /// <summary>The snapshot an array carries, or null when it has not the snapshot's length.</summary>
    public static MatchSnapshot? FromArray(IReadOnlyList<int> values)
    {
        if (values.Count != Length) return null;
        var all = values.ToArray();
        return new MatchSnapshot(all[..MatchStateHash.Length], all[MatchStateHash.Length..(MatchStateHash.Length + FillLength)],
            all[^2] != 0, all[^1] != 0);
    }

    /// <summary>Equal in every number; a record's <c>==</c> would compare the arrays by reference.</summary>
    public bool SameAs(MatchSnapshot other) => ToArray().AsSpan().SequenceEqual(other.ToArray());
}
