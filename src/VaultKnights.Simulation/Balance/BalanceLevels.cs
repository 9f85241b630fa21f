using VaultKnights.Game.Data;

namespace VaultKnights.Simulation.Balance;

/// <summary>
/// The level each knight plays at in a balance run: all at one level, or each at the level a player first gets it
/// with (its start rank's default power), which is what a new player meets.
/// </summary>
public sealed record BalanceLevels(string Name, IReadOnlyList<int> PerKnight)
{
    public const string StartWord = "start";

    public static BalanceLevels Equal(int level) =>
        new($"level {level}", Enumerable.Repeat(level, BalanceReport.KnightCount).ToArray());

    public static BalanceLevels Start { get; } =
        new("start level", Enumerable.Range(0, BalanceReport.KnightCount).Select(Define.FixedValues.StartLevel).ToArray());

    /// <summary>What a run reports without <c>--levels</c>: equal level 1 (the one a search balances), level 10 and the start levels.</summary>
    public static IReadOnlyList<BalanceLevels> Default { get; } = [Equal(1), Equal(10), Start];

    /// <summary>A name fit for a file: "level-10", "start-level".</summary>
    public string Slug => Name.Replace(' ', '-');

    public int this[int knight] => PerKnight[knight];

    /// <summary>The levels named by one word of <c>--levels</c>: a whole number of at least 1, or "start"; null for anything else.</summary>
    public static BalanceLevels? Parse(string word)
    {
        if (word == StartWord) return Start;
        return int.TryParse(word, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var level) && level >= 1
            ? Equal(level)
            : null;
    }

    public override string ToString() =>
        PerKnight.Distinct().Count() == 1 ? Name : $"{Name} ({string.Join(",", PerKnight)})";
}
