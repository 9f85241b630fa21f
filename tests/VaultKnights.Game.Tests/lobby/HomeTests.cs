/*
 * Checks what the lobby's home panel shows and remembers: the rating that counts up after a match,
 * the battle pass bar, the chosen item and knight, and the item paid for watching an ad. Most
 * tests write the profile or preferences through beforeLobby, because the panel reads them as it
 * starts, and then look at the resulting texts and stored values. The rating tests depend on the
 * gap between Rating and PreviousRating, which the panel closes as its particles land.
 */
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
        // Skips the wait for the fade, so the test sees the count-up from its beginning. The gain
        // is 830 - 800 = 30 points, hence 30 particles.
        using var harness = new LobbyHarness(beforeLobby: data =>
        {
            data.User_Data.Rating = 830; // rating pass step 3 (800) reached by this win
            data.PreviousRating = 800;
        }, waitForFade: false);
        var home = harness.Home;
        Assert.Equal("800", home.RatingText);
        Assert.Equal(30, home.FlyingParticles);
        var seen = new List<int>();
        // The condition runs as the clock advances, so it also serves to record the rating shown
        // at each check and to make sure the dot stays off while particles are still flying.
        Assert.True(harness.Clock.RunUntil(() =>
        {
            seen.Add(int.Parse(home.RatingText));
            if (home.FlyingParticles > 0) Assert.False(harness.Lobby.IsReddotShown(PassType.RatingPass));
            return home.FlyingParticles == 0;
        }, 5));
        Assert.Equal("830", home.RatingText);
        // One step per landing; two landing in one frame show as one step of two.
        Assert.Equal(800, seen[0]);
        // Pairs each reading with the next one: the rating may stand still or rise by up to 3
        // between two checks, but it must not fall or jump.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.InRange(p.Second - p.First, 0, 3));
        Assert.Equal(harness.Data.GetRatingPassLevel() > 0, harness.Lobby.IsReddotShown(PassType.RatingPass));
    }

    [Fact]
    public void After_a_loss_the_lower_rating_shows_at_once()
    {
        using var harness = new LobbyHarness(beforeLobby: data =>
        {
            data.User_Data.Rating = 770;
            data.PreviousRating = 800;
        });
        Assert.Equal("770", harness.Home.RatingText);
        Assert.Equal(0, harness.Home.FlyingParticles);
        // The lower value is also taken over as the previous rating, so the next start sees no
        // difference to animate.
        Assert.Equal(770, harness.Data.PreviousRating);
    }

    [Fact]
    public void A_count_up_cut_short_ends_exact_at_the_next_start_and_a_gain_beyond_the_particle_set_lands_exact()
    {
        using var harness = new LobbyHarness(beforeLobby: data =>
        {
            data.User_Data.Rating = 1100; // 100 points: more than the 40 particles
            data.PreviousRating = 1000;
        }, waitForFade: false);
        // Stops part of the way through: the previous rating has to be below 1100 here, or the
        // reload would not interrupt anything.
        harness.Clock.RunFor(0.9);
        var partial = harness.Data.PreviousRating;
        Assert.InRange(partial, 1000, 1099);
        harness.Device.Scenes.LoadScene(VaultKnights.Game.Scenes.LobbyScene.Name);
        harness.Clock.Step();
        // Waits for the text as well as the particles, since the particle count alone could read 0
        // before the new lobby has begun its count-up.
        Assert.True(harness.Clock.RunUntil(() => harness.Home.FlyingParticles == 0 && harness.Home.RatingText == "1100", 5), harness.Home.RatingText);
        Assert.Equal(1100, harness.Data.PreviousRating);
    }

    [Fact]
    public void Chips_past_the_last_battle_pass_step_show_the_last_step_full()
    {
        using var harness = new LobbyHarness(beforeLobby: data =>
        {
            // Equal values leave no gain to animate, so the bar can be checked at once.
            data.User_Data.PassChip = 20000;
            data.PreviousPassChip = 20000;
        });
        Assert.Equal(1f, harness.Home.PassFill);
        var last = Values.BattlePassValue[^1];
        Assert.Equal($"{last}/{last}", harness.Home.PassText);
    }

    /// <summary>
    /// Item 3 exists but none are held; 9 and -1 lie outside the kinds 1 to 4, so their held count
    /// is not used.
    /// </summary>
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
        using var harness = new LobbyHarness(beforeLobby: data =>
        {
            data.Device.Preferences.SetInt(UI_Lobby.SelectItemPreference, stored);
            // Item kinds count from 1 and the array from 0; the range check keeps 9 and -1 from
            // indexing outside it.
            if (stored is >= 1 and <= 4) data.User_Data.Items[stored - 1] = held;
        });
        Assert.Equal(0, harness.Home.CurrentItem);
        // The default of -5 tells a stored 0 from a missing key, so this proves that the
        // correction was written back.
        Assert.Equal(0, harness.Device.Preferences.GetInt(UI_Lobby.SelectItemPreference, -5));
        Assert.Equal(0, harness.Device.Get<VaultKnights.Game.Online.NetworkManager>()!.ItemNum);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(-3)]
    [InlineData(4)] // a knight the profile does not own
    public void A_stored_knight_out_of_range_or_not_owned_falls_back_to_the_first_owned_one(int stored)
    {
        // Set before the lobby starts, as the fallback is applied during the start. The first
        // owned knight is number 0 here, and the choice must be stored too.
        using var harness = new LobbyHarness(beforeLobby: data => data.Device.Get<KnightsManager>()!.CurrentKnight = stored);
        Assert.Equal(0, harness.Device.Get<KnightsManager>()!.CurrentKnight);
        Assert.Equal(0, harness.Device.Preferences.GetInt(KnightsManager.RecentCharPreference, -1));
    }

    [Fact]
    public void Choosing_an_item_hands_it_to_matchmaking_and_keeps_it()
    {
        using var harness = new LobbyHarness();
        harness.Tap("ItemSlot");
        harness.Clock.RunFor(0.3);
        harness.Tap("ItemBtn2");
        Assert.Equal(2, harness.Home.CurrentItem);
        Assert.Equal(2, harness.Device.Get<VaultKnights.Game.Online.NetworkManager>()!.ItemNum);
        Assert.Equal(2, harness.Device.Preferences.GetInt(UI_Lobby.SelectItemPreference, 0));
    }

    [Fact]
    public void No_item_leaves_the_description_empty_also_after_a_change_of_language()
    {
        using var harness = new LobbyHarness();
        harness.Tap("ItemSlot");
        harness.Clock.RunFor(0.3);
        harness.Tap("ItemBtn2");
        var description = harness.Device.Find("ItemPopup")!.Find("Box/Description")!.GetComponent<VaultKnights.Engine.UI.Text>()!;
        Assert.NotEqual("", description.Value);
        harness.Tap("ItemBtn0");
        Assert.Equal(0, harness.Home.CurrentItem);
        Assert.Equal("", description.Value);
        // A language change rewrites the texts on show, and must not bring back the description of
        // item 2 chosen earlier.
        using (harness.Device.Enter()) Game.Startup.TextManager.instance.ChangeLanguage();
        Assert.Equal("", description.Value);
    }

    [Fact]
    public void The_rewarded_item_pays_two_and_refreshes_the_counts_and_with_no_ad_loaded_nothing_is_paid()
    {
        // A unique name keeps runs at the same time from sharing the file. It is read while the
        // harness is being built, so it can be deleted straight afterwards.
        var settings = Path.Combine(Path.GetTempPath(), "vk-lobby-ads-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(settings, Publisher.AdsManagerTests.AllUnits);
        FakeAdSdk sdk = null!;
        using var harness = new LobbyHarness(beforeLobby: data => data.User_Data.Items[2] = 0, services: device =>
        {
            device.SetService(VaultKnights.Game.Platform.ServiceSettings.Load(settings, device.Log.Warning));
            sdk = new FakeAdSdk(device);
            device.SetService<IAdMediation>(sdk);
        });
        File.Delete(settings);
        harness.Tap("ItemSlot");
        harness.Clock.RunFor(0.3);
        Assert.True(harness.Home.IsAdOffered(3));
        harness.Tap("AdBtn3");
        harness.Clock.RunFor(0.3);
        Assert.Equal("RVPopup", harness.Lobby.TopPopup?.Object.Name);

        // The ads load a few seconds after the start; until then a press shows nothing and pays nothing.
        var ads = harness.Device.Get<AdsManager>()!;
        // Whether the ad is ready by now depends on how much time the start took, so the press
        // without an ad is tried just when it applies.
        if (!ads.IsRewardedReady())
        {
            harness.Tap("WatchBtn");
            Assert.Equal(0, harness.Data.User_Data.Items[2]);
        }
        Assert.True(harness.Clock.RunUntil(ads.IsRewardedReady, 15));
        // Outlasts the notice that the press without an ad may have raised before the button is
        // tapped again.
        harness.Clock.RunFor(AdsManager.NoticeSeconds + 0.5);
        harness.Tap("WatchBtn");
        // The video watched to its end: the ads hand over the reward they were given.
        Assert.NotNull(ads.onRewarded);
        // Stands in for the ad's end by calling the reward callback that the tap has set. Items[2]
        // is item 3, and it goes from 0 to 2, after which the ad is no longer offered.
        using (harness.Device.Enter()) ads.onRewarded!();
        harness.Clock.RunFor(0.5);
        Assert.Equal(2, harness.Data.User_Data.Items[2]);
        Assert.Equal("2", harness.Home.ItemCountText(3));
        Assert.False(harness.Home.IsAdOffered(3));
    }
}
