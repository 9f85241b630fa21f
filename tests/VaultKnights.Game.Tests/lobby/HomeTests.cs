using VaultKnights.Game.Knights;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Platform.Publisher;
using VaultKnights.Game.Publisher;
using VaultKnights.Game.Tests.Publisher;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Game.Tests.Lobby;

public sealed class HomeTests
{
    [Fact]
    public void After_a_win_a_particle_per_point_counts_the_rating_up_from_before_the_match_and_the_dot_is_checked_after_the_last()
    {
        using var rig = new LobbyRig(beforeLobby: data =>
        {
            data.User_Data.Rating = 830; // rating pass step 3 (800) reached by this win
            data.PreviousRating = 800;
        }, waitForFade: false);
        var home = rig.Home;
        Assert.Equal("800", home.RatingText);
        Assert.Equal(30, home.FlyingParticles);
        var seen = new List<int>();
        Assert.True(rig.Clock.RunUntil(() =>
        {
            seen.Add(int.Parse(home.RatingText));
            if (home.FlyingParticles > 0) Assert.False(rig.Lobby.IsReddotShown(PassType.RatingPass));
            return home.FlyingParticles == 0;
        }, 5));
        Assert.Equal("830", home.RatingText);
        // One step per landing; two landing in one frame show as one step of two.
        Assert.Equal(800, seen[0]);
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 3));
        Assert.Equal(rig.Data.GetRatingPassLevel() > 0, rig.Lobby.IsReddotShown(PassType.RatingPass));
    }

    [Fact]
    public void After_a_loss_the_lower_rating_shows_at_once()
    {
        using var rig = new LobbyRig(beforeLobby: data =>
        {
            data.User_Data.Rating = 770;
            data.PreviousRating = 800;
        });
        Assert.Equal("770", rig.Home.RatingText);
        Assert.Equal(0, rig.Home.FlyingParticles);
        Assert.Equal(770, rig.Data.PreviousRating);
    }

    [Fact]
    public void A_count_up_cut_short_ends_exact_at_the_next_start_and_a_gain_beyond_the_particle_set_lands_exact()
    {
        using var rig = new LobbyRig(beforeLobby: data =>
        {
            data.User_Data.Rating = 1100; // 100 points: more than the 40 particles
            data.PreviousRating = 1000;
        }, waitForFade: false);
        rig.Clock.RunFor(0.9);
        var partial = rig.Data.PreviousRating;
        Assert.InRange(partial, 1000, 1099);
        rig.Device.Scenes.LoadScene(VaultKnights.Game.Scenes.LobbyScene.Name);
        rig.Clock.Step();
        Assert.True(rig.Clock.RunUntil(() => rig.Home.FlyingParticles == 0 && rig.Home.RatingText == "1100", 5), rig.Home.RatingText);
        Assert.Equal(1100, rig.Data.PreviousRating);
    }

    [Fact]
    public void Chips_past_the_last_battle_pass_step_show_the_last_step_full()
    {
        using var rig = new LobbyRig(beforeLobby: data =>
        {
            data.User_Data.PassChip = 20000;
            data.PreviousPassChip = 20000;
        });
        Assert.Equal(1f, rig.Home.PassFill);
        var last = Values.BattlePassValue[^1];
        Assert.Equal($"{last}/{last}", rig.Home.PassText);
    }

    public static TheoryData<int, int> StoredChoices => new()
    {
        // "SelectItem" stored, items of that kind held → item chosen
        { 3, 0 },
        { 9, 2 },
        { -1, 2 },
    };

    [Theory]
    [MemberData(nameof(StoredChoices))]
    public void A_stored_item_the_player_lacks_or_that_does_not_exist_starts_with_no_item(int stored, int held)
    {
        using var rig = new LobbyRig(beforeLobby: data =>
        {
            data.Device.Preferences.SetInt(UI_Lobby.SelectItemPreference, stored);
            if (stored is >= 1 and <= 4) data.User_Data.Items[stored - 1] = held;
        });
        Assert.Equal(0, rig.Home.CurrentItem);
        Assert.Equal(0, rig.Device.Preferences.GetInt(UI_Lobby.SelectItemPreference, -5));
        Assert.Equal(0, rig.Device.Get<VaultKnights.Game.Online.NetworkManager>()!.ItemNum);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(-3)]
    [InlineData(4)] // a knight the profile does not own
    public void A_stored_knight_out_of_range_or_not_owned_falls_back_to_the_first_owned_one(int stored)
    {
        using var rig = new LobbyRig(beforeLobby: data => data.Device.Get<KnightsManager>()!.CurrentKnight = stored);
        Assert.Equal(0, rig.Device.Get<KnightsManager>()!.CurrentKnight);
        Assert.Equal(0, rig.Device.Preferences.GetInt(KnightsManager.RecentCharPreference, -1));
    }

    [Fact]
    public void Choosing_an_item_hands_it_to_matchmaking_and_keeps_it()
    {
        using var rig = new LobbyRig();
        rig.Tap("ItemSlot");
        rig.Clock.RunFor(0.3);
        rig.Tap("ItemBtn2");
        Assert.Equal(2, rig.Home.CurrentItem);
        Assert.Equal(2, rig.Device.Get<VaultKnights.Game.Online.NetworkManager>()!.ItemNum);
        Assert.Equal(2, rig.Device.Preferences.GetInt(UI_Lobby.SelectItemPreference, 0));
    }

    [Fact]
    public void No_item_leaves_the_description_empty_also_after_a_change_of_language()
    {
        using var rig = new LobbyRig();
        rig.Tap("ItemSlot");
        rig.Clock.RunFor(0.3);
        rig.Tap("ItemBtn2");
        var description = rig.Device.Find("ItemPopup")!.Find("Box/Description")!.GetComponent<VaultKnights.Engine.UI.Text>()!;
        Assert.NotEqual("", description.Value);
        rig.Tap("ItemBtn0");
        Assert.Equal(0, rig.Home.CurrentItem);
        Assert.Equal("", description.Value);
        using (rig.Device.Enter()) Game.Startup.TextManager.instance.ChangeLanguage();
        Assert.Equal("", description.Value);
    }

    [Fact]
    public void The_rewarded_item_pays_two_and_refreshes_the_counts_and_with_no_ad_loaded_nothing_is_paid()
    {
        var settings = Path.Combine(Path.GetTempPath(), "vk-lobby-ads-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(settings, Publisher.AdsManagerTests.AllUnits);
        FakeAdSdk sdk = null!;
        using var rig = new LobbyRig(beforeLobby: data => data.User_Data.Items[2] = 0, services: device =>
        {
            device.SetService(VaultKnights.Game.Platform.ServiceSettings.Load(settings, device.Log.Warning));
            sdk = new FakeAdSdk(device);
            device.SetService<IAdMediation>(sdk);
        });
        File.Delete(settings);
        rig.Tap("ItemSlot");
        rig.Clock.RunFor(0.3);
        Assert.True(rig.Home.IsAdOffered(3));
        rig.Tap("AdBtn3");
        rig.Clock.RunFor(0.3);
        Assert.Equal("RVPopup", rig.Lobby.TopPopup?.Object.Name);

        // The ads load a few seconds after the start; until then a press shows nothing and pays nothing.
        var ads = rig.Device.Get<AdsManager>()!;
        if (!ads.IsRewardedReady())
        {
            rig.Tap("WatchBtn");
            Assert.Equal(0, rig.Data.User_Data.Items[2]);
        }
        Assert.True(rig.Clock.RunUntil(ads.IsRewardedReady, 15));
        rig.Clock.RunFor(AdsManager.NoticeSeconds + 0.5);
        rig.Tap("WatchBtn");
        // The video watched to its end: the ads hand over the reward they were given.
        Assert.NotNull(ads.onRewarded);
        using (rig.Device.Enter()) ads.onRewarded!();
        rig.Clock.RunFor(0.5);
        Assert.Equal(2, rig.Data.User_Data.Items[2]);
        Assert.Equal("2", rig.Home.ItemCountText(3));
        Assert.False(rig.Home.IsAdOffered(3));
    }
}
