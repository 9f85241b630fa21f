using VaultKnights.App;
using VaultKnights.Engine.Raylib;

try
{
    var options = CommandLineParser.Parse(args);
    if (options.ShowHelp)
    {
        Console.WriteLine(CommandLineParser.Usage);
        return 0;
    }
    if (options.Simulation is { } simulation) return Simulator.Run(simulation, Console.Out, Console.Error);
    return new GameHost(options).Run();
}
catch (CommandLineException e)
{
    Console.Error.WriteLine($"vaultknights: {e.Message}");
    return 2;
}
catch (WindowUnavailableException e)
{
    Console.Error.WriteLine($"vaultknights: {e.Message}");
    return 1;
}
