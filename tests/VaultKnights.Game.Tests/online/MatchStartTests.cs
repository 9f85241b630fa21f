using VaultKnights.Game.Online;
using VaultKnights.Game.Platform.Rooms;

namespace VaultKnights.Game.Tests.Online;

public sealed class MatchStartTests : MatchmakingTests
{
    /// <summary>Ann opens a room, Bo joins it; both are taken into the match scene.</summary>
    private MatchmakingFixture Matched(int annRating, int boRating, int seed = 0)
    {
        var f = Start(("Ann", annRating), ("Bo", boRating));
        f.Players[0].Device.Seed(seed);
        f.Search(f.Players[0]);
        f.Players[1].Do(n => n.MatchBtn());
        Assert.True(f.RunUntil(() => f.Players.All(p => p.Scene == "Main"), 5));
        return f;
    }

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
        Assert.Equal(annRating - annLose, ann.Phone.Data.User_Data.Rating);
        Assert.Equal(boRating - annWin, bo.Phone.Data.User_Data.Rating);
        Assert.Equal((annRating - annLose).ToString(), f.World.Stored($"{ann.Phone.UserNode}/Rating")!.ToJsonString());
        Assert.Contains("EarlySaveRatingData Success", bo.Phone.Log.Texts);
        Assert.True(ann.Lobby.Has("FadeIn") && bo.Lobby.Has("FadeIn"));
        Assert.All(f.Players, p => Assert.Empty(p.Phone.Errors));
    }

    [Fact]
    public void Start_calls_from_the_wrong_player_or_repeated_are_dropped_and_the_rating_is_taken_once()
    {
        var f = Matched(1000, 1000);
        var (master, guest) = f.Players[0].Rooms.IsMasterClient ? (f.Players[0], f.Players[1]) : (f.Players[1], f.Players[0]);

        guest.Network.PV.RPC("SaveRating", CallTarget.All);
        master.Network.PV.RPC("SaveRating", CallTarget.All);
        master.Network.PV.RPC("StartGame", CallTarget.Others, true);
        f.Clock.StepFrames(2);

        Assert.All(f.Players, p => Assert.Equal(970, p.Phone.Data.User_Data.Rating));
        Assert.Contains($"Dropped \"SaveRating\" from {guest.Rooms.LocalPlayer!.Value.ActorNumber}: not sent by the master", master.Device.Log.Texts);
        Assert.Contains($"Dropped \"SaveRating\" from {master.Rooms.LocalPlayer!.Value.ActorNumber}: the stake of this room is already taken", guest.Device.Log.Texts);
        Assert.Contains($"Dropped \"StartGame\" from {master.Rooms.LocalPlayer!.Value.ActorNumber}: sent by the master", guest.Device.Log.Texts);
    }

    [Fact]
    public void The_master_hands_over_about_half_the_time_and_the_new_master_reads_its_own_values_under_M()
    {
        var handedOver = new HashSet<bool>();
        for (var seed = 0; seed < 40 && handedOver.Count < 2; seed++)
        {
            var f = Matched(1000, 1300, seed);
            var (ann, bo) = (f.Players[0], f.Players[1]);
            var master = ann.Rooms.IsMasterClient ? ann : bo;
            var guest = master == ann ? bo : ann;
            handedOver.Add(master == bo);

            Assert.True(master.Rooms.IsMasterClient && !guest.Rooms.IsMasterClient);
            foreach (var copy in new[] { master, guest })
            {
                Assert.Equal(RoomValue.Of(master.Name), copy.Prop("M_Name"));
                Assert.Equal(RoomValue.Of(guest.Name), copy.Prop("G_Name"));
                Assert.Equal(RoomValue.Of(master == ann ? 1000 : 1300), copy.Prop("M_Rating"));
                Assert.Equal(RoomValue.Of(guest == ann ? 1000 : 1300), copy.Prop("G_Rating"));
                foreach (var key in new[] { "M_Knight", "M_KnightLV", "M_Level", "M_Item", "G_Knight", "G_KnightLV", "G_Level", "G_Item" })
                    Assert.True(copy.Rooms.CurrentRoom!.Properties.ContainsKey(key), key);
            }
            var (mElem, gElem) = (master.Prop("M_Elem").AsInt(), master.Prop("G_Elem").AsInt());
            Assert.InRange(mElem, 0, 4);
            Assert.InRange(gElem, 0, 4);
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
        foreach (var p in f.Players) p.Device.Scenes.SceneLoaded += s => loadedAt[p.Name] = p.Device.Time.UnscaledTime;
        f.Search(f.Players[0]);
        f.Players[1].Do(n => n.MatchBtn());
        Assert.True(f.RunUntil(() => loadedAt.Count == 2, 5));

        Assert.All(f.Players, p =>
        {
            var staked = p.Lobby.Calls.Single(c => c.Call == "FadeIn").At;
            Assert.InRange(loadedAt[p.Name] - staked, 0.95, 1.1);
            Assert.Equal("Main", p.Scene);
            Assert.True(p.Network.IsStart);
            Assert.False(p.Network.IsAI);
            Assert.Equal(2, p.Rooms.CurrentRoom!.PlayerCount);
        });
    }
}
