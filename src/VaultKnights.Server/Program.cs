/*
 * Builds the server from the command-line arguments and blocks until shutdown.
 */
using VaultKnights.Server.Hosting;

ServerApp.Build(args).Run();
