/*
 * Declares the replay subcommand's argument and options and binds them to ReplayOptions. The
 * constructor registers them together with a validator for the one combination that cannot work,
 * so the conflict shows up as a parse error before Bind is used.
 */
using System.CommandLine;

namespace VaultKnights.App.CommandLine;

/// <summary><c>vaultknights replay FILE</c>: plays a match record again, in the window or headless with <c>--check</c>.</summary>
public sealed class ReplayCommand : Command
{
    public const string CommandName = "replay";

    private readonly Argument<string> _file = new("FILE")
    {
        Description = "The match record to play (a .vkmatch file from the data folder's matches, or one simulate wrote); " +
                      "with --check also a folder, whose records are all checked.",
    };

    private readonly Option<int?> _parallel = OptionKinds.WholeNumber("--parallel", "With --check on a folder: check on P worker threads (default 1).", min: 1, max: 64);

    private readonly Option<bool> _check = OptionKinds.Switch("--check",
        "Replay headless at full speed and compare the state after every action with the record: exit 0 when every hash " +
        "matches, 1 naming the first action that departs (or why the record is refused).");

    private readonly Option<string?> _screenshot = OptionKinds.Text("--screenshot",
        "Play unattended in the window: at 2x until the middle of the match, a picture there, then paused with a picture, " +
        "saved into DIR; exits 0 when the replay followed its record so far.", "DIR");

    public ReplayCommand() : base(CommandName,
        "Play a match record again with the match's own presentation: Space pauses and resumes, Right steps one action, " +
        "1, 2 and 4 set the speed, Esc leaves. Every action's state is compared with the record.")
    {
        Arguments.Add(_file);
        Options.Add(_check);
        Options.Add(_screenshot);
        Options.Add(_parallel);
        Validators.Add(command =>
        {
            // The switch is read by value and --screenshot by presence, so the two clash whatever
            // folder is named.
            if (command.GetValue(_check) && command.GetResult(_screenshot) is { Implicit: false })
                command.AddError("--check runs without a window; --screenshot needs one.");
        });
    }

    /// <summary>
    /// Expects a result without errors: FILE is a required argument, and the ! relies on the parser
    /// having refused a command line that lacks it. The fallback of 1 thread repeats the default of
    /// the record's Parallel parameter, so the two have to be changed together. ScreenshotDir stays
    /// null when the option is not given.
    /// </summary>
    public ReplayOptions Bind(ParseResult result) =>
        new(result.GetValue(_file)!, result.GetValue(_check), result.GetValue(_screenshot), result.GetValue(_parallel) ?? 1);
}

/// <summary>What <c>replay</c> was asked for.</summary>
public sealed record ReplayOptions(string File, bool Check, string? ScreenshotDir = null, int Parallel = 1);
