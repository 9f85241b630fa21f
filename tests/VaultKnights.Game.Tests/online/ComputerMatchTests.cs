/*
 * Covers the two ways into a match against the computer: waiting alone in a searched room, and
 * pressing the practice button. The inherited fixture starts one or more players, each with a name
 * and rating, on a shared room registry and clock. Tests press the lobby buttons, run the clock
 * until the Main scene loads and then inspect the room on the device and in the registry. Two
 * further tests make sure that a human opponent or a failed practice room leads to an ordinary
 * match.
 */
using VaultKnights.Game.Online;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Game.Tests.Online;

public sealed class ComputerMatchTests : MatchmakingTests
{
    /// <summary>
    /// The computer's profile keys: expected on the device after a practice start, and absent from
    /// the registry's copy after a lone wait.
    /// </summary>
    private static readonly string[] ComputerKeys = ["G_Knight", "G_KnightLV", "G_Name", "G_Level", "G_Item", "G_Rating"];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_creator_left_alone_for_eight_to_eleven_seconds_plays_the_computer_in_a_closed_room(int seed)
    {
        var f = Start(("Ann", 1000), ("Bo", 1000));
        var (ann, bo) = (f.Players[0], f.Players[1]);
        ann.Device.Seed(seed);
        double joinedAt = 0;
        // The wait is measured from entering the room, not from pressing the button, so the time
        // taken to join does not count.
        ann.Rooms.JoinedRoom += () => joinedAt = ann.Device.Time.UnscaledTime;
        ann.Do(n => n.MatchBtn());

        Assert.True(f.RunUntil(() => ann.Lobby.Has("FadeIn"), 13));
        var waited = ann.Lobby.Calls.First(c => c.Call == "FadeIn").At - joinedAt;
        Assert.InRange(waited, 8 - 0.02, 11 + 0.02);
        // One decimal is compared, so a wait of 9.02 s passes as 9 while 9.3 s fails.
        Assert.Equal(Math.Round(waited), waited, 1); // a whole number of seconds
        Assert.True(f.RunUntil(() => ann.Scene == "Main", 2));

        var room = ann.Rooms.CurrentRoom!;
        Assert.Equal(1, room.MaxPlayers);
        Assert.False(room.IsVisible);
        Assert.True(ann.Rooms.IsMasterClient);
        Assert.Contains(room.Properties["G_Name"].AsString(), ComputerNames.AINameSet);
        Assert.Equal(RoomValue.Of("None"), room.Properties["G_Item"]);
        // The stake is taken against the computer's rating as against a human's.
        var (win, lose) = RatingStake.Compute(1000, room.Properties["G_Rating"].AsInt());
        Assert.Equal((win, lose), (ann.Network.WinRatingValue, ann.Network.LoseRatingValue));
        // The computer's profile stays on this device: the service's copy never had it.
        Assert.All(ComputerKeys, k => Assert.False(f.Registry.FindRoom(room.Name)!.Properties.ContainsKey(k), k));

        // Nobody can join a room that turned into a computer match.
        f.Search(bo);
        Assert.NotEqual(room.Name, bo.Rooms.CurrentRoom!.Name);
    }

    [Fact]
    public void A_human_who_joins_during_the_wait_turns_the_room_into_an_ordinary_match()
    {
        var f = Start(("Ann", 1000), ("Bo", 1100));
        var (ann, bo) = (f.Players[0], f.Players[1]);
        f.Search(ann);
        f.Clock.RunFor(6);

        bo.Do(n => n.MatchBtn());
        Assert.True(f.RunUntil(() => ann.Scene == "Main" && bo.Scene == "Main", 5));
        f.Clock.RunFor(10); // past the longest wait: it must have been stopped

        Assert.All(f.Players, p =>
        {
            Assert.Equal(2, p.Rooms.CurrentRoom!.PlayerCount);
            Assert.Equal(2, p.Rooms.CurrentRoom.MaxPlayers);
            // A single FadeIn shows that the match started once; a computer wait still running
            // would have started it again.
            Assert.Single(p.Lobby.Calls, c => c.Call == "FadeIn");
            Assert.False(p.Network.IsAI);
        });
        // Sorting the names leaves open which player became master.
        var names = new[] { ann.Prop("M_Name").AsString(), ann.Prop("G_Name").AsString() };
        Assert.Equal(new[] { "Ann", "Bo" }, names.Order());
        Assert.Equal(ann.Rooms.CurrentRoom!.Properties, bo.Rooms.CurrentRoom!.Properties);
    }

    [Fact]
    public void The_practice_button_opens_a_room_of_one_and_starts_a_computer_match_at_once()
    {
        var f = Start(("Ann", 20));
        var ann = f.Players[0];

        ann.Do(n => n.AIMatchBtn());
        Assert.True(f.RunUntil(() => ann.Scene == "Main", 2));

        var room = ann.Rooms.CurrentRoom!;
        Assert.StartsWith("AIRoom", room.Name);
        Assert.Equal(1, room.MaxPlayers);
        Assert.False(room.LobbyKeys.Any());
        Assert.All(ComputerKeys, k => Assert.True(room.Properties.ContainsKey(k), k));
        // The largest gain is a step of 4 times a factor of 9, so 36 above Ann's 20, and the
        // rating is held at 0 from below.
        Assert.InRange(room.Properties["G_Rating"].AsInt(), 0, 20 + 36);
        Assert.True(ann.Network.IsStart);
    }

    [Fact]
    public void A_practice_room_that_cannot_be_opened_does_not_turn_the_next_search_into_a_computer_match()
    {
        var f = Start(("Ann", 1000), ("Bo", 1000));
        var (ann, bo) = (f.Players[0], f.Players[1]);
        // Take the name the practice button's room will ask for, so it cannot be created.
        var other = new Services.Rooms.InProcessRoomService(f.Registry, new VaultKnights.Engine.Core.Device("taker"));
        other.Connect();
        other.CreateRoom("AIRoomTaken", new RoomOptions<RoomValue> { MaxPlayers = 1 });
        // The prefix AIRoom with this ending gives AIRoomTaken, the name already in use above.
        ann.Network.NewRoomName = prefix => prefix + "Taken";
        ann.Do(n => n.AIMatchBtn());
        f.Clock.StepFrames(2);
        Assert.False(ann.Rooms.InRoom);
        Assert.Contains(ann.Device.Log.Texts, t => t.StartsWith("Creating a room failed: NameInUse", StringComparison.Ordinal));

        // Ann searches on the same device straight after the failure. A leftover practice state
        // would start her match alone, so two players in the room prove that it is gone.
        f.Search(ann);
        bo.Do(n => n.MatchBtn());
        Assert.True(f.RunUntil(() => ann.Scene == "Main" && bo.Scene == "Main", 5));
        Assert.Equal(2, ann.Rooms.CurrentRoom!.PlayerCount);
    }
}
