/*
 * Declares the options of the simulate subcommand and turns a finished parse into
 * SimulationOptions. The constructor registers the fields and a validator for the rules that a
 * single option's parser cannot see; Bind then reads the values through the same fields and fills
 * gaps from a default SimulationOptions. Bind reports no errors of its own, so it has to be given
 * a result that parsed cleanly.
 */
using System.CommandLine;
using VaultKnights.Simulation;

namespace VaultKnights.App.CommandLine;

/// <summary><c>vaultknights simulate</c>: headless two-device matches with the computer's rules on both sides.</summary>
public sealed class SimulateCommand : Command
{
    public const string CommandName = "simulate";

    /// <summary>
    /// A count below 1 is a parse error, so no run starts with zero or negative matches.
    /// </summary>
    private readonly Option<int?> _matches = OptionKinds.WholeNumber("--matches", "How many matches to play (at least 1).", min: 1);

    private readonly Option<int?> _seed = OptionKinds.WholeNumber("--seed", "Seed of the first match; match i plays with seed S + i (default 1).");

    private readonly Option<int?> _parallel = OptionKinds.WholeNumber("--parallel", "Play on P worker threads (default 1).", min: 1);

    private readonly Option<string?> _server = OptionKinds.Text("--server",
        "Play through the game server at URL (for example http://127.0.0.1:5080): real sign-ins, profiles and room " +
        "connections. Default: the embedded services in this process.", "URL");

    /// <summary>
    /// The rates are shares, not percentages: a quarter of the matches is 0.25, while 25 is refused
    /// for being above 1 and "25%" for not being a number.
    /// </summary>
    private readonly Option<double?> _leaveRate = OptionKinds.Share("--leave-rate",
        "In this share of the matches (0 to 1) one phone leaves at a random moment, quitting or losing its connection; " +
        "the other must finish the match against the computer (default 0).");
    private readonly Option<double?> _hostileRate = OptionKinds.Share("--hostile-rate",
        "Share R (0 to 1) of the matches whose guest is compromised: beside its honest moves it sends messages of every name " +
        "with wrong kinds, values out of range, NaN, huge lists, at the wrong moment and in floods; the report counts crashes, " +
        "hangs, desyncs and drops without a log line (default 0).");
    private readonly Option<bool> _everyFrame = OptionKinds.Switch("--every-frame",
        "Run every frame of both devices instead of passing over the idle ones: the same matches, slower, for comparing.");

    /// <summary>
    /// Zero is allowed and means no delay, and 10000 ms, that is 10 s, is the largest delay
    /// accepted. The variation from --jitter has the same limits but is checked separately, so it
    /// may be larger than the latency it is applied to.
    /// </summary>
    private readonly Option<int?> _latency = OptionKinds.WholeNumber("--latency",
        "Every delivery of the room service to a phone is late by this many milliseconds of the virtual clock, each " +
        "phone's deliveries kept in order (default 0).", min: 0, max: 10_000);
    private readonly Option<int?> _jitter = OptionKinds.WholeNumber("--jitter",
        "Each delivery's delay varies by up to this many milliseconds either way, never overtaking the one before (default 0).",
        min: 0, max: 10_000);
    private readonly Option<double?> _loss = OptionKinds.Share("--loss",
        "Chance P (0 to 1) per second that a phone's connection drops for a random while of 0.5 to 6 s; a drop comes back " +
        "with nothing lost or repeated (default 0).");

    private readonly Option<double?> _longDrops = OptionKinds.Share("--long-drops",
        "In this share P (0 to 1) of the matches one phone's connection is lost for 12 to 90 s, past the match's watch: the " +
        "other lets the computer play its side, and when it is back the player presses \"Back to the match\"; the report " +
        "counts the rejoins, the matches finished in step after one and the refusals by cause (default 0).");

    private readonly Option<string?> _record = OptionKinds.Text("--record",
        "Write both phones' record of every match into DIR (seed-S-A.vkmatch, seed-S-B.vkmatch), each one replayable with " +
        "'vaultknights replay FILE'.", "DIR");
    private readonly Option<bool> _recordFailures = OptionKinds.Switch("--record-failures",
        "With --record: write only the records of matches with a desync, a freeze or another fault.");

    public SimulateCommand() : base(CommandName,
        "Play N online matches headless, two devices each with the computer's rules on both sides; check after every " +
        "settled action that both devices agree, print the figures and exit with 1 on any disagreement.")
    {
        // Makes a missing --matches a parse error instead of a run with a default count.
        _matches.Required = true;
        // The parser recognises only what is added here; a field declared above but not added
        // could not be given on the command line.
        Options.Add(_matches);
        Options.Add(_seed);
        Options.Add(_parallel);
        Options.Add(_leaveRate);
        Options.Add(_hostileRate);
        Options.Add(_latency);
        Options.Add(_jitter);
        Options.Add(_loss);
        Options.Add(_longDrops);
        Options.Add(_everyFrame);
        Options.Add(_server);
        Options.Add(_record);
        Options.Add(_recordFailures);
        // The two rules are tested independently, so a command line that breaks both gets both
        // messages at once.
        Validators.Add(command =>
        {
            // The pattern covers both ways of not being given: no result at all, or one the parser
            // created itself. The switch alone would have no folder to write its records into.
            if (command.GetValue(_recordFailures) && command.GetResult(_record) is null or { Implicit: true })
                command.AddError("Option --record-failures needs --record DIR.");
            // Parsed here for the message only; Bind parses the text again and keeps the address.
            // Without this check a refused address would reach Bind as null, which is also how a
            // missing --server reads, and the run would use the embedded services.
            if (command.GetResult(_server) is { Implicit: false } && ServerAddress.Parse(command.GetValue(_server)) is { Error: { } error })
                command.AddError(error);
        });
    }

    /// <summary>
    /// The numbers and rates are nullable, so a given 0 is kept and only a missing option takes the
    /// default: --loss 0 stays 0 even if the default were changed to something else. The switches
    /// need no fallback because a missing one reads as false, and Server and RecordDir pass null on
    /// to mean "not given".
    /// </summary>
    public SimulationOptions Bind(ParseResult result)
    {
        // The defaults are taken from the options type itself; the "default" notes in the help
        // texts are plain text and have to be updated by hand when one changes there.
        var defaults = new SimulationOptions();
        return new SimulationOptions
        {
            Matches = result.GetValue(_matches) ?? defaults.Matches,
            Seed = result.GetValue(_seed) ?? defaults.Seed,
            Parallel = result.GetValue(_parallel) ?? defaults.Parallel,
            Server = ServerAddress.Parse(result.GetValue(_server)).Address,
            LeaveRate = result.GetValue(_leaveRate) ?? defaults.LeaveRate,
            HostileRate = result.GetValue(_hostileRate) ?? defaults.HostileRate,
            LatencyMs = result.GetValue(_latency) ?? defaults.LatencyMs,
            JitterMs = result.GetValue(_jitter) ?? defaults.JitterMs,
            Loss = result.GetValue(_loss) ?? defaults.Loss,
            LongDrops = result.GetValue(_longDrops) ?? defaults.LongDrops,
            EveryFrame = result.GetValue(_everyFrame),
            RecordDir = result.GetValue(_record),
            RecordFailuresOnly = result.GetValue(_recordFailures),
        };
    }
}
