/*
 * Checks how the command line becomes an AppOptions, for the game, for practice and for the
 * simulate command. Good command lines are compared with a whole expected options object, so an
 * option that is set by mistake also fails the test. Bad ones must throw a CommandLineException
 * whose message starts with the given text.
 */
namespace VaultKnights.App.Tests;

public class CommandLineParserTests
{
    [Fact]
    public void No_arguments_run_the_game_with_the_defaults()
    {
        var options = CommandLineParser.Parse([]);
        // Compared by value: an empty command line must leave each option at its default.
        Assert.Equal(new AppOptions(), options);
        Assert.Equal(90, options.Frames);
        Assert.Null(options.Seed);
        Assert.Null(options.DataDir);
    }

    [Fact]
    public void Every_option_is_read_in_either_spelling()
    {
        // A value may begin with a single dash, as -42 does, and may contain spaces; only the text
        // after the first form's option name or after the equals sign counts.
        var spaced = CommandLineParser.Parse(["--data-dir", "/tmp/vk data", "--seed", "-42", "--screenshot", "shots/", "--frames", "12"]);
        var joined = CommandLineParser.Parse(["--data-dir=/tmp/vk data", "--seed=-42", "--screenshot=shots/", "--frames=12"]);
        var expected = new AppOptions { DataDir = "/tmp/vk data", Seed = -42, ScreenshotDir = "shots/", Frames = 12 };
        Assert.Equal(expected, spaced);
        Assert.Equal(expected, joined);
    }

    [Fact]
    public void Practice_takes_a_knight_and_looks_with_the_screenshot_folder()
    {
        Assert.Equal(new AppOptions { Practice = true, Knight = 7 }, CommandLineParser.Parse(["--practice", "--knight=7"]));
        // The options are given in the other order here, so --practice must not have to come
        // first.
        Assert.Equal(new AppOptions { Practice = true, ScreenshotDir = "shots" }, CommandLineParser.Parse(["--screenshot", "shots", "--practice"]));
    }

    [Fact]
    public void Simulate_reads_its_own_options_and_defaults_the_seed_and_the_workers()
    {
        // The simulate options land in the nested Simulation object, which stays null when the
        // game itself is started.
        Assert.Equal(new SimulationOptions { Matches = 10, Seed = -5, Parallel = 14 },
            CommandLineParser.Parse(["simulate", "--matches", "10", "--seed=-5", "--parallel", "14"]).Simulation);
        // Without --seed and --parallel the run starts from seed 1 on one worker; --matches has no
        // default and is refused when missing.
        Assert.Equal(new SimulationOptions { Matches = 3, Seed = 1, Parallel = 1 },
            CommandLineParser.Parse(["simulate", "--matches=3"]).Simulation);
        Assert.Null(CommandLineParser.Parse([]).Simulation);
    }

    [Fact]
    public void Help_is_honoured_alongside_other_options()
    {
        // Help only sets a flag here; the parser returns normally and does not throw.
        var options = CommandLineParser.Parse(["--seed", "3", "--help"]);
        Assert.True(options.ShowHelp);
        Assert.Contains("--screenshot DIR", CommandLineParser.Usage);
    }

    /// <summary>
    /// The rows pair a command line with the start of its message. A following "--help" is not
    /// taken as the seed, so the value counts as missing, while "-1" after --knight is read as a
    /// number and then fails the range check. 99999999999 does not fit a 32-bit int and gets the
    /// same message as "abc". The --frames 0 row includes --screenshot so that the range check is
    /// what fails, not the missing folder. The word simulate counts as a command only in first
    /// place; after other options it is an unexpected argument.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--sed", "3" }, "Unknown option '--sed'")]
    [InlineData(new[] { "shots" }, "Unexpected argument 'shots'")]
    [InlineData(new[] { "--" }, "Unexpected argument '--'")]
    [InlineData(new[] { "--seed" }, "Option --seed needs a value.")]
    [InlineData(new[] { "--seed", "--help" }, "Option --seed needs a value.")]
    [InlineData(new[] { "--seed=" }, "Option --seed needs a value.")]
    [InlineData(new[] { "--seed", "abc" }, "Option --seed needs a whole number, not 'abc'.")]
    [InlineData(new[] { "--seed", "99999999999" }, "Option --seed needs a whole number, not '99999999999'.")]
    [InlineData(new[] { "--screenshot", "a", "--frames", "0" }, "Option --frames must be at least 1, not 0.")]
    [InlineData(new[] { "--frames", "10" }, "Option --frames only works together with --screenshot DIR.")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "Option --seed is given more than once.")]
    [InlineData(new[] { "--help=yes" }, "Option --help takes no value.")]
    [InlineData(new[] { "--practice=yes" }, "Option --practice takes no value.")]
    [InlineData(new[] { "--knight", "2" }, "Option --knight only works together with --practice.")]
    [InlineData(new[] { "--practice", "--knight", "8" }, "Option --knight must be at most 7, not 8.")]
    [InlineData(new[] { "--practice", "--knight", "-1" }, "Option --knight must be at least 0, not -1.")]
    [InlineData(new[] { "--practice", "--screenshot", "a", "--frames", "9" }, "Option --frames does not apply to --practice")]
    [InlineData(new[] { "simulate" }, "simulate needs --matches N.")]
    [InlineData(new[] { "simulate", "--matches", "0" }, "Option --matches must be at least 1, not 0.")]
    [InlineData(new[] { "simulate", "--matches", "5", "--parallel", "0" }, "Option --parallel must be at least 1, not 0.")]
    [InlineData(new[] { "simulate", "--matches", "5", "--frames", "3" }, "Unknown option '--frames'")]
    [InlineData(new[] { "simulate", "--matches", "5", "fast" }, "Unexpected argument 'fast'")]
    [InlineData(new[] { "--seed", "1", "simulate" }, "Unexpected argument 'simulate'")]
    public void Bad_command_lines_are_refused_with_a_message_that_says_why(string[] args, string message)
    {
        var error = Assert.Throws<CommandLineException>(() => CommandLineParser.Parse(args));
        // Only the start is compared, so a message may go on after the expected text.
        Assert.StartsWith(message, error.Message);
    }
}
