namespace VaultKnights.Simulation.Balance;

/// <summary>What <c>vaultknights balance</c> was asked to do.</summary>
public sealed record BalanceOptions
{
    /// <summary>Matches per ordered pair of knights (first mover, second mover): each pair meets 2N times, N with either knight first.</summary>
    public int Matches { get; init; } = 20;

    public int Seed { get; init; } = 1;
    public int Parallel { get; init; } = 1;

    /// <summary>The eight skill costs to measure; null takes the seed game data's.</summary>
    public int[]? Costs { get; init; }

    /// <summary>The power every knight's level adds to; null takes the seed game data's.</summary>
    public int? Power { get; init; }

    /// <summary>Folder for the CSV and the heat map; null writes only the console table.</summary>
    public string? Out { get; init; }

    /// <summary>Search the skill costs for knights closer to 50 % instead of reporting once.</summary>
    public bool Search { get; init; }

    /// <summary>Range of every knight's cost during the search.</summary>
    public CostRange Bounds { get; init; } = new(4, 30);

    /// <summary>Most steps the search takes.</summary>
    public int Steps { get; init; } = 40;

    /// <summary>The search stops once every knight is within this many points of 50 %.</summary>
    public int Tolerance { get; init; } = 2;

    /// <summary>The levels reported, each a set of its own; the search balances the first.</summary>
    public IReadOnlyList<BalanceLevels> Levels { get; init; } = BalanceLevels.Default;
}

/// <summary>Whole numbers from <see cref="Min"/> to <see cref="Max"/>, both included.</summary>
public readonly record struct CostRange(int Min, int Max)
{
    public bool Contains(int value) => value >= Min && value <= Max;

    public int Clamp(int value) => Math.Clamp(value, Min, Max);

    public override string ToString() => $"{Min}..{Max}";
}
