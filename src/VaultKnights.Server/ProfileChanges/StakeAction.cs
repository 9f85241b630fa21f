using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Server.ProfileChanges;

/// <summary>
/// The stake of an online match: the rating and the knight's rating fall by the loss the stake formula can give
/// (held at 0). Taken only by a player seated in a room; the server notes it for the match's result.
/// </summary>
public sealed class StakeAction : IProfileAction
{
    public string Rule => "rating-stake";

    public bool Claims(ProfileChange change) => change.Change(nameof(UserData.Rating)) < 0 || (Unmoved(change) && change.InRoom);

    /// <summary>A stake on ratings already at 0: the write names both ratings and moves neither.</summary>
    private static bool Unmoved(ProfileChange change) =>
        change.Changes.Count == 0 && change.Written.Contains(nameof(UserData.Rating))
        && change.Written.Any(p => p.StartsWith(nameof(UserData.Knights) + "/", StringComparison.Ordinal) && p.EndsWith("/" + nameof(KnightData.K_Rating), StringComparison.Ordinal));

    public string? Check(ProfileChange change, Ledger ledger)
    {
        if (!change.InRoom) return "a stake is taken in a match's room, and this player sits in none";
        var (min, max) = Loss(change.Before.Rating, change.After.Rating);
        if (min > max) return $"the rating falls by {-change.Change(nameof(UserData.Rating))}, where a stake takes {RatingStake.Min} to {RatingStake.Max}";
        var moved = Enumerable.Range(0, change.Before.Knights.Length)
            .Where(k => change.Change(ProfileFields.Knight(k, nameof(KnightData.K_Rating))) != 0).ToArray();
        if (moved.Length > 1) return "the ratings of several knights fall";
        var knight = moved.Length == 1 ? moved[0] : -1;
        var knightRating = 0;
        if (knight >= 0)
        {
            var record = change.Before.Knights[knight];
            if (record.K_Level < 1) return $"knight {knight} is not the player's";
            knightRating = record.K_Rating;
            var (kMin, kMax) = Loss(knightRating, change.After.Knights[knight].K_Rating);
            (min, max) = (Math.Max(min, kMin), Math.Min(max, kMax));
            if (min > max) return "the knight's rating falls by another amount than the rating";
            ledger.Take(ProfileFields.Knight(knight, nameof(KnightData.K_Rating)), ledger.Of(ProfileFields.Knight(knight, nameof(KnightData.K_Rating))));
        }
        ledger.Take(nameof(UserData.Rating), ledger.Of(nameof(UserData.Rating)));
        change.NewNotes[MatchStake.Note] = new MatchStake(change.Before.Rating, knightRating, knight, min, max).ToNode();
        return null;
    }

    /// <summary>The losses from the stake's range that take <paramref name="before"/> to <paramref name="after"/> (the fall held at 0).</summary>
    private static (int Min, int Max) Loss(int before, int after)
    {
        if (after > 0) return before - after is var fall && fall is >= RatingStake.Min and <= RatingStake.Max ? (fall, fall) : (1, 0);
        return after == 0 && before <= RatingStake.Max ? (Math.Max(before, RatingStake.Min), RatingStake.Max) : (1, 0);
    }
}
