using System.Text.Json.Nodes;

namespace VaultKnights.Server.ProfileChanges;

/// <summary>
/// The rating stake an online match took, as the server notes it: the ratings before it and the room's knight it
/// was taken on. The match's decided result is settled against it, once.
/// </summary>
public sealed record MatchStake(int Rating, int KnightRating, int Knight)
{
    public const string Note = "Stake";

    public JsonNode ToNode() => new JsonObject
    {
        [nameof(Rating)] = Rating,
        [nameof(KnightRating)] = KnightRating,
        [nameof(Knight)] = Knight,
    };

    public static MatchStake? From(JsonNode? node)
    {
        if (node is not JsonObject o) return null;
        int Int(string name) => o[name]?.GetValue<int>() ?? 0;
        return new MatchStake(Int(nameof(Rating)), Int(nameof(KnightRating)), Int(nameof(Knight)));
    }

}
