/*
 * Builds the command options shared by the command classes, so that a bad value gets a message
 * naming the option and what it expects. The numeric, list and range builders attach a
 * CustomParser that reads the option's single token, reports a problem with AddError and returns
 * null or the value; Text and Switch leave the reading to the library. An error added this way
 * fails the whole parse, so a returned value counts only when the parse has no errors. Numbers are
 * read with the invariant culture, so the same command line means the same under any system
 * language.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using VaultKnights.Simulation.Balance;

namespace VaultKnights.App.CommandLine;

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

    /// <summary>A comma-separated list of exactly <paramref name="count"/> whole numbers, each at least <paramref name="min"/>.</summary>
    public static Option<int[]?> WholeNumbers(string name, string description, int count, int min) =>
        new(name)
        {
            Description = description,
            HelpName = string.Join(",", Enumerable.Range(0, count).Select(i => $"c{i}")),
            CustomParser = result =>
            {
                var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
                // Split returns at least one part even for an empty text, and that empty part then
                // fails as a number.
                var parts = text.Split(',');
                var values = new int[parts.Length];
                for (var i = 0; i < parts.Length; i++)
                {
                    // TryParse writes straight into the array slot, and the value is compared with
                    // min only once it has parsed. Spaces around a number are trimmed, so a quoted
                    // "4, 5" works; an empty part as in "4,,5", a decimal or a number too large
                    // for int ends the parse with one error for the whole text.
                    if (!int.TryParse(parts[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out values[i]) || values[i] < min)
                    {
                        result.AddError($"Option {name} needs {count} whole numbers of at least {min} separated by commas, not '{text}'.");
                        return null;
                    }
                }
                // The count is checked last, so a list of good numbers with the wrong length gets
                // its own message: with count 8, "4,5,6" parses fully and is reported as "not 3".
                if (values.Length == count) return values;
                result.AddError($"Option {name} needs {count} whole numbers separated by commas, not {values.Length}.");
                return null;
            },
        };

    /// <summary>A range of whole numbers written LO..HI, with <paramref name="min"/> &lt;= LO &lt;= HI.</summary>
    public static Option<CostRange?> WholeRange(string name, string description, int min) =>
        new(name)
        {
            Description = description,
            HelpName = "LO..HI",
            CustomParser = result =>
            {
                var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
                var parts = text.Split("..");
                // "4..30" splits into "4" and "30" and becomes CostRange(4, 30); "4..4" is a valid
                // range of one value. "4...30" leaves ".30" as its second part and fails, and
                // "30..4" fails the order test. hi needs no test against min, because lo >= min
                // and lo <= hi already imply it.
                if (parts.Length == 2
                    && int.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var lo)
                    && int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var hi)
                    && lo >= min && lo <= hi)
                    return new CostRange(lo, hi);
                result.AddError($"Option {name} needs a range LO..HI of whole numbers with {min} <= LO <= HI, not '{text}'.");
                return null;
            },
        };

    /// <summary>A comma-separated list of levels: whole numbers of at least 1, or "start" (each knight at its start level).</summary>
    public static Option<BalanceLevels[]?> Levels(string name, string description) =>
        new(name)
        {
            Description = description,
            HelpName = "L,...",
            CustomParser = result =>
            {
                var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
                // The order and any repeats are kept as typed, and the order matters to the
                // balance command, whose search works on the first level.
                var levels = text.Split(',').Select(word => BalanceLevels.Parse(word.Trim())).ToArray();
                // One word that Parse turns into null refuses the whole list. The length test
                // refuses an empty text whatever Parse makes of an empty word.
                if (text.Length > 0 && levels.All(l => l != null)) return levels!;
                result.AddError($"Option {name} needs levels separated by commas, each a whole number of at least 1 or '{BalanceLevels.StartWord}', not '{text}'.");
                return null;
            },
        };

    private static int? ParseWhole(ArgumentResult result, string name, int min, int max)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // Only a leading sign is allowed: " 5", "1.5" and "1,000" are refused, and so is
        // 3000000000, which does not fit an int and gets this same message.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            result.AddError($"Option {name} needs a whole number, not '{text}'.");
            return null;
        }
        // Both limits are inclusive, and the default limits are those of int itself, so they can
        // never trigger. The value is returned even when out of range; the added error is what
        // rejects it.
        if (value < min) result.AddError($"Option {name} must be at least {min}, not {value}.");
        else if (value > max) result.AddError($"Option {name} must be at most {max}, not {value}.");
        return value;
    }

    private static double? ParseShare(ArgumentResult result, string name)
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        // Neither a sign nor an exponent is allowed, so "-0.5" and "1e-3" end here, as does "0,5"
        // with its decimal comma; ".5" is read as 0.5.
        if (!double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value))
        {
            result.AddError($"Option {name} needs a number from 0 to 1, not '{text}'.");
            return null;
        }
        // Exactly 1 passes. The message quotes the text as typed rather than the parsed number.
        if (value > 1) result.AddError($"Option {name} must be at most 1, not {text}.");
        return value;
    }
}
