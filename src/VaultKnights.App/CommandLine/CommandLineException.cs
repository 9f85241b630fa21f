namespace VaultKnights.App.CommandLine;

/// <summary>A command line the game cannot run with; the message says what is wrong.</summary>
public sealed class CommandLineException(string message) : Exception(message);
