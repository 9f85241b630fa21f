using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Server.ProfileChanges;

/// <summary>
/// The stake of a match: the rating and the room's knight's rating fall by exactly the loss the stake formula gives
/// for the two ratings the room holds (held at 0); in a room of one (a match against the computer, whose values live
/// on the device) by a loss the formula can give. Taken only by a player seated in that room; the server notes it
/// for the match's result.
/// </summary>
public sealed class StakeAction : IProfileAction
{
    public string Rule => "rating-stake";

    public bool Claims(ProfileChange change) => change.Change(nameof(UserData.Rating)) < 0 || IsStakeWrite(change);

    /// <summary>
    /// What the game sends for a stake: the rating and one knight's rating and nothing else, neither rising (a rating
    /// already at 0 does not move). A match's result names these too, but always with its rewards.
    /// </summary>
    private static bool IsStakeWrite(ProfileChange change) =>
        change.Written.Count == 2 && change.Written.Contains(nameof(UserData.Rating))
        && change.Written.Any(p => p.StartsWith(nameof(UserData.Knights) + "/", StringComparison.Ordinal) && p.EndsWith("/" + nameof(KnightData.K_Rating), StringComparison.Ordinal))
        && change.Changes.Values.All(c => c <= 0);

    public string? Check(ProfileChange change, Ledger ledger)
    {
        if (change.Seat is not { } seat) return "a stake is taken in a match's room, and this player sits in none";
        var before = change.Before;
        if (Int(seat.Values, RoomKey.Rating, seat.IsMaster) is not { } own) return "the room holds no rating of this player to stake on";
        if (own != before.Rating) return $"the room names the rating {own}, and the profile holds {before.Rating}";
        if (Int(seat.Values, RoomKey.Knight, seat.IsMaster) is not { } knight || knight >= before.Knights.Length || before.Knights[knight].K_Level < 1)
            return "the room's knight is not the player's";
        var knightRating = before.Knights[knight].K_Rating;
        var field = ProfileFields.Knight(knight, nameof(KnightData.K_Rating));
        int min, max;
        var computer = false;
        if (Int(seat.Values, RoomKey.Rating, !seat.IsMaster) is { } opponent)
        {
            (min, max) = (RatingStake.Compute(own, opponent).Lose, RatingStake.Compute(own, opponent).Lose);
            var wrong = ledger.Take(nameof(UserData.Rating), Math.Max(0, before.Rating - max) - before.Rating)
                        ?? ledger.Take(field, Math.Max(0, knightRating - max) - knightRating);
            if (wrong != null) return $"this room's stake is {max} (held at 0), and {wrong}";
        }
        else if (seat.Players == 1)
        {
            // against the computer: its rating lives on the device alone, so the loss is held to the formula's range
            computer = true;
            (min, max) = Loss(before.Rating, change.After.Rating);
            var (kMin, kMax) = Loss(knightRating, change.After.Knights[knight].K_Rating);
            (min, max) = (Math.Max(min, kMin), Math.Min(max, kMax));
            if (min > max) return $"the ratings fall by {-change.Change(nameof(UserData.Rating))} and {-change.Change(field)}, where a stake takes one loss of {RatingStake.Min} to {RatingStake.Max}";
            ledger.Take(nameof(UserData.Rating), ledger.Of(nameof(UserData.Rating)));
            ledger.Take(field, ledger.Of(field));
        }
        else return "the room holds no rating of the other player to stake on";
        change.NewNotes[MatchStake.Note] = new MatchStake(before.Rating, knightRating, knight, min, max, computer).ToNode();
        return null;
    }

    /// <summary>The losses from the stake's range that take <paramref name="before"/> to <paramref name="after"/> (the fall held at 0).</summary>
    private static (int Min, int Max) Loss(int before, int after)
    {
        if (after > 0) return before - after is var fall && fall is >= RatingStake.Min and <= RatingStake.Max ? (fall, fall) : (1, 0);
        return after == 0 && before <= RatingStake.Max ? (Math.Max(before, RatingStake.Min), RatingStake.Max) : (1, 0);
    }

    private static int? Int(IReadOnlyDictionary<string, RoomValue> values, string field, bool master) =>
        values.TryGetValue(RoomKey.For(field, master), out var value) && value.Kind == RoomValueKind.Int ? value.Int : null;
}
