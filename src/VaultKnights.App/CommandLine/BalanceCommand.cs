/*
 * Declares the options of the balance subcommand and turns a finished parse into the
 * BalanceOptions a run takes. The constructor registers the option fields and Bind reads the
 * values back through the same instances, so a new option needs a field, a place in the
 * constructor's list and a line in Bind. Values of the wrong kind or out of range become parse
 * errors inside the OptionKinds parsers. The rule that ties options to --search is checked only in
 * Bind and thrown as a CommandLineException, so the caller of Bind has to expect one.
 */
using System.CommandLine;
using VaultKnights.App.Tools;
using VaultKnights.Simulation.Balance;

namespace VaultKnights.App.CommandLine;

/// <summary><c>vaultknights balance</c>: every knight against every other, headless, or a search over the skill costs.</summary>
public sealed class BalanceCommand : Command
{
    public const string CommandName = "balance";

    private readonly Option<int?> _matches = OptionKinds.WholeNumber("--matches",
        "Matches per ordered pair of knights (first mover, second mover), at least 1.", min: 1);

    private readonly Option<int?> _seed = OptionKinds.WholeNumber("--seed", "Seed of the first match (default 1); the same seed gives the same report.");

    private readonly Option<int?> _parallel = OptionKinds.WholeNumber("--parallel", "Play on P worker threads (default 1).", min: 1);

    /// <summary>
    /// The parser takes exactly BalanceReport.KnightCount numbers; a shorter or longer list is an
    /// error and is not padded or cut.
    /// </summary>
    private readonly Option<int[]?> _costs = OptionKinds.WholeNumbers("--costs",
        "The eight knights' skill costs to measure (default: the game data's), or the search's start.", BalanceReport.KnightCount, min: 1);

    private readonly Option<int?> _power = OptionKinds.WholeNumber("--power", "The game data's DefaultPower for every knight (default: the game data's).", min: 0);

    private readonly Option<string?> _out = OptionKinds.Text("--out",
        $"Also write a CSV and a heat map of each level into DIR ({BalanceTool.CsvName} and {HeatMap.FileName} for the first).", "DIR");

    private readonly Option<bool> _search = OptionKinds.Switch("--search",
        "Search the eight skill costs for knights closer to 50 % at the first level, print each step, the heat maps before and after and the game data to paste.");

    private readonly Option<CostRange?> _bounds = OptionKinds.WholeRange("--bounds", "With --search: the range every cost stays in (default 4..30).", min: 1);

    private readonly Option<int?> _steps = OptionKinds.WholeNumber("--steps", "With --search: the most steps to take (default 40).", min: 1);

    private readonly Option<int?> _tolerance = OptionKinds.WholeNumber("--tolerance",
        "With --search: stop once every knight is within N points of 50 % (default 2).", min: 1, max: 50);

    private readonly Option<BalanceLevels[]?> _levels = OptionKinds.Levels("--levels",
        $"The levels to report, each a whole number (every knight at it) or '{BalanceLevels.StartWord}' (each knight at its start level); " +
        "the first is the one a search balances (default 1,10,start).");

    public BalanceCommand() : base(CommandName,
        "Play every ordered pair of different knights N matches headless with the computer's rules on both sides, at each " +
        "of the levels asked for, and report each knight's win rate with its 95 % interval, the knight-against-knight " +
        "matrix, the first mover's rate, the match length per pair and the spread; or search the skill costs that bring " +
        "every knight close to 50 %.")
    {
        _matches.Required = true;
        foreach (var option in new Option[] { _matches, _seed, _parallel, _costs, _power, _out, _levels, _search, _bounds, _steps, _tolerance })
            Options.Add(option);
    }

    public BalanceOptions Bind(ParseResult result)
    {
        // The fallbacks below come from a fresh BalanceOptions, so a default is changed there. The
        // help texts state defaults as plain text and do not follow by themselves.
        var defaults = new BalanceOptions();
        // Presence is tested, not the value: without --search even a --steps equal to the default
        // is refused, because it would have no effect. The first option found in list order is the
        // one named in the message.
        if (!result.GetValue(_search))
            foreach (var option in new Option[] { _bounds, _steps, _tolerance })
                if (result.GetResult(option) != null)
                    throw new CommandLineException($"Option {option.Name} only works together with --search.");
        // The nullable options read as null when left out, so ?? falls back only then and a given
        // value is kept. Power has no fallback here: null travels on as "not given", while 0 is a
        // real choice that its minimum allows.
        return new BalanceOptions
        {
            Matches = result.GetValue(_matches) ?? defaults.Matches,
            Seed = result.GetValue(_seed) ?? defaults.Seed,
            Parallel = result.GetValue(_parallel) ?? defaults.Parallel,
            // A list option left out reads as an empty list.
            Costs = result.GetValue(_costs) is { Length: > 0 } costs ? costs : null,
            Power = result.GetValue(_power),
            Out = result.GetValue(_out),
            Levels = result.GetValue(_levels) is { Length: > 0 } levels ? levels : defaults.Levels,
            Search = result.GetValue(_search),
            Bounds = result.GetValue(_bounds) ?? defaults.Bounds,
            Steps = result.GetValue(_steps) ?? defaults.Steps,
            Tolerance = result.GetValue(_tolerance) ?? defaults.Tolerance,
        };
    }
}
