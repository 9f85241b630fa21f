/*
 * Tries the arguments as an operator command first; only a null exit code lets the server start.
 */
using VaultKnights.Server.Hosting;

if (await OperatorCommands.TryRunAsync(args, Console.Out, Console.Error) is { } exitCode) return exitCode;
ServerApp.Build(args).Run();
return 0;
