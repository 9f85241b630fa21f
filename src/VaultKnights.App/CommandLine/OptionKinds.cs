using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace VaultKnights.App;

/// <summary>Option builders with the game's own messages for values out of kind or range.</summary>
public static class OptionKinds
{
    /// <summary>A whole-number option; null when not given.</summary>
    public static Option<int?> WholeNumber(string name, string description, int min = int.MinValue, int max = int.MaxValue) =>
        new(name)
        {
            Description = description,
            HelpName = "N",
            CustomParser = result => ParseWhole(result, name, min, max),
        };

    /// <summary>A share from 0 to 1 (a rate); null when not given.</summary>
    public static Option<double?> Share(string name, string description) =>
        new(name)
        {
            Description = description,
            HelpName = "R",
            CustomParser = result => ParseShare(result, name),
        };

    /// <summary>A text option (a folder, a file, an address); null when not given.</summary>
    public static Option<string?> Text(string name, string description, string helpName) =>
        new(name) { Description = description, HelpName = helpName };

    /// <summary>A switch: present or not, it takes no value.</summary>
    public static Option<bool> Switch(string name, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.Zero };

    private static int? ParseWhole(ArgumentResult result, string name, int min, int max)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            result.AddError($"Option {name} needs a whole number, not '{text}'.");
            return null;
        }
        if (value < min) result.AddError($"Option {name} must be at least {min}, not {value}.");
        else if (value > max) result.AddError($"Option {name} must be at most {max}, not {value}.");
        return value;
    }

    private static double? ParseShare(ArgumentResult result, string name)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value))
        {
            result.AddError($"Option {name} needs a number from 0 to 1, not '{text}'.");
            return null;
        }
        if (value > 1) result.AddError($"Option {name} must be at most 1, not {text}.");
        return value;
    }
}
