using System.Globalization;

namespace VaultKnights.App;

/// <summary>Reads the options of the <c>vaultknights</c> command. Options take "--name value" or "--name=value".</summary>
public static class CommandLineParser
{
    public const string Usage = """
        Usage: vaultknights [options]

        Options:
          --help              Show this help and exit.
          --data-dir DIR      Keep preferences (prefs.json) and the log (vaultknights.log) in DIR.
                              Default: $XDG_CONFIG_HOME/vaultknights, else ~/.config/vaultknights.
          --seed N            Seed the game's random sources with the whole number N.
          --screenshot DIR    Run without waiting for input, save PNG pictures of chosen frames into DIR, then exit.
          --frames N          With --screenshot: how many frames to run (default 90).
        """;

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var options = new AppOptions();
        var seen = new HashSet<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new CommandLineException($"Unexpected argument '{arg}'. Run 'vaultknights --help' for the options.");
            var name = arg;
            string? inlineValue = null;
            var equals = arg.IndexOf('=');
            if (equals > 0)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }
            if (!seen.Add(name)) throw new CommandLineException($"Option {name} is given more than once.");

            string Value()
            {
                if (inlineValue != null)
                {
                    if (inlineValue.Length == 0) throw new CommandLineException($"Option {name} needs a value.");
                    return inlineValue;
                }
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"Option {name} needs a value.");
                return args[++i];
            }

            switch (name)
            {
                case "--help":
                    if (inlineValue != null) throw new CommandLineException("Option --help takes no value.");
                    options = options with { ShowHelp = true };
                    break;
                case "--data-dir":
                    options = options with { DataDir = Value() };
                    break;
                case "--seed":
                    options = options with { Seed = Integer(name, Value(), int.MinValue) };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotDir = Value() };
                    break;
                case "--frames":
                    options = options with { Frames = Integer(name, Value(), 1) };
                    break;
                default:
                    throw new CommandLineException($"Unknown option '{name}'. Run 'vaultknights --help' for the options.");
            }
        }
        if (seen.Contains("--frames") && options.ScreenshotDir == null)
            throw new CommandLineException("Option --frames only works together with --screenshot DIR.");
        return options;
    }

    private static int Integer(string name, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            throw new CommandLineException($"Option {name} needs a whole number, not '{text}'.");
        if (value < min) throw new CommandLineException($"Option {name} must be at least {min}, not {value}.");
        return value;
    }
}
