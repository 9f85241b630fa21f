using System.Text.Json.Nodes;
using System.Threading.RateLimiting;
using VaultKnights.Backend;
using VaultKnights.Backend.Store;
using VaultKnights.Protocol.Tables;
using VaultKnights.Protocol.Wire;
using VaultKnights.Server.Api;
using VaultKnights.Server.Rooms;

namespace VaultKnights.Server.Hosting;

/// <summary>
/// Builds the server: the store (tree and accounts on one SQLite file, or PostgreSQL shared by several nodes), token sign-in, the HTTP API, the
/// room hub, /healthz, request logs and limits. Program.cs runs it; the tests start it in process.
/// </summary>
public static class ServerApp
{
    public const string HttpLimitPolicy = "per-account";

    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        configure?.Invoke(builder);
        // requests are logged by RequestLog, without their queries; ASP.NET Core's own lines only from warning up
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);
        builder.Services.Configure<ServerSettings>(builder.Configuration.GetSection(ServerSettings.Section));
        var settings = builder.Configuration.GetSection(ServerSettings.Section).Get<ServerSettings>() ?? new ServerSettings();
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = settings.MaxBodyBytes);
        // a room frame is read, applied and relayed on the thread that completed its read, not handed from queue to
        // queue; the socket layer still completes reads on the thread pool, so a blocking call holds a pool thread only
        builder.WebHost.UseSockets(o => o.UnsafePreferInlineScheduling = settings.InlineScheduling);

        StoreSetup.Add(builder, sp => OpenStore(sp, settings));
        Cluster.ClusterSetup.Add(builder);
        builder.Services.AddSingleton(sp => new RoomMembers(
            TimeSpan.FromSeconds(settings.SeatKeptSeconds), sp.GetService<TimeProvider>(), sp.GetService<Cluster.ClusterNode>()));
        builder.Services.AddSingleton(ProviderApi.Providers);
        builder.Services.AddSingleton(new WireLimits());
        builder.Services.AddSingleton<RoomValueCheck>();
        builder.Services.AddSingleton<ProfileChanges.ProfileLocks>();
        builder.Services.AddSingleton<Rulings.ResultSettlement>();
        builder.Services.AddSingleton<Rulings.IReferee>(sp => Rulings.RefereePool.FromSettings(sp) ?? new Rulings.NoReferee());
        builder.Services.AddSingleton<Rulings.MatchResults>();
        builder.Services.AddSingleton<ProfileChanges.ProfileGate>();
        builder.Services.AddSingleton(sp => new Records.RoomStreams(sp.GetService<TimeProvider>() ?? TimeProvider.System));
        builder.Services.AddSingleton<Records.MatchReports>();
        builder.Services.AddHostedService<RuntimeStatsLog>();
        builder.Services.AddSingleton<SessionWatch>();
        builder.Services.AddHostedService(services => services.GetRequiredService<SessionWatch>());

        builder.Services.AddAuthentication(TokenAuthentication.SchemeName)
            .AddScheme<Microsoft.AspNetCore.Authentication.AuthenticationSchemeOptions, TokenAuthentication>(TokenAuthentication.SchemeName, null);
        builder.Services.AddAuthorization();
        builder.Services.AddCors(o => o.AddDefaultPolicy(p => p.WithOrigins(settings.AllowedOrigins).AllowAnyHeader().AllowAnyMethod()));
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = (context, _) =>
            {
                context.HttpContext.RequestServices.GetRequiredService<ILogger<RequestLog>>()
                    .LogWarning("Request {Method} {Path} refused: over the rate limit", context.HttpContext.Request.Method, context.HttpContext.Request.Path.Value);
                return ValueTask.CompletedTask;
            };
            o.AddPolicy(HttpLimitPolicy, http => RateLimitPartition.GetFixedWindowLimiter(
                TokenAuthentication.AccountOf(http.User) ?? http.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new FixedWindowRateLimiterOptions { PermitLimit = settings.RequestsPerMinute, Window = TimeSpan.FromMinutes(1), QueueLimit = 0 }));
        });

        var app = builder.Build();
        app.Services.GetRequiredService<IJsonTreeStore>(); // open the store now: a broken file is reported at start
        app.UseMiddleware<RequestLog>();
        app.UseMiddleware<StoreOutage>();
        app.UseCors();
        app.UseAuthentication();
        app.UseAuthorization();
        app.UseRateLimiter();
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = RoomWire.KeepAliveInterval, KeepAliveTimeout = RoomWire.KeepAliveTimeout });
        app.MapGet("/healthz", (IJsonTreeStore store) => Results.Ok(new { status = "ok", store = store.IsDurable }));
        AccountApi.Map(app.MapGroup("/auth").RequireRateLimiting(HttpLimitPolicy));
        ProviderApi.Map(app.MapGroup("/auth").RequireRateLimiting(HttpLimitPolicy));
        TreeApi.Map(app.MapGroup(TreeApi.Prefix).RequireRateLimiting(HttpLimitPolicy).RequireAuthorization());
        Records.MatchApi.Map(app.MapGroup(Records.MatchApi.Prefix).RequireRateLimiting(HttpLimitPolicy).RequireAuthorization());
        RoomEndpoint.Map(app);
        app.Lifetime.ApplicationStopping.Register(() => TellMembersGoodbye(app));
        app.Lifetime.ApplicationStopped.Register(() => app.Services.GetService<BackendDatabase>()?.Dispose());
        return app;
    }

    private static BackendDatabase OpenStore(IServiceProvider services, ServerSettings settings)
    {
        var env = services.GetRequiredService<IWebHostEnvironment>();
        var log = services.GetRequiredService<ILogger<BackendDatabase>>();
        var file = Path.IsPathRooted(settings.StoreFile) ? settings.StoreFile : Path.Combine(env.ContentRootPath, settings.StoreFile);
        // Backed up at each good start, so a store file that cannot be opened comes back from the last good one.
        var db = BackendDatabase.Open(file, warning => log.LogWarning("{Warning}", warning), keepBackup: true);
        var seeded = new CloudTree(new JsonTreeStore(db)).SeedAdminData(JsonNode.Parse(DataFiles.ReadText(DataFiles.AdminData))!);
        log.LogInformation("Store {File} open{Restored}{Seeded}", db.FilePath,
            db.RestoredBackupTime is { } taken ? $", restored from the backup taken at {taken:yyyy-MM-dd HH:mm:ss} UTC" : "",
            seeded ? ", operators' data written" : "");
        return db;
    }

    /// <summary>On SIGTERM every member is told the server goes away, then its connection is closed.</summary>
    private static void TellMembersGoodbye(WebApplication app)
    {
        var all = app.Services.GetRequiredService<RoomMembers>().All;
        RoomMembers.SendAwayAsync(all, "ServerShutdown").GetAwaiter().GetResult();
        app.Logger.LogInformation("Server stopping: {Count} room connections told", all.Count);
    }
}
