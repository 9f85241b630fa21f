using VaultKnights.Server.Hosting;

namespace VaultKnights.Server.Tests.Hosting;

/// <summary>The server checks rooms, profiles and records with the shared protocol types; the game's code stays out of it.</summary>
public sealed class ServerLayersTests
{
    [Fact]
    public void The_server_uses_only_the_protocol_and_the_backend_of_our_assemblies()
    {
        var ours = typeof(ServerApp).Assembly.GetReferencedAssemblies()
            .Select(a => a.Name!)
            .Where(n => n.StartsWith("VaultKnights.", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);

        Assert.Equal(["VaultKnights.Backend", "VaultKnights.Protocol"], ours);
    }
}
