using System.Text.Json.Nodes;
using VaultKnights.Backend;
using VaultKnights.Backend.Accounts;
using VaultKnights.Backend.Records;
using VaultKnights.Backend.Store;
using VaultKnights.Backend.Store.Postgres;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Server.Hosting;

/// <summary>
/// Which store holds the tree and the accounts: "Store:Kind" is "sqlite" (the default, one file, one server) or
/// "postgres" (several nodes share it), the latter with the connection string "ConnectionStrings:Postgres" (in the
/// environment Store__Kind and ConnectionStrings__Postgres). Both give the same contracts to the rest of the server.
/// </summary>
public static class StoreSetup
{
    public const string Section = "Store";
    public const string KindKey = "Store:Kind";
    public const string PostgresConnection = "Postgres";

    public static void Add(WebApplicationBuilder builder, Func<IServiceProvider, BackendDatabase> openSqlite)
    {
        var kind = builder.Configuration[KindKey] ?? "sqlite";
        var services = builder.Services;
        switch (kind.ToLowerInvariant())
        {
            case "sqlite":
                services.AddSingleton(openSqlite);
                services.AddSingleton(sp => new JsonTreeStore(sp.GetRequiredService<BackendDatabase>()));
                services.AddSingleton<IJsonTreeStore>(sp => sp.GetRequiredService<JsonTreeStore>());
                services.AddSingleton<IAccountStore>(sp => new AccountStore(sp.GetRequiredService<BackendDatabase>(), sp.GetService<TimeProvider>(), SessionLifetime(sp)));
                services.AddSingleton<IMatchRecords>(sp => new SqliteMatchRecords(sp.GetRequiredService<BackendDatabase>(), MatchLimits(sp)));
                break;
            case "postgres":
                var connection = builder.Configuration.GetConnectionString(PostgresConnection);
                if (string.IsNullOrWhiteSpace(connection))
                    throw new InvalidOperationException($"{KindKey} is postgres but ConnectionStrings:{PostgresConnection} is not set (environment: ConnectionStrings__{PostgresConnection})");
                KeepThreadsFor(connection);
                services.AddSingleton(sp => OpenPostgres(sp, connection));
                services.AddSingleton<IJsonTreeStore>(sp => new PostgresTreeStore(sp.GetRequiredService<PostgresDatabase>()));
                services.AddSingleton<IAccountStore>(sp => new PostgresAccountStore(sp.GetRequiredService<PostgresDatabase>(), sp.GetService<TimeProvider>(), SessionLifetime(sp)));
                services.AddSingleton<IMatchRecords>(sp => new PostgresMatchRecords(sp.GetRequiredService<PostgresDatabase>(), MatchLimits(sp)));
                break;
            default:
                throw new InvalidOperationException($"{KindKey} is '{kind}'; it may be sqlite or postgres");
        }
        services.AddSingleton(sp => new CloudTree(sp.GetRequiredService<IJsonTreeStore>()));
    }

    /// <summary>
    /// Each store call waits for PostgreSQL on its request's thread, so the thread pool keeps as many threads ready as
    /// the connection pool has connections: past its minimum it adds about one a second, and a burst of profile
    /// requests on every node at once would queue for seconds behind that growth.
    /// </summary>
    private static void KeepThreadsFor(string connection)
    {
        var connections = new Npgsql.NpgsqlConnectionStringBuilder(connection).MaxPoolSize;
        ThreadPool.GetMinThreads(out var workers, out var completions);
        if (workers < connections) ThreadPool.SetMinThreads(connections, completions);
    }

    private static TimeSpan SessionLifetime(IServiceProvider services) =>
        TimeSpan.FromDays(services.GetRequiredService<Microsoft.Extensions.Options.IOptions<ServerSettings>>().Value.SessionDays);

    private static MatchRecordLimits MatchLimits(IServiceProvider services)
    {
        var settings = services.GetRequiredService<Microsoft.Extensions.Options.IOptions<ServerSettings>>().Value;
        return new MatchRecordLimits(settings.MatchRecordsPerAccount, settings.MatchRecordsTotal);
    }

    private static PostgresDatabase OpenPostgres(IServiceProvider services, string connection)
    {
        var log = services.GetRequiredService<ILogger<PostgresDatabase>>();
        var db = PostgresDatabase.Open(connection, note => log.LogInformation("{Note}", note));
        var seeded = new CloudTree(new PostgresTreeStore(db)).SeedAdminData(JsonNode.Parse(DataFiles.ReadText(DataFiles.AdminData))!);
        log.LogInformation("PostgreSQL store open (schema version {Version}){Seeded}", PostgresDatabase.SchemaVersion, seeded ? ", operators' data written" : "");
        return db;
    }
}
