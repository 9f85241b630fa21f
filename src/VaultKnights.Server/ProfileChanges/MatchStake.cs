using System.Text.Json.Nodes;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Server.ProfileChanges;

/// <summary>
/// The rating stake a match took, as the server notes it: the ratings before it, the room's knight it was taken on
/// and the loss it took (a range against the computer, whose rating only the device knows). The match's result is
/// settled against it, once.
/// </summary>
public sealed record MatchStake(int Rating, int KnightRating, int Knight, int LoseMin, int LoseMax, bool Computer)
{
    public const string Note = "Stake";

    /// <summary>How far from the player's rating an opponent's may lie for the search of what the stake's win is.</summary>
    private const int OpponentSpan = 1200;

    public JsonNode ToNode() => new JsonObject
    {
        [nameof(Rating)] = Rating,
        [nameof(KnightRating)] = KnightRating,
        [nameof(Knight)] = Knight,
        [nameof(LoseMin)] = LoseMin,
        [nameof(LoseMax)] = LoseMax,
        [nameof(Computer)] = Computer,
    };

    public static MatchStake? From(JsonNode? node)
    {
        if (node is not JsonObject o) return null;
        int Int(string name) => o[name]?.GetValue<int>() ?? 0;
        return new MatchStake(Int(nameof(Rating)), Int(nameof(KnightRating)), Int(nameof(Knight)), Int(nameof(LoseMin)), Int(nameof(LoseMax)),
            o[nameof(Computer)]?.GetValue<bool>() ?? false);
    }

    /// <summary>What a win of this match adds to the ratings before the stake: each value the stake's formula gives with a loss in range.</summary>
    public IReadOnlyCollection<int> Wins()
    {
        var wins = new SortedSet<int>();
        for (var opponent = Math.Max(0, Rating - OpponentSpan); opponent <= Rating + OpponentSpan; opponent++)
        {
            var (win, lose) = RatingStake.Compute(Rating, opponent);
            if (lose >= LoseMin && lose <= LoseMax) wins.Add(win);
        }
        return wins;
    }
}
