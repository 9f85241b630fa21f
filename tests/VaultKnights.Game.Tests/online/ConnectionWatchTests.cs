/*
 * Drives two simulated players through a lost connection, a pause, emoji messages, leaving a match
 * and quitting, and checks what each device shows, logs and stores. Network and timer effects
 * arrive as the harness clock advances, so a test acts on a player, runs the clock and then
 * asserts. Tests that need an opponent in the room call Seat first; the connection tests use Ann
 * alone.
 */
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Tests.Online;

public sealed class ConnectionWatchTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no room or log carries over from
    /// one test to the next.
    /// </summary>
    private readonly MatchmakingHarness _f = new(("Ann", 1000), ("Bo", 1000));

    public void Dispose() => _f.Dispose();

    private Player Ann => _f.Players[0];
    private Player Bo => _f.Players[1];

    /// <summary>
    /// Ann searches first and so opens the room, which makes her actor 1, the sender number in the
    /// expected log lines. It returns once both devices see the pairing, without waiting for the
    /// match scene.
    /// </summary>
    private void Seat()
    {
        _f.Search(Ann);
        Bo.Do(n => n.MatchBtn());
        Assert.True(_f.RunUntil(() => Ann.Rooms.CurrentRoom?.PlayerCount == 2 && Bo.Rooms.InRoom, 2));
    }

    [Fact]
    public void A_lost_connection_shows_the_reconnect_popup_at_the_first_check_and_its_button_goes_back_to_loading()
    {
        Ann.Rooms.Disconnect();
        _f.Clock.Step(); // the disconnect is reported
        // The popup comes from a later check and not from the disconnect report, so it is still
        // absent here.
        Assert.Equal(0, Ann.Screen.Shown);
        _f.Clock.RunFor(0.12);
        Assert.Equal(1, Ann.Screen.Shown);
        _f.Clock.RunFor(3);
        Assert.Equal(1, Ann.Screen.Shown);

        Ann.Do(n => n.Reconection());
        _f.Clock.Step();
        Assert.Equal("Loading", Ann.Scene);
    }

    [Fact]
    public void Returning_from_a_pause_with_the_connection_up_ends_the_watch_silently()
    {
        Ann.Device.NotifyPause(true);
        Assert.True(Ann.Network.IsPause);
        Ann.Device.NotifyPause(false);
        _f.Clock.RunFor(2);
        Assert.Equal(0, Ann.Screen.Shown);
    }

    [Fact]
    public void A_connection_lost_during_the_good_checks_after_a_resume_still_shows_the_popup()
    {
        Ann.Device.NotifyPause(false);
        // The connection stays up for 0.5 after the resume, so the first good checks must not end
        // the watch.
        _f.Clock.RunFor(0.5);
        Ann.Rooms.Disconnect();
        _f.Clock.RunFor(0.3);
        Assert.Equal(1, Ann.Screen.Shown);
    }

    [Fact]
    public void An_emoji_reaches_the_opponents_view_and_a_malformed_one_is_dropped_with_a_warning()
    {
        Seat();
        Ann.Do(n => n.EmojiRPC(3));
        // Calling PV directly goes around EmojiRPC, so the bad arguments get as far as Bo's device
        // and are refused there.
        Ann.Network.PV.RPC("Emoji", CallTarget.Others, -1);
        Ann.Network.PV.RPC("Emoji", CallTarget.Others, "3");
        Ann.Network.PV.RPC("StartGame", CallTarget.Others);
        _f.Clock.StepFrames(2);

        Assert.Equal(new[] { 3 }, Bo.Screen.Emojis);
        Assert.Empty(Ann.Screen.Emojis);
        Assert.Contains("Dropped \"Emoji\" from 1: negative emoji number", Bo.Device.Log.Texts);
        Assert.Contains("Dropped \"Emoji\" from 1: argument 0 is String, not Int", Bo.Device.Log.Texts);
        Assert.Contains("Dropped \"StartGame\" from 1: 0 arguments instead of 1", Bo.Device.Log.Texts);
    }

    [Fact]
    public void Leaving_the_game_leaves_the_room_and_loads_the_lobby_and_the_other_hears_the_player_leave()
    {
        Seat();
        Assert.True(_f.RunUntil(() => Ann.Scene == "Main" && Bo.Scene == "Main", 5));
        RoomPlayer? left = null;
        Bo.Rooms.PlayerLeftRoom += p => left = p;

        Ann.Do(n => n.LeaveGame());
        _f.Clock.StepFrames(2);

        Assert.Equal("Lobby", Ann.Scene);
        Assert.False(Ann.Rooms.InRoom);
        Assert.Equal(new RoomPlayer(1), left);
        // Holds whether the start already gave Bo the role or he inherits it when Ann leaves.
        Assert.True(Bo.Rooms.IsMasterClient);
        Assert.Equal("Main", Bo.Scene);

        Bo.Do(n => n.OtherPlayerSleepAndLeaveRoom());
        _f.Clock.Step();
        Assert.False(Bo.Rooms.InRoom);
    }

    [Fact]
    public void Quitting_the_app_deletes_the_login_preference()
    {
        Ann.Device.Preferences.SetInt("Login", 1);
        Ann.Device.NotifyQuit();
        Assert.False(Ann.Device.Preferences.HasKey("Login"));
    }
}
