/*
 * Opens a room socket with an older wire version and checks that the handshake itself is turned
 * down, with status 400 and a header that names the version wanted. The player signs in first, so
 * a missing token cannot be the cause of the refusal.
 */
using System.Net;
using System.Net.WebSockets;
using VaultKnights.Protocol.Wire;
using VaultKnights.Testing;

namespace VaultKnights.Server.Tests.Rooms;

/// <summary>A game that speaks an older room wire than the server is told why it cannot connect.</summary>
public sealed class WireVersionTests : IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Theory]
    [InlineData(RoomWire.Version - 1)]
    [InlineData(1)]
    public async Task An_older_wire_is_refused_with_a_reason_that_says_to_update_the_game(int version)
    {
        var (_, token) = await RawClient.SignInAsync(_server);
        using var socket = new ClientWebSocket();
        // Without this option the client keeps neither the status nor the headers of a failed
        // handshake, and the asserts after it would have nothing to read.
        socket.Options.CollectHttpResponseDetails = true;
        socket.Options.SetRequestHeader("Authorization", $"Bearer {token}");

        await Assert.ThrowsAsync<WebSocketException>(() => socket.ConnectAsync(RoomWire.SocketAddress(_server.Address, version), CancellationToken.None));

        Assert.Equal(HttpStatusCode.BadRequest, socket.HttpStatusCode);
        var reason = Assert.Single(socket.HttpResponseHeaders![RoomWire.RefusalHeader]);
        Assert.Contains($"version {RoomWire.Version}", reason);
        Assert.Contains("update the game", reason);
    }
}
