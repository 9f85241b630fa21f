/*
 * Pins down how AppCommandLine.Parse turns an argument array into an AppOptions or refuses it with
 * a CommandLineException. Options of the game's window sit directly on AppOptions, while simulate
 * and balance fill a nested Simulation or Balance that stays null without the subcommand. Accepted
 * lines are mostly compared as whole values, so an option that disturbs an unrelated one fails as
 * well. Refused lines are checked by their message, since that is what the user sees. The second
 * class does the same for --walk and its ties to other options.
 */
using VaultKnights.App.CommandLine;
using VaultKnights.Engine.Rendering;
using VaultKnights.Simulation;
using VaultKnights.Simulation.Balance;

namespace VaultKnights.App.Tests;

public class AppCommandLineTests
{
    /// <summary>
    /// Comparing with new AppOptions() would pass whatever the defaults were, so the frame count,
    /// seed and data folder are also checked against literal values.
    /// </summary>
    [Fact]
    public void No_arguments_run_the_game_with_the_defaults()
    {
        var options = AppCommandLine.Parse([]);
        Assert.Equal(new AppOptions(), options);
        Assert.Equal(90, options.Frames);
        Assert.Null(options.Seed);
        Assert.Null(options.DataDir);
    }

    [Fact]
    public void Every_option_is_read_in_either_spelling()
    {
        // Two risky values are covered: "-42" as an argument of its own must be taken as the seed
        // and not as an option, and the space in the path must survive, because the arguments
        // arrive already split.
        var spaced = AppCommandLine.Parse(["--data-dir", "/tmp/vk data", "--seed", "-42", "--screenshot", "shots/", "--frames", "12"]);
        var joined = AppCommandLine.Parse(["--data-dir=/tmp/vk data", "--seed=-42", "--screenshot=shots/", "--frames=12"]);
        var expected = new AppOptions { DataDir = "/tmp/vk data", Seed = -42, ScreenshotDir = "shots/", Frames = 12 };
        Assert.Equal(expected, spaced);
        Assert.Equal(expected, joined);
    }

    [Fact]
    public void Practice_takes_a_knight_and_looks_with_the_screenshot_folder()
    {
        // Knight 7 is the highest accepted; the refusals below show 8 being turned down.
        Assert.Equal(new AppOptions { Practice = true, Knight = 7 }, AppCommandLine.Parse(["--practice", "--knight=7"]));
        // Here --screenshot comes before --practice, so the check for combinations cannot depend
        // on order. Frames keeps its default, as giving it with --practice is refused.
        Assert.Equal(new AppOptions { Practice = true, ScreenshotDir = "shots" }, AppCommandLine.Parse(["--screenshot", "shots", "--practice"]));
    }

    /// <summary>
    /// The capital in "High" shows that case is ignored. Numbers do not pass as names: "1" is among
    /// the refusals below, although parsing an enum in .NET would accept it.
    /// </summary>
    [Theory]
    [InlineData("low", RenderQuality.Low)]
    [InlineData("High", RenderQuality.High)]
    [InlineData("auto", RenderQuality.Auto)]
    public void The_graphics_quality_is_read_by_name(string given, RenderQuality expected) =>
        Assert.Equal(expected, AppCommandLine.Parse(["--quality", given]).Quality);

    /// <summary>
    /// The tuple is width first, then height; the refusals below set the minimum at 270x480.
    /// </summary>
    [Fact]
    public void The_window_size_is_read_as_width_by_height() =>
        Assert.Equal((1280, 720), AppCommandLine.Parse(["--size", "1280x720"]).WindowSize);

    [Fact]
    public void Online_play_takes_the_server_address_with_or_without_its_last_slash()
    {
        var server = new Uri("http://127.0.0.1:5080/");
        Assert.Equal(new AppOptions { Online = true, Server = server }, AppCommandLine.Parse(["--online", "--server", "http://127.0.0.1:5080"]));
        Assert.Equal(new AppOptions { Practice = true, Server = new Uri("https://vk.example/game/") },
            AppCommandLine.Parse(["--practice", "--server=https://vk.example/game"]));
        // An address that already ends in a slash must not gain a second one. After simulate the
        // server lands in Simulation.Server.
        Assert.Equal(server, AppCommandLine.Parse(["simulate", "--matches", "2", "--server", "http://127.0.0.1:5080/"]).Simulation!.Server);
    }

    [Fact]
    public void Tutorial_opens_alone_or_looks_with_the_screenshot_folder()
    {
        Assert.Equal(new AppOptions { Tutorial = true }, AppCommandLine.Parse(["--tutorial"]));
        // The tutorial accepts a screenshot and a data folder, but not --frames, --knight,
        // --practice or --online, which the refusals below cover.
        Assert.Equal(new AppOptions { Tutorial = true, ScreenshotDir = "tuto/", DataDir = "d" }, AppCommandLine.Parse(["--tutorial", "--screenshot", "tuto/", "--data-dir", "d"]));
    }

    [Fact]
    public void Simulate_reads_its_own_options_and_defaults_the_seed_and_the_workers()
    {
        // The negative seed is given in its joined spelling here, and each value differs from its
        // default, so an ignored option would show.
        Assert.Equal(new SimulationOptions { Matches = 10, Seed = -5, Parallel = 14 },
            AppCommandLine.Parse(["simulate", "--matches", "10", "--seed=-5", "--parallel", "14"]).Simulation);
        // Seed and Parallel are written out although they equal the defaults, which fixes both at
        // 1.
        Assert.Equal(new SimulationOptions { Matches = 3, Seed = 1, Parallel = 1 },
            AppCommandLine.Parse(["simulate", "--matches=3"]).Simulation);
        Assert.Equal(new SimulationOptions { Matches = 3, LeaveRate = 0.2 },
            AppCommandLine.Parse(["simulate", "--matches=3", "--leave-rate", "0.2"]).Simulation);
        Assert.Equal(new SimulationOptions { Matches = 3, HostileRate = 0.25 },
            AppCommandLine.Parse(["simulate", "--matches=3", "--hostile-rate", "0.25"]).Simulation);
        // Latency and jitter are given in milliseconds, while NetworkConditions takes seconds: 80
        // becomes 0.08 and 60 becomes 0.06. Loss passes through unchanged, and the 7 is the seed
        // handed to Network, not one from the command line.
        var network = AppCommandLine.Parse(["simulate", "--matches=3", "--latency", "80", "--jitter", "60", "--loss", "0.02"]).Simulation!;
        Assert.Equal(new SimulationOptions { Matches = 3, LatencyMs = 80, JitterMs = 60, Loss = 0.02 }, network);
        Assert.Equal(new Services.Rooms.NetworkConditions(0.08, 0.06, 0.02, 7), network.Network(7));
        Assert.Null(AppCommandLine.Parse([]).Simulation);
    }

    /// <summary>
    /// Parses one line with its options filled in and one with just the required --matches, then
    /// compares them in turn, so that both reading and defaults are covered.
    /// </summary>
    [Fact]
    public void Balance_reads_its_options_and_leaves_costs_and_power_to_the_game_data_when_not_given()
    {
        var given = AppCommandLine.Parse(["balance", "--matches", "200", "--seed", "9", "--parallel=14", "--costs", "6,13,11,12,9,12,13,11",
            "--power", "5", "--out", "report", "--search", "--bounds=3..20", "--steps", "8", "--tolerance", "3", "--levels", "start,1"]).Balance!;
        var plain = AppCommandLine.Parse(["balance", "--matches", "20"]).Balance!;

        Assert.Equal(new[] { 6, 13, 11, 12, 9, 12, 13, 11 }, given.Costs);
        // The levels keep the order in which they were typed, and "start" and "1" are turned into
        // display names.
        Assert.Equal(new[] { "start level", "level 1" }, given.Levels.Select(l => l.Name));
        // Costs and Levels were checked by content above and are now passed in as the same
        // instances, so this comparison tests the remaining values even where collections compare
        // by reference.
        Assert.Equal(new BalanceOptions
        {
            Matches = 200,
            Seed = 9,
            Parallel = 14,
            Costs = given.Costs,
            Power = 5,
            Out = "report",
            Search = true,
            Bounds = new CostRange(3, 20),
            Steps = 8,
            Tolerance = 3,
            Levels = given.Levels
        }, given);
        Assert.Equal(new BalanceOptions { Matches = 20 }, plain);
        // Without --levels there are three, with the start level last.
        Assert.Equal(new[] { "level 1", "level 10", "start level" }, plain.Levels.Select(l => l.Name));
        // Bounds and Tolerance have defaults without --search too, although giving --tolerance
        // without it is refused.
        Assert.Equal((new CostRange(4, 30), 2), (plain.Bounds, plain.Tolerance));
        // Null, rather than some number, tells the balance run that no costs or power were given,
        // so the game data can decide.
        Assert.Null(plain.Costs);
        Assert.Null(plain.Power);
        // The flag belongs to simulate; balance refuses it as unrecognized.
        Assert.True(AppCommandLine.Parse(["simulate", "--matches", "3", "--every-frame"]).Simulation!.EveryFrame);
    }

    /// <summary>
    /// Help must win over the usual checks: "balance --help" passes although --matches is required
    /// there. The expected text shows which command is described, such as --levels for balance and
    /// --parallel for simulate. The version request comes back through the same Help text, where a
    /// dot is all that is asked for, so a new version number does not break the test.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seed", "3", "--help" }, "--screenshot <DIR>")]
    [InlineData(new[] { "--help" }, "balance")]
    [InlineData(new[] { "balance", "--help" }, "--levels <L,...>")]
    [InlineData(new[] { "simulate", "--help" }, "--every-frame")]
    [InlineData(new[] { "--help" }, "simulate")]
    [InlineData(new[] { "simulate", "--help" }, "--parallel <N>")]
    [InlineData(new[] { "--version" }, ".")]
    public void Help_is_honoured_alongside_other_options_and_describes_the_command_asked_about(string[] args, string expected)
    {
        var options = AppCommandLine.Parse(args);
        Assert.True(options.ShowHelp);
        Assert.Contains(expected, options.Help);
    }

    /// <summary>
    /// A case may give just the opening of its message, because the test compares with StartsWith.
    /// The cases cover unknown words, missing or repeated values, values out of range and options
    /// that do not go together. Note that "--seed=" counts as a missing value, not an empty one,
    /// and that 99999999999 is above the int limit of 2147483647 and gets the same message as
    /// "abc". A rate of 1.5 is told the upper limit, while -0.1 gets the general "needs a number
    /// from 0 to 1".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--sed", "3" }, "Unrecognized command or argument '--sed'")]
    [InlineData(new[] { "shots" }, "Unrecognized command or argument 'shots'")]
    [InlineData(new[] { "--seed" }, "Required argument missing for option: '--seed'")]
    [InlineData(new[] { "--seed=" }, "Required argument missing for option: '--seed'")]
    [InlineData(new[] { "--seed", "abc" }, "Option --seed needs a whole number, not 'abc'.")]
    [InlineData(new[] { "--seed", "99999999999" }, "Option --seed needs a whole number, not '99999999999'.")]
    [InlineData(new[] { "--data-dir=" }, "Required argument missing for option: '--data-dir'")]
    [InlineData(new[] { "--screenshot", "a", "--frames", "0" }, "Option --frames must be at least 1, not 0.")]
    [InlineData(new[] { "--frames", "10" }, "Option --frames only works together with --screenshot DIR.")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "Option '--seed' expects a single argument but 2 were provided.")]
    [InlineData(new[] { "--practice=yes" }, "Unrecognized command or argument 'yes'")]
    [InlineData(new[] { "--knight", "2" }, "Option --knight only works together with --practice.")]
    [InlineData(new[] { "--practice", "--knight", "8" }, "Option --knight must be at most 7, not 8.")]
    [InlineData(new[] { "--practice", "--knight", "-1" }, "Option --knight must be at least 0, not -1.")]
    [InlineData(new[] { "--practice", "--screenshot", "a", "--frames", "9" }, "Option --frames does not apply to --practice")]
    [InlineData(new[] { "--online", "--server", "ftp://host" }, "Option --server needs an http:// or https:// address")]
    [InlineData(new[] { "--online", "--server", "127.0.0.1:5080" }, "Option --server needs an http:// or https:// address")]
    [InlineData(new[] { "--online", "--practice" }, "Option --online opens a match of its own")]
    [InlineData(new[] { "--tutorial", "--online" }, "Option --online opens a match of its own")]
    [InlineData(new[] { "--online", "--knight", "2" }, "Option --knight only works together with --practice.")]
    [InlineData(new[] { "simulate", "--matches", "5", "--server", "localhost" }, "Option --server needs an http:// or https:// address")]
    [InlineData(new[] { "--tutorial", "--screenshot", "a", "--frames", "9" }, "Option --frames does not apply to --tutorial")]
    [InlineData(new[] { "--tutorial", "--practice" }, "Options --tutorial and --practice each open a match of their own")]
    [InlineData(new[] { "--tutorial", "--knight", "1" }, "Option --knight only works together with --practice.")]
    [InlineData(new[] { "--size", "200x400" }, "Option --size takes WIDTHxHEIGHT, at least 270x480, not '200x400'.")]
    [InlineData(new[] { "--size", "wide" }, "Option --size takes WIDTHxHEIGHT, at least 270x480, not 'wide'.")]
    [InlineData(new[] { "--quality", "ultra" }, "Option --quality takes auto, high or low, not 'ultra'.")]
    [InlineData(new[] { "--quality", "1" }, "Option --quality takes auto, high or low, not '1'.")]
    [InlineData(new[] { "simulate" }, "Option '--matches' is required.")]
    [InlineData(new[] { "simulate", "--matches", "0" }, "Option --matches must be at least 1, not 0.")]
    [InlineData(new[] { "simulate", "--matches", "5", "--parallel", "0" }, "Option --parallel must be at least 1, not 0.")]
    [InlineData(new[] { "simulate", "--matches", "5", "--frames", "3" }, "Unrecognized command or argument '--frames'")]
    [InlineData(new[] { "simulate", "--matches", "5", "fast" }, "Unrecognized command or argument 'fast'")]
    [InlineData(new[] { "simulate", "--matches", "5", "--leave-rate", "1.5" }, "Option --leave-rate must be at most 1, not 1.5.")]
    [InlineData(new[] { "simulate", "--matches", "5", "--leave-rate", "some" }, "Option --leave-rate needs a number from 0 to 1, not 'some'.")]
    [InlineData(new[] { "simulate", "--matches", "5", "--hostile-rate", "1.5" }, "Option --hostile-rate must be at most 1, not 1.5.")]
    [InlineData(new[] { "simulate", "--matches", "5", "--hostile-rate", "-0.1" }, "Option --hostile-rate needs a number from 0 to 1, not '-0.1'.")]
    [InlineData(new[] { "simulate", "--matches", "5", "--hostile-rate", "half" }, "Option --hostile-rate needs a number from 0 to 1, not 'half'.")]
    [InlineData(new[] { "simulate", "--matches", "5", "--latency", "-1" }, "Option --latency must be at least 0, not -1.")]
    [InlineData(new[] { "simulate", "--matches", "5", "--jitter", "fast" }, "Option --jitter needs a whole number, not 'fast'.")]
    [InlineData(new[] { "simulate", "--matches", "5", "--loss", "2" }, "Option --loss must be at most 1, not 2.")]
    [InlineData(new[] { "--seed", "1", "simulate", "--matches", "5" }, "Option --seed belongs to the game's window, not to the subcommand after it.")]
    [InlineData(new[] { "balance" }, "Option '--matches' is required.")]
    [InlineData(new[] { "balance", "--matches", "0" }, "Option --matches must be at least 1, not 0.")]
    [InlineData(new[] { "balance", "--matches", "5", "--costs", "6,14,12" }, "Option --costs needs 8 whole numbers separated by commas, not 3.")]
    [InlineData(new[] { "balance", "--matches", "5", "--costs", "6,14,12,12,10,13,14,x" }, "Option --costs needs 8 whole numbers of at least 1")]
    [InlineData(new[] { "balance", "--matches", "5", "--costs", "0,14,12,12,10,13,14,12" }, "Option --costs needs 8 whole numbers of at least 1")]
    [InlineData(new[] { "balance", "--matches", "5", "--search", "--bounds", "6..4" }, "Option --bounds needs a range LO..HI of whole numbers with 1 <= LO <= HI, not '6..4'.")]
    [InlineData(new[] { "balance", "--matches", "5", "--search", "--bounds", "7" }, "Option --bounds needs a range LO..HI")]
    [InlineData(new[] { "balance", "--matches", "5", "--tolerance", "2" }, "Option --tolerance only works together with --search.")]
    [InlineData(new[] { "balance", "--matches", "5", "--search", "--tolerance", "0" }, "Option --tolerance must be at least 1, not 0.")]
    [InlineData(new[] { "balance", "--matches", "5", "--levels", "1,0" }, "Option --levels needs levels separated by commas, each a whole number of at least 1 or 'start', not '1,0'.")]
    [InlineData(new[] { "balance", "--matches", "5", "--keep0", "4..6" }, "Unrecognized command or argument '--keep0'")]
    [InlineData(new[] { "balance", "--matches", "5", "--steps", "3" }, "Option --steps only works together with --search.")]
    [InlineData(new[] { "balance", "--matches", "5", "--power", "-1" }, "Option --power must be at least 0, not -1.")]
    [InlineData(new[] { "balance", "--matches", "5", "--every-frame" }, "Unrecognized command or argument '--every-frame'")]
    public void Bad_command_lines_are_refused_with_a_message_that_says_why(string[] args, string message)
    {
        // Assert.Throws accepts exactly this exception type, so an error that escapes the parser
        // as another type fails the test even if its text fits.
        var error = Assert.Throws<CommandLineException>(() => AppCommandLine.Parse(args));
        Assert.StartsWith(message, error.Message);
    }
}

/// <summary>
/// Covers --walk, whose value is optional and whose name decides which other options are required
/// or forbidden.
/// </summary>
public class WalkCommandLineTests
{
    [Fact]
    public void Walk_alone_lists_the_walks_and_with_a_name_needs_the_screenshot_folder()
    {
        // Unlike --seed, --walk without a value is no error: it sets ListWalks and leaves Walk
        // unset.
        Assert.Equal(new AppOptions { ListWalks = true }, AppCommandLine.Parse(["--walk"]));
        Assert.Equal(new AppOptions { Walk = "startup", ScreenshotDir = "shots" }, AppCommandLine.Parse(["--walk", "startup", "--screenshot", "shots"]));
        // Looks just for the name of the missing option, so the sentence around it may be
        // reworded.
        Assert.Contains("--screenshot", Assert.Throws<CommandLineException>(() => AppCommandLine.Parse(["--walk", "startup"])).Message);
        // The screenshot folder is given here so that the unknown name is the one thing wrong. The
        // message must repeat that name and also mention a walk that does exist.
        var unknown = Assert.Throws<CommandLineException>(() => AppCommandLine.Parse(["--walk", "nowhere", "--screenshot", "s"]));
        Assert.Contains("nowhere", unknown.Message);
        Assert.Contains("startup", unknown.Message);
        // A walk cannot be combined with --practice; the type of the exception is all that is
        // checked.
        Assert.Throws<CommandLineException>(() => AppCommandLine.Parse(["--walk", "startup", "--screenshot", "s", "--practice"]));
    }

    /// <summary>The walks grant themselves goods on the embedded services; only the server's walk, which grants nothing, runs against one.</summary>
    [Fact]
    public void Only_the_servers_walk_goes_with_a_server_and_it_needs_one()
    {
        // The address is typed without its slash and expected with it, as for online play.
        Assert.Equal(new AppOptions { Walk = "server", ScreenshotDir = "s", Server = new Uri("http://127.0.0.1:5080/") },
            AppCommandLine.Parse(["--walk", "server", "--screenshot", "s", "--server", "http://127.0.0.1:5080"]));
        // The two halves of the rule: the walk "server" is refused without an address, and another
        // walk, "lobby", is refused with one.
        Assert.Contains("give --server URL", Assert.Throws<CommandLineException>(() => AppCommandLine.Parse(["--walk", "server", "--screenshot", "s"])).Message);
        Assert.Contains("only the walk 'server'", Assert.Throws<CommandLineException>(() =>
            AppCommandLine.Parse(["--walk", "lobby", "--screenshot", "s", "--server", "http://127.0.0.1:5080"])).Message);
        // Everything the server's walk needs is present here, so --online is the sole reason for
        // the refusal.
        Assert.Throws<CommandLineException>(() => AppCommandLine.Parse(["--walk", "server", "--screenshot", "s", "--server", "http://127.0.0.1:5080", "--online"]));
    }
}
