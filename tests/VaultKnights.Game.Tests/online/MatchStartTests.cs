/*
 * Follows a match from the moment two players share a room to the loaded scene: the roles are
 * settled, each device takes its rating stake, and the scene loads about a second later. Matched
 * brings both players that far, and the tests then check the stake, replay start messages or write
 * room values. Others stop earlier, with unusable or missing values, and expect no stake and no
 * match. The master role can change hands during the start, so tests that depend on it look up who
 * holds it and do not assume Ann.
 */
using VaultKnights.Game.Online;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Tests.Online;

public sealed class MatchStartTests : MatchmakingTests
{
    /// <summary>Ann opens a room, Bo joins it; both are taken into the match scene.</summary>
    private MatchmakingHarness Matched(int annRating, int boRating, int seed = 0)
    {
        var f = Start(("Ann", annRating), ("Bo", boRating));
        // Only the device of Ann, who opens the room, is seeded, and this happens before the
        // search so that the start draws from the chosen seed.
        f.Players[0].Device.Seed(seed);
        f.Search(f.Players[0]);
        f.Players[1].Do(n => n.MatchBtn());
        Assert.True(f.RunUntil(() => f.Players.All(p => p.Scene == "Main"), 5));
        return f;
    }

    /// <summary>
    /// The two stakes add up to 60 in each row, and the lower-rated player stands to gain more.
    /// With 1000 against 1100, Ann can win 38 or lose 22, and Bo the reverse.
    /// </summary>
    [Theory]
    [InlineData(1000, 1100, 38, 22)]
    [InlineData(1000, 1240, 40, 20)]
    [InlineData(1000, 1000, 30, 30)]
    public void Each_device_takes_its_own_stake_at_once_and_saves_the_loss(int annRating, int boRating, int annWin, int annLose)
    {
        var f = Matched(annRating, boRating);
        var (ann, bo) = (f.Players[0], f.Players[1]);
        ann.Phone.Settle();
        bo.Phone.Settle();

        Assert.Equal((annWin, annLose), (ann.Network.WinRatingValue, ann.Network.LoseRatingValue));
        Assert.Equal((annLose, annWin), (bo.Network.WinRatingValue, bo.Network.LoseRatingValue));
        // The loss is booked at the start, before any result: Ann goes from 1000 to 978 and Bo
        // from 1100 to 1062.
        Assert.Equal(annRating - annLose, ann.Phone.Data.User_Data.Rating);
        Assert.Equal(boRating - annWin, bo.Phone.Data.User_Data.Rating);
        // Reads the stored node as JSON text, which shows that the loss reached the database and
        // not only the copy on the phone.
        Assert.Equal((annRating - annLose).ToString(), f.World.Stored($"{ann.Phone.UserNode}/Rating")!.ToJsonString());
        Assert.Contains("EarlySaveRatingData Success", bo.Phone.Log.Texts);
        Assert.True(ann.Lobby.Has("FadeIn") && bo.Lobby.Has("FadeIn"));
        Assert.All(f.Players, p => Assert.Empty(p.Phone.Errors));
    }

    [Fact]
    public void Start_calls_from_the_wrong_player_or_repeated_are_dropped_and_the_rating_is_taken_once()
    {
        var f = Matched(1000, 1000);
        // The start may have moved the role to Bo, so it is read from the room.
        var (master, guest) = f.Players[0].Rooms.IsMasterClient ? (f.Players[0], f.Players[1]) : (f.Players[1], f.Players[0]);

        guest.Network.PV.RPC("SaveRating", CallTarget.All);
        // This sender is entitled to the call, so it gets past the sender rule and is stopped only
        // because the stake of this room has been taken.
        master.Network.PV.RPC("SaveRating", CallTarget.All);
        master.Network.PV.RPC("StartGame", CallTarget.Others, true);
        f.Clock.StepFrames(2);

        // 1000 - 30 = 970; a second stake would leave 940.
        Assert.All(f.Players, p => Assert.Equal(970, p.Phone.Data.User_Data.Rating));
        Assert.Contains($"Dropped \"SaveRating\" from {guest.Rooms.LocalPlayer!.Value.ActorNumber}: not sent by the master", master.Device.Log.Texts);
        Assert.Contains($"Dropped \"SaveRating\" from {master.Rooms.LocalPlayer!.Value.ActorNumber}: the stake of this room is already taken", guest.Device.Log.Texts);
        Assert.Contains($"Dropped \"StartGame\" from {master.Rooms.LocalPlayer!.Value.ActorNumber}: sent by the master", guest.Device.Log.Texts);
    }

    [Fact]
    public void A_match_starts_once_per_room_so_a_replayed_start_neither_reloads_it_nor_moves_the_role_nor_stakes_again()
    {
        var f = Matched(1000, 1000);
        var (master, guest) = f.Players[0].Rooms.IsMasterClient ? (f.Players[0], f.Players[1]) : (f.Players[1], f.Players[0]);
        var loads = 0;
        // Attached after Matched has loaded the scene, so the count starts at zero and any reload
        // shows.
        foreach (var p in f.Players) p.Device.Scenes.SceneLoaded += _ => loads++;
        var guestActor = guest.Rooms.LocalPlayer!.Value.ActorNumber;

        guest.Network.PV.RPC("StartGame", CallTarget.All, true);
        guest.Network.PV.RPC("StartGame", CallTarget.Others, false);
        f.Clock.StepFrames(90);

        Assert.Equal(0, loads);
        Assert.True(master.Rooms.IsMasterClient);
        Assert.All(f.Players, p => Assert.Equal(970, p.Phone.Data.User_Data.Rating));
        Assert.Contains($"Dropped \"StartGame\" from {guestActor}: the match of this room has already started", master.Device.Log.Texts);
        // Whether the role was handed over before or not, this is no hand-over to take.
        Assert.Single(master.Device.Log.Texts, t => t == $"Dropped \"StartGame\" from {guestActor}: this device was not handed the master role"
            || t == $"Dropped \"StartGame\" from {guestActor}: the master role has already been handed over");
    }

    /// <summary>
    /// Columns are the room key, the value written and the problem text expected in the log. The
    /// values cover a wrong kind, numbers just past a limit such as 8 for 0..7, very large numbers,
    /// and names that are empty or one character too long. The rating has a lower limit only, hence
    /// "0..".
    /// </summary>
    public static TheoryData<string, RoomValue, string> UnusableValues => new()
    {
        { "G_Knight", "x", "\"G_Knight\" is of kind String, not Int" },
        { "G_Knight", float.NaN, "\"G_Knight\" is of kind Float, not Int" },
        { "G_Knight", 8, "\"G_Knight\" is 8, outside 0..7" },
        { "G_KnightLV", 1_000_000, "\"G_KnightLV\" is 1000000, outside 1..10" },
        { "G_KnightLV", int.MaxValue, "\"G_KnightLV\" is 2147483647, outside 1..10" },
        { "G_Level", 14, "\"G_Level\" is 14, outside 1..13" },
        { "G_Rating", "x", "\"G_Rating\" is of kind String, not Int" },
        { "G_Rating", -1, "\"G_Rating\" is -1, outside 0.." },
        { "G_Name", new string('n', 21), "\"G_Name\" has 21 characters, outside 1..20" },
        { "G_Name", "", "\"G_Name\" has 0 characters, outside 1..20" },
    };

    /// <summary>The guest publishes one unusable value of its own before it announces itself.</summary>
    [Theory]
    [MemberData(nameof(UnusableValues))]
    public void A_match_whose_values_are_unusable_does_not_start_takes_no_stake_and_tells_the_player(string key, RoomValue value, string problem)
    {
        var f = Start(("Ann", 1000), ("Bo", 1000));
        var (ann, bo) = (f.Players[0], f.Players[1]);
        f.Search(ann);
        bo.Rooms.JoinedRoom += () => bo.Rooms.SetRoomProperties(new Dictionary<string, RoomValue> { [key] = value });
        bo.Do(n => n.MatchBtn());
        // A refused start offers no success to wait for, so a fixed number of frames passes before
        // the checks.
        f.Clock.StepFrames(180);

        // Both devices must refuse, though only the guest's value is bad; otherwise one player
        // would lose rating for a match the other never enters.
        Assert.All(f.Players, p =>
        {
            Assert.Equal(1000, p.Phone.Data.User_Data.Rating);
            Assert.NotEqual("Main", p.Scene);
            Assert.False(p.Rooms.InRoom);
            Assert.True(p.Lobby.Has("ShowMatchRefused"));
            Assert.False(p.Lobby.Has("FadeIn"));
            Assert.Contains($"The match cannot start: {problem}.", p.Device.Log.Texts);
        });
    }

    [Fact]
    public void The_match_plays_on_the_values_the_stake_was_taken_on_whatever_a_player_writes_under_its_own_keys_later()
    {
        var f = Matched(1000, 1000);
        var guest = f.Players[0].Rooms.IsMasterClient ? f.Players[1] : f.Players[0];
        // The guest writes under its own G_ keys, so the ownership rule does not stand in the way;
        // the match has to hold on to the earlier values itself.
        guest.Rooms.SetRoomProperties(new Dictionary<string, RoomValue> { ["G_KnightLV"] = 1_000_000, ["G_Knight"] = "x" });
        f.Clock.StepFrames(2);

        Assert.All(f.Players, p =>
        {
            using var _ = p.Device.Enter();
            var room = OnlineMatchRoom.Open(p.Device, p.Rooms, _ => { }, () => { }, () => { });
            Assert.NotNull(room);
            // The opened room shows the setup kept by the player's network object, not the live
            // room properties the guest has just tried to change.
            Assert.Equal(p.Network.Setup!.ToProperties(), room.CustomProperties);
            Assert.InRange((int)room.CustomProperties["G_KnightLV"]!, 1, 10);
            room.Dispose();
        });
    }

    [Fact]
    public void A_match_scene_reached_without_a_stake_on_unusable_values_is_refused()
    {
        var f = Start(("Ann", 1000), ("Bo", 1000));
        var ann = f.Players[0];
        f.Search(ann);
        f.Clock.StepFrames(2); // the room holds Ann's values, and no guest's

        // Open reports the refusal by returning null. The frames that follow let Ann's exit from
        // the room complete before it is checked.
        using (ann.Device.Enter()) Assert.Null(OnlineMatchRoom.Open(ann.Device, ann.Rooms, _ => { }, () => { }, () => { }));
        f.Clock.StepFrames(2);

        Assert.Contains("The match cannot start: the room has no \"G_Name\".", ann.Device.Log.Texts);
        Assert.False(ann.Rooms.InRoom);
        Assert.True(ann.Lobby.Has("ShowMatchRefused"));
        Assert.Equal(1000, ann.Phone.Data.User_Data.Rating);
    }

    [Fact]
    public void A_member_cannot_overwrite_the_other_sides_values()
    {
        var f = Matched(1000, 1200);
        var (master, guest) = f.Players[0].Rooms.IsMasterClient ? (f.Players[0], f.Players[1]) : (f.Players[1], f.Players[0]);
        // Taken before the writes, because either 1000 or 1200 can stand under M_ depending on who
        // became master.
        var masterRating = master.Prop("M_Rating");

        // Each side writes under the other's prefix: the guest under M_, the master under G_. The
        // ratings must stay as they were on both copies.
        guest.Rooms.SetRoomProperties(new Dictionary<string, RoomValue> { ["M_Rating"] = 0, ["M_KnightLV"] = 10 });
        master.Rooms.SetRoomProperties(new Dictionary<string, RoomValue> { ["G_Rating"] = 0 });
        f.Clock.StepFrames(2);

        Assert.All(f.Players, p => Assert.Equal(masterRating, p.Prop("M_Rating")));
        Assert.All(f.Players, p => Assert.NotEqual(RoomValue.Of(0), p.Prop("G_Rating")));
        Assert.Contains("Room service: SetRoomProperties refused (not in a room, or not allowed).", guest.Device.Log.Texts);
    }

    [Fact]
    public void The_master_hands_over_about_half_the_time_and_the_new_master_reads_its_own_values_under_M()
    {
        var handedOver = new HashSet<bool>();
        // Tries up to 40 seeds and stops once both outcomes have been seen. At even odds, 40 equal
        // outcomes in a row have a chance of 1 in 2^39.
        for (var seed = 0; seed < 40 && handedOver.Count < 2; seed++)
        {
            var f = Matched(1000, 1300, seed);
            var (ann, bo) = (f.Players[0], f.Players[1]);
            var master = ann.Rooms.IsMasterClient ? ann : bo;
            var guest = master == ann ? bo : ann;
            // Ann opens the room and is its first master, so Bo as master means the role was
            // handed over.
            handedOver.Add(master == bo);

            Assert.True(master.Rooms.IsMasterClient && !guest.Rooms.IsMasterClient);
            foreach (var copy in new[] { master, guest })
            {
                Assert.Equal(RoomValue.Of(master.Name), copy.Prop("M_Name"));
                Assert.Equal(RoomValue.Of(guest.Name), copy.Prop("G_Name"));
                // The prefix follows the final role, not the order of arrival. After a hand-over
                // to Bo, M_Rating is 1300 and G_Rating is 1000 on both devices.
                Assert.Equal(RoomValue.Of(master == ann ? 1000 : 1300), copy.Prop("M_Rating"));
                Assert.Equal(RoomValue.Of(guest == ann ? 1000 : 1300), copy.Prop("G_Rating"));
                foreach (var key in new[] { "M_Knight", "M_KnightLV", "M_Level", "M_Item", "G_Knight", "G_KnightLV", "G_Level", "G_Item" })
                    Assert.True(copy.Rooms.CurrentRoom!.Properties.ContainsKey(key), key);
            }
            var (mElem, gElem) = (master.Prop("M_Elem").AsInt(), master.Prop("G_Elem").AsInt());
            Assert.InRange(mElem, 0, 4);
            Assert.InRange(gElem, 0, 4);
            // The two sides must never draw the same element, so a valid range alone is not
            // enough.
            Assert.NotEqual(mElem, gElem);
            Assert.False(master.Rooms.CurrentRoom!.IsVisible);
        }
        Assert.Equal(2, handedOver.Count);
    }

    [Fact]
    public void The_match_scene_follows_the_stake_by_one_second_on_both_devices()
    {
        var f = Start(("Ann", 1000), ("Bo", 1000));
        var loadedAt = new Dictionary<string, double>();
        // Attached before the search so the load cannot be missed. Each time is read from the
        // loading player's own device, the clock its gap is measured on.
        foreach (var p in f.Players) p.Device.Scenes.SceneLoaded += s => loadedAt[p.Name] = p.Device.Time.UnscaledTime;
        f.Search(f.Players[0]);
        f.Players[1].Do(n => n.MatchBtn());
        Assert.True(f.RunUntil(() => loadedAt.Count == 2, 5));

        Assert.All(f.Players, p =>
        {
            // Single also proves that the lobby faded just once. The fade marks the stake, and the
            // window from 0.95 to 1.1 leaves room for the one-second delay to land on a frame.
            var staked = p.Lobby.Calls.Single(c => c.Call == "FadeIn").At;
            Assert.InRange(loadedAt[p.Name] - staked, 0.95, 1.1);
            Assert.Equal("Main", p.Scene);
            Assert.True(p.Network.IsStart);
            Assert.False(p.Network.IsAI);
            Assert.Equal(2, p.Rooms.CurrentRoom!.PlayerCount);
        });
    }
}
