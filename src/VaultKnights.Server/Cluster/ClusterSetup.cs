/*
 * Registers what makes this server a cluster node, or nothing when the Redis connection string is
 * blank. Settings are read and checked at once, while Redis is connected to only when the
 * multiplexer is first resolved.
 */
using StackExchange.Redis;
using VaultKnights.Backend.Rooms.Lobby;
using VaultKnights.Backend.Rooms.Redis;

namespace VaultKnights.Server.Cluster;

/// <summary>Makes this server a node of several when the shared lobby's Redis is configured; otherwise nothing changes.</summary>
public static class ClusterSetup
{
    public static void Add(WebApplicationBuilder builder)
    {
        var redis = builder.Configuration.GetConnectionString(ClusterSettings.RedisConnection);
        // With nothing registered, ServerApp's GetService for ClusterNode yields null and
        // RoomMembers is built without a node.
        if (string.IsNullOrWhiteSpace(redis)) return;
        var settings = builder.Configuration.GetSection(ClusterSettings.Section).Get<ClusterSettings>() ?? new ClusterSettings();
        // The default "" fails to parse; "localhost:5080" parses, but with "localhost" as its
        // scheme, so the second test refuses it.
        if (!Uri.TryCreate(settings.NodeAddress, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https"))
            throw new InvalidOperationException(
                $"ConnectionStrings:{ClusterSettings.RedisConnection} is set, so this server is a node of several: {ClusterSettings.Section}:NodeAddress must be the http(s) address its clients reach it at (environment Cluster__NodeAddress)");
        var options = ConfigurationOptions.Parse(redis);
        options.AbortOnConnectFail = false; // a node starts and relays while Redis is away; searches then find no room
        // Shared as one instance because an unset NodeId is random per object: binding again would
        // give another name.
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton<IConnectionMultiplexer>(_ => ConnectionMultiplexer.Connect(options));
        builder.Services.AddSingleton<ILobbyIndex>(sp => new RedisLobbyIndex(sp.GetRequiredService<IConnectionMultiplexer>(), settings.KeyPrefix));
        builder.Services.AddSingleton<ClusterNode>();
        // Resolves the singleton above, so the host starts the same node that RoomMembers
        // receives, not a second one.
        builder.Services.AddHostedService(sp => sp.GetRequiredService<ClusterNode>());
        builder.Services.AddSingleton<ClusterMatchmaker>();
    }
}
