namespace VaultKnights.Server.Hosting;

/// <summary>The server's settings, from the "VaultKnights" section of appsettings.json, the environment or the command line.</summary>
public sealed class ServerSettings
{
    public const string Section = "VaultKnights";

    /// <summary>The SQLite file of the cloud tree and the accounts; relative paths are from the content root.</summary>
    public string StoreFile { get; set; } = "data/server.db";

    /// <summary>Browser origins allowed to call the API (none: only native clients, which send no origin).</summary>
    public string[] AllowedOrigins { get; set; } = [];

    /// <summary>Days a sign-in session lives unused; each use starts them again.</summary>
    public double SessionDays { get; set; } = 30;

    /// <summary>
    /// Seconds between checks of the open room connections' sessions, which end those whose session ended where this
    /// server did not see it (expiry, an operator's deletion, another node's sign-out); 0 checks never.
    /// </summary>
    public double SessionCheckSeconds { get; set; } = 10;

    public long MaxBodyBytes { get; set; } = 256 * 1024;
    public int MaxPathLength { get; set; } = 512;

    /// <summary>
    /// How long a room keeps the seat of a player whose connection ended mid-match, for its rejoin (0 keeps none).
    /// </summary>
    public double SeatKeptSeconds { get; set; } = 60;

    /// <summary>Largest room message (one frame) the server accepts; a larger one ends the connection.</summary>
    public long MaxMessageBytes { get; set; } = 64 * 1024;

    /// <summary>
    /// Bytes of events a room connection may have waiting to be sent; one that does not read (and so falls this far
    /// behind) is cut off, its queue dropped.
    /// </summary>
    public long MaxBacklogBytes { get; set; } = Rooms.MemberOutbox.DefaultMaxBytes;

    /// <summary>
    /// Every write to a player's own profile is judged as a change against the game's tables (and refused when
    /// nothing justifies it). Off only for servers that are no game's (a test of the store alone).
    /// </summary>
    public bool ProfileChecks { get; set; } = true;

    /// <summary>Video rewards (two match items each) one account may be given a day; the game sets no limit of its own.</summary>
    public int AdRewardsPerDay { get; set; } = 30;

    /// <summary>HTTP requests per minute for one account (or one address before sign-in).</summary>
    public int RequestsPerMinute { get; set; } = 600;

    /// <summary>Room calls per second one connection may make on average, and how many it may make at once.</summary>
    public int HubCallsPerSecond { get; set; } = 200;

    public int HubCallBurst { get; set; } = 400;

    /// <summary>
    /// Connections' reads and writes continue on the thread that completed them instead of the next free one: a
    /// relayed message waits for no thread hand-over. Off, every continuation goes through the thread pool.
    /// </summary>
    public bool InlineScheduling { get; set; } = true;

    /// <summary>Seconds between two "Runtime:" log lines (collection pauses, thread-pool waits); 0 logs none.</summary>
    public int RuntimeStatsSeconds { get; set; }

    /// <summary>Match records kept for each account and in all; the oldest go first.</summary>
    public int MatchRecordsPerAccount { get; set; } = 50;

    public int MatchRecordsTotal { get; set; } = 200_000;
}
