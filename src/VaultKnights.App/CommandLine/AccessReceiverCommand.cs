using System.CommandLine;

namespace VaultKnights.App.CommandLine;

/// <summary><c>vaultknights access-receiver</c>: receives the daily access reports on this machine and prints each one.</summary>
public sealed class AccessReceiverCommand : Command
{
    public const string CommandName = "access-receiver";
    public const int DefaultPort = 8888;

    private readonly Option<int?> _port = OptionKinds.WholeNumber("--port",
        $"Listen on 127.0.0.1 at port N (default {DefaultPort}); set the game's access endpoint to http://127.0.0.1:N.", min: 1, max: 65535);

    public AccessReceiverCommand() : base(CommandName,
        "Receive the game's daily access reports (POST /client/access) on the loopback address and print each one " +
        "until stopped with Ctrl+C.")
    {
        Options.Add(_port);
    }

    public AccessReceiverOptions Bind(ParseResult result) => new(result.GetValue(_port) ?? DefaultPort);
}

/// <summary>What <c>access-receiver</c> was asked for.</summary>
public sealed record AccessReceiverOptions(int Port);
