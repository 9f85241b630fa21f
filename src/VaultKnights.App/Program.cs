/*
 * Parses the command line, runs the first mode it asks for, or the game when none is set, and
 * makes that mode's result the process exit code.
 */
using VaultKnights.App;
using VaultKnights.App.CommandLine;
using VaultKnights.App.Tools;
using VaultKnights.Engine.Raylib.Window;

// Three exception types become one line on standard error, with exit code 2 for a bad command line
// and 1 otherwise; others stay unhandled.
try
{
    var options = AppCommandLine.Parse(args);
    if (options.ShowHelp)
    {
        Console.Write(options.Help);
        return 0;
    }
    if (options.ListWalks)
    {
        Console.Write(VaultKnights.App.Walks.WalkRegistry.Listing());
        return 0;
    }
    // Order decides: were both a simulation and a replay set, only the simulation would run.
    if (options.Simulation is { } simulation) return SimulateTool.Run(simulation, Console.Out, Console.Error);
    if (options.AccessReceiver is { } receiver) return await AccessReceiverRun.Run(receiver, Console.Out, Console.Error);
    if (options.Balance is { } balance) return BalanceTool.Run(balance, Console.Out, Console.Error);
    if (options.Replay is { } replay) return ReplayTool.Run(replay, Console.Out, Console.Error);
    return new GameHost(options).Run();
}
catch (CommandLineException e)
{
    Console.Error.WriteLine($"vaultknights: {e.Message} Run 'vaultknights --help' for the options.");
    return 2;
}
catch (InvalidDataException e)
{
    Console.Error.WriteLine($"vaultknights: {e.Message}");
    return 1;
}
catch (WindowUnavailableException e)
{
    Console.Error.WriteLine($"vaultknights: {e.Message}");
    return 1;
}
