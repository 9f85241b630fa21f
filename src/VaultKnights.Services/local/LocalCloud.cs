using System.Text.Json.Nodes;
using VaultKnights.Backend;
using VaultKnights.Engine;
using VaultKnights.Game.Data;
using VaultKnights.Game.Platform;

namespace VaultKnights.Services;

/// <summary>
/// The embedded cloud: one SQLite file in the data folder holding the JSON tree and the accounts, with
/// the operators' data loaded on first run. <see cref="Attach"/> gives a device its clients.
/// </summary>
public sealed class LocalCloud : IDisposable
{
    public const string FileName = "cloud.db";

    private LocalCloud(BackendDatabase database, TimeProvider? time)
    {
        Database = database;
        Store = new JsonTreeStore(database, time);
        Tree = new CloudTree(Store);
        Accounts = new AccountStore(database, time);
        Providers = new ProviderAccounts(Accounts);
        Tree.SeedAdminData(JsonNode.Parse(DataFiles.ReadText(DataFiles.AdminData))!);
    }

    public BackendDatabase Database { get; }
    public JsonTreeStore Store { get; }
    public CloudTree Tree { get; }
    public AccountStore Accounts { get; }

    /// <summary>The identity providers whose ID tokens sign in (none until added).</summary>
    public ProviderAccounts Providers { get; }

    /// <summary>Opens the store file in <paramref name="dataFolder"/>; <paramref name="warn"/> hears about a broken file kept aside.</summary>
    public static LocalCloud Open(string dataFolder, Action<string>? warn = null, TimeProvider? time = null) =>
        new(BackendDatabase.Open(Path.Combine(dataFolder, FileName), warn), time);

    /// <summary>A store that lives only as long as this object (tests, throw-away runs).</summary>
    public static LocalCloud OpenInMemory(TimeProvider? time = null) => new(BackendDatabase.OpenInMemory(), time);

    /// <summary>Creates the device's sign-in and database clients and hands them to the device.</summary>
    public (LocalAuthClient Auth, LocalDatabaseClient Database) Attach(Device device)
    {
        var auth = new LocalAuthClient(device, Accounts, Providers);
        var db = new LocalDatabaseClient(device, Tree, auth);
        device.SetService<IAuthService>(auth);
        device.SetService<ICloudDatabase>(db);
        return (auth, db);
    }

    public void Dispose() => Database.Dispose();
}
