/*
 * Exercises the room service with several devices in one process, all driven by the one clock of a
 * RoomHarness. A call on a room client brings no result by itself: f.Clock.Step runs a frame in
 * which results, events and remote calls reach the devices, so each test acts, steps and then
 * asserts. ConnectAll leaves the devices connected but outside a room; SeatAll puts them in one
 * room, with device 0 as master and actor numbers one above the device index. Handlers have to be
 * attached before the step that raises their event.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Testing;

namespace VaultKnights.Services.Tests.Rooms;

public class InProcessRoomServiceTests
{
    /// <summary>
    /// Lets tests write properties as pairs, with plain numbers and strings converted to RoomValue.
    /// A key given twice throws, as ToDictionary accepts no duplicates.
    /// </summary>
    private static Dictionary<string, RoomValue> Props(params (string Key, RoomValue Value)[] entries) =>
        entries.ToDictionary(e => e.Key, e => e.Value);

    [Fact]
    public void A_join_by_lobby_property_and_size_reaches_both_devices_on_their_own_next_frame()
    {
        var f = new RoomHarness();
        f.ConnectAll();
        var (a, b) = (f.Rooms[0], f.Rooms[1]);
        var entered = new List<string>();
        // Device.Current is read inside the handler, so the text tells whose frame raised the
        // event: actor 2 joined, but device 0 hears of it in its own frame.
        a.PlayerEnteredRoom += p => entered.Add($"{p.ActorNumber} on {Device.Current.Name}");
        a.CreateRoom("Room12", new RoomOptions<RoomValue> { MaxPlayers = 2, Properties = Props(("arena", 12)), LobbyKeys = ["arena"] });
        f.Clock.Step();

        // Arena 11 does not match the room's 12, so this join must fail. The handler may be
        // attached after the call because the failure only comes with the next step.
        b.JoinRandomRoom(Props(("arena", 11)), 2);
        string? failure = null;
        b.JoinRandomFailed += reason => failure = reason;
        f.Clock.Step();
        Assert.Equal("NoMatchFound", failure);

        b.JoinRandomRoom(Props(("arena", 12)), 2);
        Assert.False(b.InRoom); // nothing happens inside the call: the result comes with the frame
        f.Clock.Step();

        Assert.True(b.InRoom);
        Assert.False(b.IsMasterClient);
        Assert.True(a.IsMasterClient);
        Assert.Equal(new[] { "2 on device0" }, entered);
        Assert.Equal(2, b.CurrentRoom!.PlayerCount);
        Assert.Equal(RoomValue.Of(12), b.CurrentRoom.Properties["arena"]);
    }

    [Fact]
    public void Creating_a_room_under_a_used_name_reports_the_failure_and_leaves_the_device_outside()
    {
        var f = new RoomHarness();
        f.ConnectAll();
        f.Rooms[0].CreateRoom("Room5", new RoomOptions<RoomValue>());
        f.Clock.Step();
        string? failure = null;
        f.Rooms[1].CreateRoomFailed += reason => failure = reason;

        f.Rooms[1].CreateRoom("Room5", new RoomOptions<RoomValue>());
        f.Clock.Step();

        Assert.Equal("NameInUse", failure);
        Assert.False(f.Rooms[1].InRoom);
    }

    [Fact]
    public void Merged_updates_reach_every_copy_while_local_writes_stay_on_their_device()
    {
        var f = new RoomHarness();
        f.SeatAll();
        var (a, b) = (f.Rooms[0], f.Rooms[1]);

        a.SetRoomProperties(Props(("M_Name", "Ann"), ("M_Rating", 1000)));
        b.SetRoomProperties(Props(("G_Name", "Bo")));
        // A local write changes only this device's copy, so G_Item must be missing on b even after
        // two frames.
        a.SetLocalRoomProperties(Props(("G_Item", "None")));
        f.Clock.Step();
        // Only M_Rating is sent this time. M_Name must survive on both copies, which shows that an
        // update is merged and does not replace the whole set.
        a.SetRoomProperties(Props(("M_Rating", 1100)));
        f.Clock.Step();

        foreach (var copy in new[] { a.CurrentRoom!, b.CurrentRoom! })
        {
            Assert.Equal(RoomValue.Of("Ann"), copy.Properties["M_Name"]);
            Assert.Equal(RoomValue.Of("Bo"), copy.Properties["G_Name"]);
            Assert.Equal(RoomValue.Of(1100), copy.Properties["M_Rating"]);
        }
        Assert.Equal(RoomValue.Of("None"), a.CurrentRoom!.Properties["G_Item"]);
        Assert.False(b.CurrentRoom!.Properties.ContainsKey("G_Item"));
    }

    [Fact]
    public void Calls_reach_all_the_others_or_the_master_once_in_order_on_the_receivers_frame()
    {
        var f = new RoomHarness(3);
        f.SeatAll(3);
        // One probe per device, all with the default view id 2; that shared id is what links them,
        // so a call sent by one reaches its counterparts.
        var probes = f.Devices.Select(d => d.Create("view").AddComponent(new ViewProbe())).ToArray();

        probes[1].RPC("StartFade", CallTarget.All);
        probes[1].RPC("SwapAction", CallTarget.Others, 5, 7, -1, 0);
        probes[1].RPC("TurnCheck", CallTarget.MasterClient);
        // The array travels as a single argument, which is why it is printed in double brackets,
        // unlike the four separate numbers of SwapAction.
        probes[2].RPC("SetElem", CallTarget.Others, new[] { 3, 4, 1, 2 });
        // Even the sender's own copy of a call to All waits for the frame.
        Assert.All(probes, p => Assert.Empty(p.Received));
        f.Clock.Step();

        // The master, device 0, is addressed by all four calls. Device 1 misses its own SwapAction
        // and the TurnCheck, and device 2 misses the TurnCheck and its own SetElem.
        Assert.Equal(new[]
        {
            "StartFade from 2 [] on device0", "SwapAction from 2 [5,7,-1,0] on device0",
            "TurnCheck from 2 [] on device0", "SetElem from 3 [[3,4,1,2]] on device0",
        }, probes[0].Received);
        Assert.Equal(new[] { "StartFade from 2 [] on device1", "SetElem from 3 [[3,4,1,2]] on device1" }, probes[1].Received);
        Assert.Equal(new[] { "StartFade from 2 [] on device2", "SwapAction from 2 [5,7,-1,0] on device2" }, probes[2].Received);
        // Further frames would show a call that is delivered a second time.
        f.Clock.StepFrames(5);
        Assert.Equal(4, probes[0].Received.Count);
    }

    [Fact]
    public void A_call_for_a_view_this_device_lacks_is_dropped_with_a_warning()
    {
        var f = new RoomHarness();
        f.SeatAll();
        // View 9 exists on device 0 only, so the call arrives at device 1 with nothing there to
        // take it.
        f.Devices[0].Create("view").AddComponent(new ViewProbe { ViewId = 9 }).RPC("Skill", CallTarget.Others);
        f.Clock.Step();
        Assert.True(f.Devices[1].Log.Contains("Room call \"Skill\" for view 9 dropped: no such view on this device."));
    }

    [Fact]
    public void The_guest_follows_the_masters_scene_and_calls_sent_after_the_load_reach_the_new_scene()
    {
        // Each scene load creates a probe labelled with that scene, so a received text shows which
        // scene's probe handled the call.
        var f = new RoomHarness(onScene: d => d.Create("view").AddComponent(new ViewProbe { Label = d.Scenes.ActiveScene + ":" }));
        f.SeatAll();
        foreach (var d in f.Devices) d.Scenes.LoadNow("Lobby");

        // The level change goes out before the call, and the guest has to keep that order. If it
        // handled GuestSpawn first, the Lobby probe would take the call and the Main probe would
        // stay empty.
        f.Rooms[0].LoadLevel("Main");
        f.Devices[0].FindAll<ViewProbe>().Single().RPC("GuestSpawn", CallTarget.Others, 7);
        f.Clock.StepFrames(2);

        Assert.Equal("Main", f.Devices[1].Scenes.ActiveScene);
        var guestView = f.Devices[1].FindAll<ViewProbe>().Single();
        Assert.Equal(new[] { "Main:GuestSpawn from 1 [7] on device1" }, guestView.Received);
        Assert.Equal("Main", f.Devices[0].Scenes.ActiveScene);
    }

    [Fact]
    public void When_the_master_leaves_the_guest_hears_it_and_becomes_master()
    {
        var f = new RoomHarness();
        f.SeatAll();
        var (a, b) = (f.Rooms[0], f.Rooms[1]);
        // Handlers of both devices write to one list, so the order across devices is checked too:
        // the leaver first, then the departure, then the new master.
        var heard = new List<string>();
        b.PlayerLeftRoom += p => heard.Add($"left {p.ActorNumber}");
        b.MasterClientSwitched += p => heard.Add($"master {p.ActorNumber}");
        a.LeftRoom += () => heard.Add("a left");

        a.LeaveRoom();
        f.Clock.Step();

        Assert.Equal(new[] { "a left", "left 1", "master 2" }, heard);
        Assert.True(b.IsMasterClient);
        Assert.Equal(1, b.CurrentRoom!.PlayerCount);
        Assert.False(a.InRoom);
    }

    [Fact]
    public void A_disconnect_clears_the_devices_state_and_the_other_sees_the_player_leave()
    {
        var f = new RoomHarness();
        f.SeatAll();
        var (a, b) = (f.Rooms[0], f.Rooms[1]);
        string? reason = null;
        RoomPlayer? left = null;
        a.Disconnected += r => reason = r;
        b.PlayerLeftRoom += p => left = p;

        a.Disconnect();
        f.Clock.Step();

        Assert.Equal("DisconnectByClientLogic", reason);
        Assert.False(a.IsConnectedAndReady);
        Assert.False(a.InRoom);
        // RoomPlayer compares by value, so a new one with actor number 1 equals the player that b
        // saw leave.
        Assert.Equal(new RoomPlayer(1), left);
        Assert.True(b.IsMasterClient);

        a.Connect();
        f.Clock.Step();
        Assert.True(a.IsConnectedAndReady);
    }

    [Fact]
    public void Reconnecting_in_the_same_frame_as_a_disconnect_gives_a_fresh_session()
    {
        var f = new RoomHarness();
        f.SeatAll();
        var a = f.Rooms[0];

        // Both calls come before any step, so the disconnect must not wipe out the connection
        // asked for after it, and the old seat must not carry over into the new session.
        a.Disconnect();
        a.Connect();
        f.Clock.Step();

        Assert.True(a.IsConnectedAndReady);
        Assert.False(a.InRoom);
        // Creating a room proves that the new session works and does not merely report itself as
        // ready.
        a.CreateRoom("Again", new RoomOptions<RoomValue>());
        f.Clock.Step();
        Assert.Equal("Again", a.CurrentRoom!.Name);
    }
}
