/*
 * Declares what the balance subcommand accepts and turns a parse result into a BalanceOptions. The
 * constructor registers the option fields; AppCommandLine.Parse adds the command to the root,
 * throws on a parse error and only then calls Bind. The same field objects serve as keys for
 * reading the values, so Bind must run on the instance whose options were parsed.
 */
using System.CommandLine;

namespace VaultKnights.App;

/// <summary><c>vaultknights balance</c>: every knight against every other, headless, or a search over the skill costs.</summary>
public sealed class BalanceCommand : Command
{
    public const string CommandName = "balance";

    /// <summary>
    /// The number options are nullable so that Bind can tell an option left out (null) from a
    /// number typed in, and fill in the default itself.
    /// </summary>
    private readonly Option<int?> _matches = OptionKinds.WholeNumber("--matches",
        "Matches per ordered pair of knights (first mover, second mover), at least 1.", min: 1);

    private readonly Option<int?> _seed = OptionKinds.WholeNumber("--seed", "Seed of the first match (default 1); the same seed gives the same report.");

    private readonly Option<int?> _parallel = OptionKinds.WholeNumber("--parallel", "Play on P worker threads (default 1).", min: 1);

    private readonly Option<int[]?> _costs = OptionKinds.WholeNumbers("--costs",
        "The eight knights' skill costs to measure (default: the game data's), or the search's start.", BalanceReport.KnightCount, min: 1);

    private readonly Option<int?> _power = OptionKinds.WholeNumber("--power", "The game data's DefaultPower for every knight (default: the game data's).", min: 0);

    private readonly Option<string?> _out = OptionKinds.Text("--out", $"Also write {BalanceTool.CsvName} and {HeatMap.FileName} into DIR.", "DIR");

    private readonly Option<bool> _search = OptionKinds.Switch("--search",
        "Search the skill costs for the lowest spread between the best and the worst knight, print each step and the game data to paste.");

    private readonly Option<CostRange?> _keep0 = OptionKinds.WholeRange("--keep0",
        "With --search: the range PUNCH's cost stays in (default 4..6, what the tutorial's script needs).", min: 1);

    private readonly Option<CostRange?> _bounds = OptionKinds.WholeRange("--bounds", "With --search: the range of the other costs (default 4..24).", min: 1);

    private readonly Option<int?> _steps = OptionKinds.WholeNumber("--steps", "With --search: the most steps to take (default 30).", min: 1);

    public BalanceCommand() : base(CommandName,
        "Play every ordered pair of different knights N matches headless at equal level with the computer's rules on both " +
        "sides, and report each knight's win rate with its 95 % interval, the knight-against-knight matrix, the first " +
        "mover's rate, the match length per pair and the spread; or search the skill costs that lower the spread.")
    {
        // With this set, a command line without --matches is a parse error, which
        // AppCommandLine.Parse throws before it reaches Bind.
        _matches.Required = true;
        // A new option field has to be listed here too, or the parser rejects its name as unknown.
        foreach (var option in new Option[] { _matches, _seed, _parallel, _costs, _power, _out, _search, _keep0, _bounds, _steps })
            Options.Add(option);
    }

    public BalanceOptions Bind(ParseResult result)
    {
        var defaults = new BalanceOptions();
        // Looks for the option's presence, not its value, so --steps 30 without --search is
        // refused even though it repeats the default.
        if (!result.GetValue(_search))
            foreach (var option in new Option[] { _keep0, _bounds, _steps })
                if (result.GetResult(option) != null)
                    throw new CommandLineException($"Option {option.Name} only works together with --search.");
        // Costs and Power stay null when left out, and BalanceTool.Run then takes them from the
        // seed game data. A power of 0 is a given value and is kept.
        return new BalanceOptions
        {
            Matches = result.GetValue(_matches) ?? defaults.Matches,
            Seed = result.GetValue(_seed) ?? defaults.Seed,
            Parallel = result.GetValue(_parallel) ?? defaults.Parallel,
            // A list option left out reads as an empty list.
            Costs = result.GetValue(_costs) is { Length: > 0 } costs ? costs : null,
            Power = result.GetValue(_power),
            Out = result.GetValue(_out),
            Search = result.GetValue(_search),
            Keep0 = result.GetValue(_keep0) ?? defaults.Keep0,
            Bounds = result.GetValue(_bounds) ?? defaults.Bounds,
            Steps = result.GetValue(_steps) ?? defaults.Steps,
        };
    }
}
