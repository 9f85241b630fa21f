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

    /// <summary>
    /// Video rewards (two match items each) one account may be given a day. The game sets no limit of its own: this
    /// is a bound its pace never reaches (past the first four, each video takes two matches that use its items, and
    /// 1,000 would take 2,000 matches in a day, one every 43 s, where the shortest lasts over a minute).
    /// </summary>
    public int AdRewardsPerDay { get; set; } = 1000;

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

    /// <summary>
    /// The referee program that replays disputed match records (a .dll runs through the dotnet host); empty looks for
    /// vaultknights-referee.dll beside the server.
    /// </summary>
    public string RefereePath { get; set; } = "";

    /// <summary>Referee processes replaying at once.</summary>
    public int RefereeWorkers { get; set; } = 2;

    /// <summary>Seconds one replay may take (waiting for a free referee included); past it the process is killed and the match keeps its stake.</summary>
    public double ReplaySeconds { get; set; } = 4;

    /// <summary>Seconds the first record of a match waits for the other player's before it is replayed alone.</summary>
    public double PartnerWaitSeconds { get; set; } = 2;

    /// <summary>
    /// Seconds a match's result written by the game waits for the server's decision (the game writes it before it
    /// reports its record); under the game's request timeout of 10 s.
    /// </summary>
    public double ResultWaitSeconds { get; set; } = 8;

    /// <summary>Match records kept for each account and in all; the oldest go first.</summary>
    public int MatchRecordsPerAccount { get; set; } = 50;

    public int MatchRecordsTotal { get; set; } = 200_000;
}
