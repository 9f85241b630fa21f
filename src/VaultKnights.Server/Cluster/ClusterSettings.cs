namespace VaultKnights.Server.Cluster;

/// <summary>
/// A node's place among several, from the "Cluster" section (environment Cluster__NodeId, Cluster__NodeAddress): on
/// only when the shared lobby's Redis is set ("ConnectionStrings:Redis", environment ConnectionStrings__Redis).
/// </summary>
public sealed class ClusterSettings
{
    public const string Section = "Cluster";
    public const string RedisConnection = "Redis";

    /// <summary>This node's name among the others (default: a fresh random one each start).</summary>
    public string NodeId { get; set; } = "node-" + Guid.NewGuid().ToString("N")[..8];

    /// <summary>The address clients open their room socket on, as they reach it (for example http://10.0.0.7:5080/).</summary>
    public string NodeAddress { get; set; } = "";

    /// <summary>Put before every lobby key, so several games can share one Redis.</summary>
    public string KeyPrefix { get; set; } = "vk:";
}
