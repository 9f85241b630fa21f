using System.Globalization;

namespace VaultKnights.Simulation.Balance;

/// <summary>
/// What the balance search says of a knight it could not bring within its tolerance: its rate at both bounds of the
/// cost, whether any cost could bring it in, and, where none could, the smallest change of the game data that
/// would: a factor on its skill's number, or, for a skill without one, a bonus to the knight's power. Either
/// defaults to leaving the rule as it is.
/// </summary>
public static class OffTarget
{
    // What each knight's skill does, and the number of it a factor in the game data could scale (null: none).
    private static readonly (string Skill, string? Number)[] Skills =
    [
        ("hits the opponent's safe for 20 x power", "its damage per point of power (20)"),
        ("breaks 2 cells of its choice", "the cells it breaks (2)"),
        ("breaks power-many random cells", "the cells it breaks (its power)"),
        ("jumps behind the opponent's knight", null),
        ("heals its own safe by 15 x power", "the heal per point of power (15)"),
        ("breaks the column of the opponent's knight", null),
        ("swaps 2 cells of its choice", null),
        ("breaks 1 or 3 cells in front of it", null),
    ];

    public static string Explain(int knight, double rate, CostRange bounds, double atMin, double atMax, double tolerance)
    {
        var (skill, number) = Skills[knight];
        var head = string.Create(CultureInfo.InvariantCulture,
            $"{BalanceReport.Name(knight)} ends at {Percent(rate)} (wanted 50 % ± {100 * tolerance:0.#}): at cost {bounds.Min} it wins {Percent(atMin)}, at cost {bounds.Max} {Percent(atMax)}. ");
        var strong = Math.Min(rate, Math.Min(atMin, atMax)) > 0.5 + tolerance;
        var weak = Math.Max(rate, Math.Max(atMin, atMax)) < 0.5 - tolerance;
        if (!strong && !weak)
            return head + $"A cost from {bounds.Min} to {bounds.Max} reaches it; more matches per pair or more steps would find it.";
        var why = strong ? "too strong at any cost" : "too weak at any cost";
        var change = number != null
            ? $"a factor on {number} in the game data, read by that skill (1 keeps the rule as it is), {(strong ? "below" : "above")} 1"
            : $"a bonus to this knight's power in the game data (0 keeps the rule as it is), {(strong ? "below" : "above")} 0, since its skill has no number to scale";
        return head + $"Its skill {skill}: it is {why}, so costs alone cannot balance it. The smallest data change that would: {change}.";
    }

    private static string Percent(double rate) => BalanceReport.Percent(rate);
}
