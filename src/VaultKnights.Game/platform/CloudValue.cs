
namespace VaultKnights.Game.Platform;

/// <summary>Values with a meaning to the database server.</summary>
public static class CloudValue
{
    /// <summary>Written as a value, it becomes the server's own time in milliseconds since 1970 UTC.</summary>
    public static object ServerTimestamp { get; } = new ServerTimestampMarker();

    private sealed class ServerTimestampMarker
    {
        public override string ToString() => "server timestamp";
    }
}
