using VaultKnights.App;
using VaultKnights.Engine;
using VaultKnights.Game.Board;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Server.Tests.Rooms;

/// <summary>
/// The game's own two-phone match, played through the real server: sign-ins, profiles and rooms over HTTP
/// and SignalR, the lockstep check after every settled action.
/// </summary>
public sealed class RemoteMatchTests : IAsyncLifetime
{
    private const string TakeOver = "The opponent left the room: the computer plays its side.";

    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private SimulatedMatch Match(int seed)
    {
        var match = new SimulatedMatch(seed, services: new ServerMatchServices(_server.Address));
        foreach (var phone in new[] { match.A, match.B }) phone.Device.RethrowFaults = true;
        match.SignIn();
        match.Matchmake();
        return match;
    }

    private static (SimulatedPhone Master, SimulatedPhone Guest) Sides(SimulatedMatch match) =>
        match.A.Handler!.IsMatchMaster ? (match.A, match.B) : (match.B, match.A);

    private static string Log(SimulatedPhone phone) => $"{phone.Device.Name}:\n" + string.Join("\n", phone.Device.Log.Texts.TakeLast(40));

    [Theory]
    [InlineData(3)] // the first master keeps its role
    [InlineData(1)] // the first master hands its role over with the sides' values swapped
    public void A_whole_match_through_the_server_stays_in_step_and_both_phones_agree_on_the_end(int seed)
    {
        using var match = Match(seed);
        var result = match.Play();

        Assert.True(result.IsSound, $"{result.Failure}{result.Desync}\n{Log(match.A)}\n{Log(match.B)}");
        Assert.True(match.A.IsMatchOver && match.B.IsMatchOver);
        Assert.DoesNotContain(_server.Log.Lines, l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Warning && l.Text.Contains("refused"));
    }

    [Fact]
    public void The_first_master_hands_its_role_over_in_one_of_the_seeds()
    {
        var handedOver = new[] { 1, 2, 3, 4 }.Any(seed =>
        {
            using var match = Match(seed);
            return Sides(match).Master == match.B; // A opened the room and was its first master
        });
        Assert.True(handedOver);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_phone_left_behind_mid_match_finishes_it_against_the_computer(bool masterLeaves)
    {
        using var match = Match(3);
        var (master, guest) = Sides(match);
        Assert.True(match.Clock.RunUntil(() => master.Handler!.IsPlayerTurn && guest.Handler!.IsPlaying == false, 60));
        var (leaver, stays) = masterLeaves ? (master, guest) : (guest, master);
        leaver.Rooms.LeaveRoom();

        Assert.True(match.Clock.RunUntil(() => stays.Device.Log.Contains(TakeOver), 2), Log(stays));
        Assert.True(stays.Handler!.IsAI);
        Assert.True(stays.Device.Get<ElementsController>()!.IsMasterClient);
        Assert.True(match.Clock.RunUntil(() => stays.IsMatchOver, 900), Log(stays));
    }

    [Fact]
    public async Task With_the_server_stopped_mid_match_both_phones_see_the_notice_and_play_on_against_the_computer()
    {
        using var match = Match(4);
        var (master, guest) = Sides(match);
        Assert.True(match.Clock.RunUntil(() => guest.Handler!.IsPlayerTurn, 120));
        await _server.StopAsync();

        foreach (var phone in new[] { master, guest })
        {
            Assert.True(match.Clock.RunUntil(() => phone.Device.Log.Contains("Disconnected from the room service: ServerShutdown"), 2), Log(phone));
        }
        Assert.Contains(_server.Log.Lines, l => l.Text.Contains("Server stopping: 2 room connections told"));
        // the turn change never comes: each phone's watch shows the notice, then the computer takes the other side
        Assert.True(match.Clock.RunUntil(() => master.Handler!.IsAI && guest.Handler!.IsAI, 60), Log(master) + "\n" + Log(guest));
        foreach (var phone in new[] { master, guest })
            Assert.True(match.Clock.RunUntil(() => phone.IsMatchOver, 900), Log(phone));
        Assert.True(guest.Device.Get<InGameUI_Controller>() != null);
    }
}
