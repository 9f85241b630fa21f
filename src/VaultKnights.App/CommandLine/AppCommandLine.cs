using System.CommandLine;
using System.CommandLine.Help;

namespace VaultKnights.App.CommandLine;

/// <summary>
/// The one place that declares what <c>vaultknights</c> accepts: the window's options (<see cref="GameCommand"/>)
/// and each subcommand, read into <see cref="AppOptions"/>.
/// </summary>
public static class AppCommandLine
{
    /// <summary>Reads <paramref name="args"/>; a command line the game cannot run with throws <see cref="CommandLineException"/>.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var root = new GameCommand();
        var simulate = new SimulateCommand();
        var accessReceiver = new AccessReceiverCommand();
        root.Subcommands.Add(simulate);
        root.Subcommands.Add(accessReceiver);
        var balance = new BalanceCommand();
        root.Subcommands.Add(balance);
        var replay = new ReplayCommand();
        root.Subcommands.Add(replay);
        // Every command gets an action so that the parser accepts it as the one to run; the options say what runs.
        foreach (var command in new Command[] { root, simulate, accessReceiver, balance, replay }) command.SetAction(_ => 0);

        var result = root.Parse(args);
        if (result.Action is HelpAction) return new AppOptions { ShowHelp = true, Help = Output(result) };
        if (result.Errors.Count > 0) throw new CommandLineException(result.Errors[0].Message);
        var chosen = result.CommandResult.Command;
        // Another action than the command's own is the parser's answer to --version.
        if (result.Action != chosen.Action) return new AppOptions { ShowHelp = true, Help = Output(result) };
        if (chosen != root && root.OptionBeforeSubcommand(result) is { } early)
            throw new CommandLineException($"Option {early} belongs to the game's window, not to the subcommand after it.");
        if (chosen == simulate) return new AppOptions { Simulation = simulate.Bind(result) };
        if (chosen == accessReceiver) return new AppOptions { AccessReceiver = accessReceiver.Bind(result) };
        if (chosen == balance) return new AppOptions { Balance = balance.Bind(result) };
        if (chosen == replay) return new AppOptions { Replay = replay.Bind(result) };
        return root.Bind(result);
    }

    private static string Output(ParseResult result)
    {
        var text = new StringWriter();
        result.Invoke(new InvocationConfiguration { Output = text });
        return text.ToString();
    }
}
