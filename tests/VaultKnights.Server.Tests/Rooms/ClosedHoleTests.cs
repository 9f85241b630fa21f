/*
 * Drives a real TestServer with RawClient connections that send calls a normal game would not, and
 * checks that the room's state and the other player stay unaffected. PlayerAsync makes a guest
 * with a known profile and SeatAsync puts two of them in one room; each test then misbehaves from
 * one seat. Outcomes are read from three places: the events each client recorded, the server's own
 * room registry, and its log. Calls are followed by SettleAsync, because a frame that has been
 * sent is not yet one that has been handled.
 */
using System.Net;
using VaultKnights.Backend.Rooms;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Protocol.Wire;
using VaultKnights.Server.Rooms;
using VaultKnights.Testing;

namespace VaultKnights.Server.Tests.Rooms;

/// <summary>
/// Ways a hostile client got round the room's rules: a signed-out token still playing, a knight's level claimed
/// before its knight, a guest reopening its master's room. Each is refused with a line in the log.
/// </summary>
public sealed class ClosedHoleTests : IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private RoomMembers Members => _server.Services.GetRequiredService<RoomMembers>();

    private static Dictionary<string, WireValue> Arena(int arena) => new() { ["arena"] = WireValue.From(arena) };

    /// <summary>A guest whose stored profile owns knight 2 at level 3 and knight 6 at level 1.</summary>
    private async Task<RawClient> PlayerAsync()
    {
        // The profile is seeded between signing in and connecting: the user id is needed to store
        // it, and it has to be in place before the player enters a room. The name takes the first
        // six characters of the id, so a shorter id would throw.
        var (user, token) = await RawClient.SignInAsync(_server);
        var profile = new UserData { UserName = "P" + user[..6], Rating = 1000 };
        profile.Knights[2].K_Level = 3;
        profile.Knights[6].K_Level = 1;
        _server.SeedProfile(user, profile);
        return await RawClient.ConnectAsync(_server, token, user);
    }

    /// <summary>
    /// Seats the guest through JoinRandom, which finds the room by its arena number, so no other
    /// joinable room on the same server may use that number. The master settles first so that the
    /// room exists before the guest looks for it, and again afterwards so that the guest's arrival
    /// is already among its events when a test begins.
    /// </summary>
    private static async Task<(RawClient Master, RawClient Guest)> SeatAsync(RawClient master, RawClient guest, string room, int arena)
    {
        await master.SendAsync(nameof(IRoomHub.Create), room, new WireRoomOptions(2, true, true, Arena(arena), ["arena"]));
        await master.SettleAsync();
        await guest.SendAsync(nameof(IRoomHub.JoinRandom), Arena(arena), 2);
        await guest.SettleAsync();
        await master.SettleAsync();
        Assert.True(guest.Received(nameof(IRoomHubClient.JoinedRoom)));
        return (master, guest);
    }

    [Fact]
    public async Task Signing_out_closes_the_tokens_room_connection_and_its_calls_reach_nobody()
    {
        var (master, guest) = await SeatAsync(await PlayerAsync(), await PlayerAsync(), "SignOut", 1);
        using var http = _server.Client(guest.Token);

        Assert.Equal(HttpStatusCode.NoContent, (await http.PostAsync("auth/signout", null)).StatusCode);
        // the connection is gone by the time sign-out answers; whatever still gets through is refused
        try
        {
            // Either send may throw because the socket is already closed, and that is as good a
            // result as a refusal, so the exception is swallowed. What counts is checked on the
            // master's side below.
            await guest.SendAsync(nameof(IRoomHub.Send), (int)CallTarget.Others, 7, "Emoji", new[] { WireValue.From(1) });
            await guest.SendAsync(nameof(IRoomHub.SetProperties), new Dictionary<string, WireValue> { ["G_Item"] = WireValue.From("Hammer") });
        }
        catch (System.Net.WebSockets.WebSocketException) { }
        // The client notices the close on its own receiving task, a little after the server acts,
        // so this polls for up to 200 times 10 ms, about two seconds.
        for (var i = 0; i < 200 && !guest.IsClosed; i++) await Task.Delay(10);
        // Flushes whatever the server had for the master; without it, the check that no call or
        // property change arrived could pass merely by looking too early.
        await master.SettleAsync();

        Assert.True(guest.IsClosed);
        Assert.Contains(guest.Events, e => e.Name == nameof(IRoomHubClient.Disconnected) && (string)e.Args[0]! == "SignedOut");
        Assert.Contains(master.Events, e => e.Name == nameof(IRoomHubClient.PlayerLeft));
        Assert.DoesNotContain(master.Events, e => e.Name is nameof(IRoomHubClient.CallReceived) or nameof(IRoomHubClient.PropertiesChanged));
        Assert.False(master.IsClosed);
        Assert.Equal(1, Members.Count);
        Assert.True(_server.Log.Contains("room connections of the token closed"));
        // Passing the old token keeps ConnectAsync from signing in afresh. Any exception type will
        // do, as only the failure to connect matters.
        await Assert.ThrowsAnyAsync<Exception>(() => RawClient.ConnectAsync(_server, guest.Token, guest.UserId));
    }

    /// <summary>Each step: the side's keys written in one call, and whether the server takes them.</summary>
    public static TheoryData<string, (string Key, int Value)[][], bool[]> KnightClaims => new()
    {
        { "the level before its knight", [[("KnightLV", 3)], [("Knight", 2)]], [false, true] },
        { "an unowned level before the knight", [[("KnightLV", 9)], [("Knight", 2)]], [false, true] },
        { "knight and level together", [[("Knight", 2), ("KnightLV", 3)]], [true] },
        { "knight and a higher level together", [[("Knight", 2), ("KnightLV", 9)]], [false] },
        { "the knight, then its level", [[("Knight", 2)], [("KnightLV", 3)]], [true, true] },
        { "the knight, then a higher level", [[("Knight", 2)], [("KnightLV", 9)]], [true, false] },
        { "a weaker knight slipped under a stronger one's level", [[("Knight", 2), ("KnightLV", 3)], [("Knight", 6)]], [true, false] },
        { "a knight the player does not own", [[("Knight", 5), ("KnightLV", 1)]], [false] },
    };

    /// <summary>
    /// The rows rest on the profile from PlayerAsync: knight 2 at level 3, knight 6 at level 1. In
    /// the "weaker knight" row, knight 2 with level 3 is accepted; writing knight 6 alone is then
    /// refused, because the level 3 still in the room would become a claim for a knight that is
    /// only at level 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(KnightClaims))]
    public async Task A_knights_level_is_checked_against_its_knight_whatever_order_they_come_in(string what, (string Key, int Value)[][] steps, bool[] accepted)
    {
        foreach (var side in new[] { RoomSides.MasterPrefix, RoomSides.GuestPrefix })
        {
            // Both rounds use the same arena number, which works because the first room is already
            // full with two players. String hash codes differ between processes in .NET, so the
            // room name can be worked out again below but not written down as a constant.
            var (master, guest) = await SeatAsync(await PlayerAsync(), await PlayerAsync(), $"Claim{what.GetHashCode()}{side}", 10 + what.Length);
            var writer = side == RoomSides.MasterPrefix ? master : guest;
            for (var i = 0; i < steps.Length; i++)
            {
                // Refusals from earlier steps stay in Events, so the step is judged by whether the
                // count grows, not by whether one is present.
                var before = writer.Events.Count(e => e.Name == nameof(IRoomHubClient.Refused));
                await writer.SendAsync(nameof(IRoomHub.SetProperties), steps[i].ToDictionary(s => side + s.Key, s => WireValue.From(s.Value)));
                await writer.SettleAsync();
                var refused = writer.Events.Count(e => e.Name == nameof(IRoomHubClient.Refused)) > before;
                Assert.True(accepted[i] != refused, $"{what}, {side} step {i}: " + string.Join("; ", writer.Events.Where(e => e.Name == nameof(IRoomHubClient.Refused)).Select(e => e.Args[1])));
            }
            var room = Members.Registry.FindRoom($"Claim{what.GetHashCode()}{side}")!;
            // Skipped when either key is missing, as after "the knight, then a higher level",
            // where only the knight was accepted.
            if (room.Properties.TryGetValue(side + "KnightLV", out var level) && room.Properties.TryGetValue(side + "Knight", out var knight))
                Assert.Equal(knight.Int == 2 ? 3 : 1, level.Int); // what the room holds is always a pair the profile has
        }
        // Checked once after both sides, as they share one log: the line must be there if some
        // step was refused and absent if all were accepted.
        Assert.Equal(accepted.Contains(false), _server.Log.Contains("Room call SetProperties"));
    }

    public static TheoryData<string, bool?, bool?, int?> StateChanges => new()
    {
        { "reopen", true, true, null },
        { "show", true, null, null },
        { "grow", null, null, 3 },
    };

    [Theory]
    [MemberData(nameof(StateChanges))]
    public async Task Only_the_master_changes_whether_its_room_is_open_visible_or_how_large(string what, bool? visible, bool? open, int? size)
    {
        var (master, guest) = await SeatAsync(await PlayerAsync(), await PlayerAsync(), "State" + what, 20 + what.Length);
        // Hidden and closed first, so that the guest's request, had it been obeyed, would show as
        // a change in the room.
        await master.SendAsync(nameof(IRoomHub.SetRoomState), false, false, null);
        await master.SettleAsync();

        await guest.SendAsync(nameof(IRoomHub.SetRoomState), visible, open, size);
        await guest.SettleAsync();
        var third = await PlayerAsync();
        await third.SendAsync(nameof(IRoomHub.JoinRandom), Arena(20 + what.Length), 0);
        await third.SettleAsync();

        Assert.Contains(guest.Events, e => e.Name == nameof(IRoomHubClient.Refused) && ((string)e.Args[1]!).Contains("master"));
        Assert.Contains(third.Events, e => e.Name == nameof(IRoomHubClient.JoinRandomFailed));
        var room = Members.Registry.FindRoom("State" + what)!;
        // Reads the server's own room, so a refusal that was announced but still applied would
        // fail: it must remain hidden, closed, and sized for two with two seated.
        Assert.Equal((false, false, 2, 2), (room.IsVisible, room.IsOpen, room.MaxPlayers, room.Actors.Count));
        Assert.True(_server.Log.Contains("not its master"));
    }
}
