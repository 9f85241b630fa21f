using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using VaultKnights.Backend;
using VaultKnights.Backend.Accounts;
using VaultKnights.Backend.Store;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Storage;
using VaultKnights.Game.Data;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Services.Local;

/// <summary>
/// The embedded cloud: one SQLite file in the data folder holding the JSON tree and the accounts, backed up at each
/// good start, with the operators' data refreshed from this build whenever it differs. <see cref="Attach"/> gives a
/// device its clients.
/// </summary>
public sealed class LocalCloud : IDisposable
{
    public const string FileName = "cloud.db";

    private readonly LastPlayerNote? _lastPlayer;

    private LocalCloud(BackendDatabase database, TimeProvider? time, ISessionStore session, TreeLimits? limits, Action<string>? warn)
    {
        DefaultSession = session;
        // Only a data folder's store and session file belong to one player.
        _lastPlayer = database.FilePath != null ? new LastPlayerNote(database) : null;
        Database = database;
        Store = new JsonTreeStore(database, time, limits);
        Tree = new CloudTree(Store);
        Accounts = new AccountStore(database, time);
        Providers = new ProviderAccounts(Accounts);
        var seed = DataFiles.ReadText(DataFiles.AdminData);
        var version = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(seed)));
        var reason = Tree.RefreshAdminData(JsonNode.Parse(seed)!, version, AdminDataProblem);
        if (reason != null && reason != CloudTree.NoAdminData) warn?.Invoke($"The operators' data (AdminData) was refreshed from this build: {reason}");
    }

    /// <summary>What keeps the stored operators' data from being read as the game reads it, or null.</summary>
    private static string? AdminDataProblem(JsonNode admin)
    {
        var problems = new List<string>();
        var game = RecordJson.Read<GameData>(admin[Define.DataKey.GameData], Define.DataKey.GameData, problems);
        var template = RecordJson.Read<UserData>(admin[Define.DataKey.DefaultUserData], Define.DataKey.DefaultUserData, problems);
        if (game == null || template == null) return string.Join("; ", problems);
        return string.IsNullOrEmpty(game.VersionCode) ? "GameData has no VersionCode" : null;
    }

    public BackendDatabase Database { get; }
    public JsonTreeStore Store { get; }
    public CloudTree Tree { get; }
    public AccountStore Accounts { get; }

    /// <summary>The session store of a device attached without one: the data folder's session file, or memory.</summary>
    public ISessionStore DefaultSession { get; }

    /// <summary>The identity providers whose ID tokens sign in (none until added).</summary>
    public ProviderAccounts Providers { get; }

    /// <summary>Opens the store file in <paramref name="dataFolder"/>; <paramref name="warn"/> hears about a broken file kept aside.</summary>
    public static LocalCloud Open(string dataFolder, Action<string>? warn = null, TimeProvider? time = null, TreeLimits? limits = null) =>
        new(BackendDatabase.Open(Path.Combine(dataFolder, FileName), warn, keepBackup: true), time,
            new SessionFile(Path.Combine(dataFolder, SessionFile.FileName)), limits, warn);

    /// <summary>The section of the service settings that may change the store's <see cref="TreeLimits"/>.</summary>
    public const string LimitsSection = "CloudStore";

    /// <summary>The store limits the settings give (members left out keep their defaults); the defaults, with a warning, when they are unusable.</summary>
    public static TreeLimits LimitsFrom(ServiceSettings settings, Action<string> warn)
    {
        var limits = settings.Section<TreeLimits>(LimitsSection);
        if (limits == null) return TreeLimits.Default;
        try
        {
            return limits.Validated();
        }
        catch (ArgumentException e)
        {
            warn($"The {LimitsSection} settings are not used: {e.Message}");
            return TreeLimits.Default;
        }
    }

    /// <summary>A store that lives only as long as this object (tests, throw-away runs).</summary>
    public static LocalCloud OpenInMemory(TimeProvider? time = null, TreeLimits? limits = null) =>
        new(BackendDatabase.OpenInMemory(), time, new MemorySessionStore(), limits, null);

    /// <summary>
    /// Creates the device's sign-in and database clients and hands them to the device; the session is kept in
    /// <paramref name="session"/>, else in <see cref="DefaultSession"/>.
    /// </summary>
    public (LocalAuthClient Auth, LocalDatabaseClient Database) Attach(Device device, ISessionStore? session = null)
    {
        var own = session == null || ReferenceEquals(session, DefaultSession);
        var auth = new LocalAuthClient(device, Accounts, session ?? DefaultSession, Providers, own ? _lastPlayer : null);
        var db = new LocalDatabaseClient(device, Tree, auth);
        device.SetService<IAuthService>(auth);
        device.SetService<ICloudDatabase>(db);
        return (auth, db);
    }

    /// <summary>
    /// What the loading screen says about this store's start: restored from its backup, or lost with it (an empty
    /// store started although one was there); null when the store opened as it was.
    /// </summary>
    public TextName? RecoveryNotice =>
        Database.RestoredBackupTime != null ? TextName.StoreRestored
        : Database.MovedAsidePath != null ? TextName.StoreLost
        : null;

    public void Dispose() => Database.Dispose();
}
