using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Server.ProfileChanges;

/// <summary>
/// The stake of an online match: the rating and the room's knight's rating fall by exactly the loss the stake
/// formula gives for the two ratings the room holds (held at 0). Taken only by a player seated in that room; the
/// server notes it for the match's result.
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
        if (Int(seat.Values, RoomKey.Rating, seat.IsMaster) is not { } own || Int(seat.Values, RoomKey.Rating, !seat.IsMaster) is not { } opponent)
            return "the room holds no ratings of both players to stake on";
        var before = change.Before;
        if (own != before.Rating) return $"the room names the rating {own}, and the profile holds {before.Rating}";
        if (Int(seat.Values, RoomKey.Knight, seat.IsMaster) is not { } knight || knight >= before.Knights.Length || before.Knights[knight].K_Level < 1)
            return "the room's knight is not the player's";
        var (_, lose) = RatingStake.Compute(own, opponent);
        var knightRating = before.Knights[knight].K_Rating;
        var field = ProfileFields.Knight(knight, nameof(KnightData.K_Rating));
        var wrong = ledger.Take(nameof(UserData.Rating), Math.Max(0, before.Rating - lose) - before.Rating)
                    ?? ledger.Take(field, Math.Max(0, knightRating - lose) - knightRating);
        if (wrong != null) return $"this room's stake is {lose} (held at 0), and {wrong}";
        change.NewNotes[MatchStake.Note] = new MatchStake(before.Rating, knightRating, knight).ToNode();
        return null;
    }

    private static int? Int(IReadOnlyDictionary<string, RoomValue> values, string field, bool master) =>
        values.TryGetValue(RoomKey.For(field, master), out var value) && value.Kind == RoomValueKind.Int ? value.Int : null;
}
