using System.CommandLine;
using System.CommandLine.Parsing;

namespace VaultKnights.App;

/// <summary>The options of <c>vaultknights</c> itself, which opens the window.</summary>
public sealed class GameCommand : RootCommand
{
    /// <summary>The highest knight number.</summary>
    public const int MaxKnight = 7;

    private readonly Option<string?> _dataDir = OptionKinds.Text("--data-dir",
        "Keep preferences (prefs.json), the log (vaultknights.log) and the profile (cloud.db) in DIR. " +
        "Default: $XDG_CONFIG_HOME/vaultknights, else ~/.config/vaultknights.", "DIR");

    private readonly Option<int?> _seed = OptionKinds.WholeNumber("--seed",
        "Seed the game's random sources with the whole number N (otherwise a seed is picked and logged).");

    private readonly Option<string?> _screenshot = OptionKinds.Text("--screenshot",
        "Run without waiting for input, save PNG pictures of chosen frames into DIR, then exit.", "DIR");

    private readonly Option<int?> _frames = OptionKinds.WholeNumber("--frames",
        $"With --screenshot: how many frames to run (default {AppOptions.DefaultScreenshotFrames}).", min: 1);

    private readonly Option<bool> _practice = OptionKinds.Switch("--practice",
        "Open straight into a practice match against the computer, with the profile kept in the data folder (a first " +
        "start signs in as a new guest). With --screenshot the computer plays both sides and pictures are saved at the " +
        "match's moments (opening.png, first-turn.png, cascade.png, skill.png, safe-hit.png, ending.png).");

    private readonly Option<int?> _knight = OptionKinds.WholeNumber("--knight",
        "With --practice: play knight N, 0 to 7 (PUNCH, SNIPER, JENNIE, BOB, HEAL, BLACK, ZIONT, JESTER).", min: 0, max: MaxKnight);

    public GameCommand() : base("VaultKnights: a two-player puzzle battle game. Without a subcommand it opens the game's window.")
    {
        Options.Add(_dataDir);
        Options.Add(_seed);
        Options.Add(_screenshot);
        Options.Add(_frames);
        Options.Add(_practice);
        Options.Add(_knight);
        Validators.Add(Check);
    }

    /// <summary>
    /// The first of the window's options given before a subcommand, which has options of its own: the parser would
    /// otherwise ignore it silently.
    /// </summary>
    public string? OptionBeforeSubcommand(ParseResult result) =>
        Options.FirstOrDefault(option => result.GetResult(option) is { Implicit: false })?.Name;

    public AppOptions Bind(ParseResult result) => new()
    {
        DataDir = result.GetValue(_dataDir),
        Seed = result.GetValue(_seed),
        ScreenshotDir = result.GetValue(_screenshot),
        Frames = result.GetValue(_frames) ?? AppOptions.DefaultScreenshotFrames,
        Practice = result.GetValue(_practice),
        Knight = result.GetValue(_knight),
    };

    /// <summary>The rules between options.</summary>
    private void Check(CommandResult command)
    {
        bool Given(Option option) => command.GetResult(option) is { Implicit: false };
        if (Given(_frames) && !Given(_screenshot))
            command.AddError("Option --frames only works together with --screenshot DIR.");
        else if (Given(_frames) && Given(_practice))
            command.AddError("Option --frames does not apply to --practice, which saves its pictures at the match's moments.");
        if (Given(_knight) && !Given(_practice))
            command.AddError("Option --knight only works together with --practice.");
    }
}
