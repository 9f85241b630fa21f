/*
 * Carries a room connection from HTTP handshake to close. Map puts the hub path behind token
 * authentication, and AcceptAsync then handles one request for as long as its socket lives. Its
 * objects are built in dependency order: the outbox writes to the socket, the registry session
 * reports to the outbox, and the member ties them together for the hub that answers the client's
 * calls.
 */
using Microsoft.AspNetCore.Authorization;
using Microsoft.Extensions.Options;
using VaultKnights.Protocol.Wire;
using VaultKnights.Server.Hosting;

namespace VaultKnights.Server.Rooms;

/// <summary>
/// Where clients connect to the room service: a signed-in WebSocket request at <see cref="RoomWire.HubPath"/>
/// naming the wire version it speaks. The connection becomes a member of the registry until it closes.
/// </summary>
public static class RoomEndpoint
{
    public static void Map(WebApplication app) =>
        app.Map(RoomWire.HubPath, AcceptAsync).RequireAuthorization(new AuthorizeAttribute { AuthenticationSchemes = TokenAuthentication.SchemeName });

    private static async Task AcceptAsync(HttpContext http)
    {
        var log = http.RequestServices.GetRequiredService<ILogger<RoomSocket>>();
        var account = TokenAuthentication.AccountOf(http.User)!;
        var version = http.Request.Query[RoomWire.VersionQuery].ToString();
        // Checked before the upgrade, while the refusal can still go out as a plain HTTP status
        // and header.
        if (version != RoomWire.Version.ToString())
        {
            log.LogWarning("Room connection of {Account} refused: wire version {Version}, this server speaks {Expected}", account, version, RoomWire.Version);
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            http.Response.Headers[RoomWire.RefusalHeader] = $"this server speaks room wire version {RoomWire.Version}, the game {version}: update the game";
            return;
        }
        if (!http.WebSockets.IsWebSocketRequest)
        {
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }

        var members = http.RequestServices.GetRequiredService<RoomMembers>();
        var settings = http.RequestServices.GetRequiredService<IOptions<ServerSettings>>().Value;
        var socket = new RoomSocket(await http.WebSockets.AcceptWebSocketAsync(), settings, log);
        var id = http.Connection.Id;
        // The outbox runs this at most once, on whichever thread queued the event that broke the
        // bound, possibly under a registry lock, so it must stay short.
        var outbox = new MemberOutbox(socket, log, behind =>
        {
            log.LogWarning("Room connection {Connection} of {Account} dropped: it fell {Behind} behind", id, account, behind);
            socket.Abort();
        }, settings.MaxBacklogBytes);
        // The batch closes before the member is built, so events queued by Connect are sent
        // without waiting for TryAdd.
        var member = new RoomMember(id, account, TokenAuthentication.TokenDigestOf(http.User)!, DeliveryBatch.Run(() => members.Registry.Connect(outbox, account)), outbox, socket.CloseAsync);
        members.TryAdd(member);
        log.LogInformation("Room connection {Connection} opened by {Account}", id, account);
        try
        {
            // Awaited because ASP.NET Core ends the WebSocket when the request handler returns.
            // ClusterMatchmaker is optional: when none is registered, RoomHub gets null and uses
            // the member's own session.
            await socket.RunAsync(member, new RoomHub(member, http.RequestServices.GetRequiredService<RoomValueCheck>(), log, http.RequestServices.GetService<Cluster.ClusterMatchmaker>(),
                http.RequestServices.GetRequiredService<Records.RoomStreams>()));
        }
        finally
        {
            members.Remove(id);
            log.LogInformation("Room connection {Connection} of {Account} closed", id, account);
        }
    }
}
