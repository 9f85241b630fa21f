/*
 * Declares the options of the root command, checks how they combine and binds them to AppOptions
 * for the window. Parsing runs the value parsers of the single options and then Check, registered
 * as a validator, which adds the errors about combinations to the same parse result. Bind reads
 * that result and reports nothing itself, so it relies on the caller having stopped on errors
 * first. OptionBeforeSubcommand serves the other case, in which a subcommand was chosen and
 * options of the window stand before it.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using VaultKnights.Engine.Rendering;
using VaultKnights.Game.Knights;

namespace VaultKnights.App.CommandLine;

/// <summary>The options of <c>vaultknights</c> itself, which opens the window.</summary>
public sealed class GameCommand : RootCommand
{
    /// <summary>The highest knight number.</summary>
    public static int MaxKnight => KnightRoster.Count - 1;

    /// <summary>The smallest window the game opens (the window keeps to it when resized, too).</summary>
    public const int MinWindowWidth = 270, MinWindowHeight = 480;

    private readonly Option<string?> _dataDir = OptionKinds.Text("--data-dir",
        "Keep every file (prefs.json, the profile cloud.db, the log vaultknights.log) in DIR. " +
        "Default: the system's folders (on Linux $XDG_CONFIG_HOME, $XDG_DATA_HOME and $XDG_STATE_HOME under vaultknights).", "DIR");

    private readonly Option<int?> _seed = OptionKinds.WholeNumber("--seed",
        "Seed the game's random sources with the whole number N (otherwise a seed is picked and logged).");

    private readonly Option<string?> _screenshot = OptionKinds.Text("--screenshot",
        "Run without waiting for input, save PNG pictures of chosen frames into DIR, then exit.", "DIR");

    private readonly Option<int?> _frames = OptionKinds.WholeNumber("--frames",
        $"With --screenshot: how many frames to run (default {AppOptions.DefaultScreenshotFrames}).", min: 1);

    private readonly Option<bool> _practice = OptionKinds.Switch("--practice",
        "Open straight into a practice match against the computer, with the profile kept in the data folder (a first " +
        "start signs in as a new guest). With --screenshot the computer plays both sides and pictures are saved at the " +
        "match's moments (opening.png, first-turn.png, cascade.png, refill.png, skill.png, safe-hit.png, ending.png).");

    private readonly Option<bool> _tutorial = OptionKinds.Switch("--tutorial",
        "Open straight into the tutorial, the scripted first match, with the profile kept in the data folder as --practice " +
        "does. With --screenshot a player who follows the guide plays it and a picture is saved at each of its twelve " +
        "texts (tutorial-00.png to tutorial-11.png) and at the win screen (tutorial-win.png).");

    /// <summary>
    /// Both the range and the names in the help come from the roster, so they follow it when
    /// knights are added. The numbers start at 0: a roster of 8 entries allows 0 to 7.
    /// </summary>
    private readonly Option<int?> _knight = OptionKinds.WholeNumber("--knight",
        $"With --practice: play knight N, 0 to {MaxKnight} ({string.Join(", ", KnightRoster.Entries.Select(e => e.Name))}).", min: 0, max: MaxKnight);

    private readonly Option<string?> _server = OptionKinds.Text("--server",
        "Use the game server at URL (for example http://127.0.0.1:5080) for sign-in (as a guest), the profile and rooms; " +
        "the session is kept in the data folder's server-session.json. Default: the embedded services, the profile in the data folder's cloud.db.", "URL");

    private readonly Option<bool> _online = OptionKinds.Switch("--online",
        "Open straight into an online search (a first start signs in as a new guest); nobody found in 8 to 11 s means a " +
        "match against the computer. With --server two games find each other there. With --screenshot the computer " +
        "plays the local side and pictures are saved at the match's moments, as with --practice.");

    /// <summary>
    /// The value is optional, which gives three cases: no --walk at all, --walk alone and --walk
    /// NAME. The first two both read as null, so Bind has to look at the option's result as well to
    /// tell a request for the list from an absent option.
    /// </summary>
    private readonly Option<string?> _walk = new("--walk")
    {
        Description = "With --screenshot DIR: walk through a part of the interface with scripted pointer and keys, saving " +
                      "named pictures into DIR, then exit. Alone: list the walks.",
        HelpName = "NAME",
        Arity = ArgumentArity.ZeroOrOne,
    };

    private readonly Option<RenderQuality?> _quality = new("--quality")
    {
        Description = "Graphics detail, kept for later starts: auto (lowers edge smoothing, shadows and detail while frames run slow), " +
                      "high (always full, with 4x multisampling) or low (no smoothed edges, no shadows: for slow graphics).",
        HelpName = "auto|high|low",
        CustomParser = result =>
        {
            // Anything but a single token becomes an empty text, which no case below accepts, so
            // it ends in the error message rather than in an index out of range.
            var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            // Enum.TryParse also reads numbers: "1" would pass as the member with that value, and
            // a number outside the enum would pass as an undefined one. IsDefined refuses the
            // undefined ones and the int test refuses digits altogether, so only names count, in
            // any letter case.
            if (Enum.TryParse<RenderQuality>(text, ignoreCase: true, out var quality) && Enum.IsDefined(quality) && !int.TryParse(text, out _))
                return quality;
            result.AddError($"Option --quality takes auto, high or low, not '{text}'.");
            return null;
        },
    };

    private readonly Option<(int Width, int Height)?> _size = new("--size")
    {
        Description = "Open the window at WIDTHxHEIGHT pixels (default 540x960); the match fits any shape.",
        HelpName = "WIDTHxHEIGHT",
        CustomParser = result =>
        {
            var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            // Either letter case separates the sides: "540x960" gives "540" and "960" and becomes
            // (540, 960), while "540x960x2" gives three parts and is refused.
            var parts = text.Split('x', 'X');
            // Both limits are inclusive and are tested for each side on its own: 270x480 passes,
            // 269x480 does not, and no side may exceed 8192. The tests on width and height have to
            // come after both TryParse calls, which assign them.
            if (parts.Length == 2 && int.TryParse(parts[0], out var width) && int.TryParse(parts[1], out var height)
                && width >= MinWindowWidth && height >= MinWindowHeight && width <= 8192 && height <= 8192)
                return (width, height);
            result.AddError($"Option --size takes WIDTHxHEIGHT, at least {MinWindowWidth}x{MinWindowHeight}, not '{text}'.");
            return null;
        },
    };

    private readonly Option<bool> _verbose = OptionKinds.Switch("--verbose",
        "Show every log line on the console, not only warnings, errors and the major steps (the log file has them all).");

    public GameCommand() : base("VaultKnights: a two-player puzzle battle game. Without a subcommand it opens the game's window.")
    {
        Options.Add(_dataDir);
        Options.Add(_seed);
        Options.Add(_screenshot);
        Options.Add(_frames);
        Options.Add(_practice);
        Options.Add(_tutorial);
        Options.Add(_knight);
        Options.Add(_server);
        Options.Add(_online);
        Options.Add(_walk);
        Options.Add(_quality);
        Options.Add(_size);
        Options.Add(_verbose);
        // Check runs as part of parsing, so its messages appear in the parse result beside those
        // of the value parsers.
        Validators.Add(Check);
    }

    /// <summary>
    /// The first of the window's options given before a subcommand, which has options of its own: the parser would
    /// otherwise ignore it silently.
    /// </summary>
    public string? OptionBeforeSubcommand(ParseResult result) =>
        Options.FirstOrDefault(option => result.GetResult(option) is { Implicit: false })?.Name;

    /// <summary>
    /// Call this only with a result that has no errors. ServerAddress.Parse yields a null address
    /// both for a missing and for a refused text, and only Check reports the refusal; binding a
    /// failed parse would turn a mistyped server into no server at all. Most values pass through as
    /// null when not given, leaving the choice to the reader of AppOptions, but Frames gets its
    /// default here even without --screenshot.
    /// </summary>
    public AppOptions Bind(ParseResult result) => new()
    {
        DataDir = result.GetValue(_dataDir),
        Seed = result.GetValue(_seed),
        ScreenshotDir = result.GetValue(_screenshot),
        Frames = result.GetValue(_frames) ?? AppOptions.DefaultScreenshotFrames,
        Practice = result.GetValue(_practice),
        Tutorial = result.GetValue(_tutorial),
        Knight = result.GetValue(_knight),
        Server = ServerAddress.Parse(result.GetValue(_server)).Address,
        Online = result.GetValue(_online),
        Walk = result.GetValue(_walk),
        ListWalks = result.GetResult(_walk) is { Implicit: false } && result.GetValue(_walk) == null,
        Quality = result.GetValue(_quality),
        Verbose = result.GetValue(_verbose),
        WindowSize = result.GetValue(_size),
    };

    /// <summary>The rules between options.</summary>
    private void Check(CommandResult command)
    {
        // True only when the option was written on the command line: Implicit marks a result the
        // parser made up itself, for example to hold a default.
        bool Given(Option option) => command.GetResult(option) is { Implicit: false };
        // The chain reports the first of these conflicts only: --frames 60 --practice without
        // --screenshot names just the missing --screenshot. The groups further down are tested on
        // their own, so one command line can collect several errors.
        if (Given(_frames) && !Given(_screenshot))
            command.AddError("Option --frames only works together with --screenshot DIR.");
        else if (Given(_frames) && Given(_practice))
            command.AddError("Option --frames does not apply to --practice, which saves its pictures at the match's moments.");
        else if (Given(_frames) && Given(_tutorial))
            command.AddError("Option --frames does not apply to --tutorial, which saves its pictures at the guide's texts.");
        if (Given(_tutorial) && Given(_practice))
            command.AddError("Options --tutorial and --practice each open a match of their own: give one of them.");
        if (Given(_knight) && !Given(_practice))
            command.AddError("Option --knight only works together with --practice.");
        // The --frames message is tied to this chain, so it is held back while --online already
        // clashes with another mode.
        if ((Given(_practice) || Given(_tutorial)) && Given(_online))
            command.AddError("Option --online opens a match of its own: it does not go with --practice or --tutorial.");
        else if (Given(_frames) && Given(_online))
            command.AddError("Option --frames does not apply to --online, which saves its pictures at the match's moments.");
        // Only the error half of the result is used here; Bind parses the same text again for the
        // address. Both have to go through ServerAddress.Parse, or a text accepted here could be
        // lost there.
        if (Given(_server) && ServerAddress.Parse(command.GetValue(_server)) is { Error: { } error })
            command.AddError(error);
        // A bare --walk reads as null and skips this block, so listing the walks needs no
        // --screenshot.
        if (command.GetValue(_walk) is { } walk)
        {
            // The name is checked first, since the other messages make sense only for a walk that
            // exists. An unknown name gets the listing appended to its error, so the valid names
            // are at hand.
            if (Walks.WalkRegistry.Find(walk) == null)
                command.AddError($"There is no walk named '{walk}'. {Walks.WalkRegistry.Listing().TrimEnd()}");
            else if (!Given(_screenshot)) command.AddError("Option --walk NAME needs --screenshot DIR for its pictures.");
            else if (Given(_practice) || Given(_frames)) command.AddError("Option --walk does not go with --practice or --frames.");
        }
        // Given is used here instead of the value, so even a bare --walk is refused with --online.
        // The second branch compares two yes-or-no facts: a walk with OnServer set needs --server
        // and any other walk must go without it, and a mismatch picks its text by which side is
        // missing. An unknown name matches neither pattern and keeps to the error above.
        if (Given(_walk) && Given(_online))
            command.AddError("Option --walk does not go with --online, which opens a match of its own.");
        else if (command.GetValue(_walk) is { } named && Walks.WalkRegistry.Find(named) is { } found && found.OnServer != Given(_server))
            command.AddError(found.OnServer
                ? $"The walk '{found.Name}' plays against a game server: give --server URL."
                : "Option --walk plays on the embedded services: only the walk 'server' goes with --server.");
    }
}
