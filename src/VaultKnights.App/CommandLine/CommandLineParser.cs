/*
 * Turns the argument list into an AppOptions by hand, without a parser library. Parse picks the
 * grammar from the first argument, and both grammars share ReadOptions, which walks the list and
 * passes each name with an OptionValue to a callback. The callback replaces the captured options
 * record and takes its value through OptionValue, whose Index tells the loop how far it has read.
 * Rules that join several options are checked after the walk, so the order of options does not
 * matter. Bad input ends in a CommandLineException.
 */
using System.Globalization;

namespace VaultKnights.App;

/// <summary>
/// Reads the options of the <c>vaultknights</c> command, and of its <c>simulate</c> subcommand.
/// Options take "--name value" or "--name=value".
/// </summary>
public static class CommandLineParser
{
    /// <summary>
    /// Recognised only as the first argument; anywhere else the word is an option's value or an
    /// unexpected argument.
    /// </summary>
    public const string SimulateCommand = "simulate";

    /// <summary>The highest knight number.</summary>
    public const int MaxKnight = 7;

    /// <summary>
    /// The defaults and ranges in this text are typed in, so a change to
    /// AppOptions.DefaultScreenshotFrames or MaxKnight has to be repeated here.
    /// </summary>
    public const string Usage = """
        Usage: vaultknights [options]
               vaultknights --practice [--knight K] [options]
               vaultknights simulate --matches N [--seed S] [--parallel P]

        Options:
          --help              Show this help and exit.
          --data-dir DIR      Keep preferences (prefs.json) and the log (vaultknights.log) in DIR.
                              Default: $XDG_CONFIG_HOME/vaultknights, else ~/.config/vaultknights.
          --seed N            Seed the game's random sources with the whole number N.
          --screenshot DIR    Run without waiting for input, save PNG pictures of chosen frames into DIR, then exit.
          --frames N          With --screenshot: how many frames to run (default 90).
          --practice          Open straight into a practice match against the computer, with the profile kept in
                              the data folder (a first start signs in as a new guest). With --screenshot the
                              computer plays both sides and pictures are saved at the opening, the first turn, a
                              cascade, a skill, a hit on a safe and the ending (opening.png, first-turn.png, ...).
          --knight K          With --practice: play knight K, 0 to 7 (PUNCH, SNIPER, JENNIE, BOB, HEAL, BLACK,
                              ZIONT, JESTER).

        simulate: plays N online matches headless, two devices each with the computer's rules on both sides,
        checks after every settled action that both devices agree, prints the figures and exits with 1 on any
        disagreement.
          --matches N         How many matches to play (at least 1).
          --seed S            Seed of the first match; match i plays with seed S + i (default 1).
          --parallel P        Play on P worker threads (default 1).
        """;

    /// <summary>
    /// Builds the options for the window, or for a simulation when the first argument is the
    /// subcommand's name. An empty list gives the defaults.
    /// </summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        if (args.Count > 0 && args[0] == SimulateCommand) return new AppOptions { Simulation = ParseSimulation(args) };
        var options = new AppOptions();
        var seen = ReadOptions(args, 0, (name, value) =>
        {
            switch (name)
            {
                // Help does not end the reading: later arguments are still checked, so --help
                // followed by an unknown option throws.
                case "--help":
                    value.None();
                    options = options with { ShowHelp = true };
                    break;
                case "--data-dir":
                    options = options with { DataDir = value.Text() };
                    break;
                case "--seed":
                    // The lowest int as minimum means no lower limit, so negative seeds are
                    // accepted.
                    options = options with { Seed = value.Integer(int.MinValue) };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotDir = value.Text() };
                    break;
                case "--frames":
                    options = options with { Frames = value.Integer(1) };
                    break;
                case "--practice":
                    value.None();
                    options = options with { Practice = true };
                    break;
                case "--knight":
                    options = options with { Knight = value.Integer(0) };
                    // Integer only checks a lower bound, so the upper one is checked here: 7
                    // passes, 8 throws.
                    if (options.Knight > MaxKnight) throw new CommandLineException($"Option --knight must be at most {MaxKnight}, not {options.Knight}.");
                    break;
                default:
                    throw Unknown(name);
            }
        });
        // Frames has a default, so its value cannot show whether the option was given; the set of
        // seen names can.
        if (seen.Contains("--frames") && options.ScreenshotDir == null)
            throw new CommandLineException("Option --frames only works together with --screenshot DIR.");
        // Reached only with --screenshot present, since the check above has already refused
        // --frames without it.
        if (seen.Contains("--frames") && options.Practice)
            throw new CommandLineException("Option --frames does not apply to --practice, which saves its pictures at the match's moments.");
        if (seen.Contains("--knight") && !options.Practice)
            throw new CommandLineException("Option --knight only works together with --practice.");
        return options;
    }

    /// <summary>
    /// Starts reading at index 1, past the subcommand's name. The window's options are unknown
    /// here, so simulate --practice throws.
    /// </summary>
    private static SimulationOptions ParseSimulation(IReadOnlyList<string> args)
    {
        var options = new SimulationOptions();
        var seen = ReadOptions(args, 1, (name, value) =>
        {
            switch (name)
            {
                case "--matches":
                    options = options with { Matches = value.Integer(1) };
                    break;
                case "--seed":
                    options = options with { Seed = value.Integer(int.MinValue) };
                    break;
                case "--parallel":
                    options = options with { Parallel = value.Integer(1) };
                    break;
                default:
                    throw Unknown(name);
            }
        });
        // Matches has to come from the user, and the seen names tell a typed number from the
        // record's own default.
        if (!seen.Contains("--matches")) throw new CommandLineException("simulate needs --matches N.");
        return options;
    }

    /// <summary>Hands each option of <paramref name="args"/> from <paramref name="start"/> on to <paramref name="read"/>; returns the names seen.</summary>
    private static HashSet<string> ReadOptions(IReadOnlyList<string> args, int start, Action<string, OptionValue> read)
    {
        var seen = new HashSet<string>();
        for (var i = start; i < args.Count; i++)
        {
            var arg = args[i];
            // Refuses a bare "--", single-dash options and stray words, including a word left
            // after a switch, as in --practice foo.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new CommandLineException($"Unexpected argument '{arg}'. Run 'vaultknights --help' for the options.");
            var name = arg;
            string? inlineValue = null;
            // Splits at the first equals sign only, so --data-dir=a=b gives the name --data-dir
            // and the value a=b.
            var equals = arg.IndexOf('=');
            if (equals > 0)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }
            // Checked on the name without its value, so --seed 1 --seed=2 counts as a repeat.
            if (!seen.Add(name)) throw new CommandLineException($"Option {name} is given more than once.");
            var value = new OptionValue(name, inlineValue, args, i);
            read(name, value);
            // Skips a value taken from the next argument. For --seed 5 at index 0, Text moves
            // Index to 1 and the loop goes on at 2; for --seed=5 Index stays 0 and the loop goes
            // on at 1.
            i = value.Index;
        }
        return seen;
    }

    private static CommandLineException Unknown(string name) =>
        new($"Unknown option '{name}'. Run 'vaultknights --help' for the options.");

    /// <summary>The value of one option: inline after '=', or the next argument (which it then uses up).</summary>
    private sealed class OptionValue(string name, string? inlineValue, IReadOnlyList<string> args, int index)
    {
        /// <summary>
        /// Position of the last argument used up: the option's own until Text takes the one after
        /// it.
        /// </summary>
        public int Index { get; private set; } = index;

        /// <summary>
        /// For switches. Only an inline value can be refused here; a separate word after the switch
        /// is left for ReadOptions to reject.
        /// </summary>
        public void None()
        {
            if (inlineValue != null) throw new CommandLineException($"Option {name} takes no value.");
        }

        /// <summary>
        /// Returns a value that is not empty when written inline, else takes the next argument.
        /// Call it once per option, because each call without an inline value uses up another
        /// argument.
        /// </summary>
        public string Text()
        {
            if (inlineValue != null)
            {
                if (inlineValue.Length == 0) throw new CommandLineException($"Option {name} needs a value.");
                return inlineValue;
            }
            // A following argument that starts with "--" counts as the next option, so such a
            // value must be written inline, as in --data-dir=--x. A single dash passes, which lets
            // --seed -5 work.
            if (Index + 1 >= args.Count || args[Index + 1].StartsWith("--", StringComparison.Ordinal))
                throw new CommandLineException($"Option {name} needs a value.");
            return args[++Index];
        }

        /// <summary>
        /// Reads the value through Text, so it uses up an argument in the same way, then checks it
        /// against the inclusive minimum.
        /// </summary>
        public int Integer(int min)
        {
            var text = Text();
            // Allows a sign and digits only, the same in every locale. Spaces, separators,
            // decimals and numbers beyond int, such as 3000000000, fail here.
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
                throw new CommandLineException($"Option {name} needs a whole number, not '{text}'.");
            if (value < min) throw new CommandLineException($"Option {name} must be at least {min}, not {value}.");
            return value;
        }
    }
}
