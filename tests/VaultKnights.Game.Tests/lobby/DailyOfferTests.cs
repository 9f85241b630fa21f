/*
 * Checks the shop's three daily offers: how they are generated, when they are renewed and how they
 * are bought. RigAt writes a clock time, a last renewal date, balances and known offers into the
 * profile before the lobby starts, so each test begins from an exact state. The tests then press
 * the shop's buttons or let the harness clock run, across midnight where needed, and compare the
 * offers with Stored. An unchanged set means no renewal took place, and a different one means it
 * did.
 */
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Game.Tests.Lobby;

public sealed class DailyOfferTests
{
    // Three offers this shop could have made: two items for free, 5 bronze keys for 250 gold, 3 items for 300 gold.
    private static readonly int[][] Stored = [[0, 0, 0, 7, 1, 2], [0, 0, 250, 4, 0, 5], [0, 0, 300, 7, 2, 3]];

    /// <summary>A lobby whose server clock reads <paramref name="now"/>, with offers last renewed on <paramref name="lastDate"/>.</summary>
    private static LobbyHarness RigAt(DateTime now, string lastDate, int refreshCount = 0, int gold = 0, int dia = 0, int[][]? offers = null) =>
        new(beforeLobby: data =>
        {
            // Time is in milliseconds since the Unix epoch. LastDay is taken from now even when
            // lastDate names another date, so a last date of 2026-02-10 with now on 2026-03-10
            // agrees on day 10, and the full date alone can reveal that the offers are stale.
            var user = data.User_Data;
            user.Time = (long)(now - DateTime.UnixEpoch).TotalMilliseconds;
            (user.LastDate, user.LastDay, user.RefreshCount, user.Gold, user.Dia) = (lastDate, now.Day, refreshCount, gold, dia);
            var stored = offers ?? Stored;
            // Copies the values into the profile's own arrays. A purchase sets the first element
            // to 1, and sharing the arrays would carry that into Stored and on into the other
            // tests.
            for (var s = 0; s < 3; s++) stored[s].CopyTo(data.GetDailyItem(s), 0);
            // Comes after Time has been written, because the clock has to start from that value.
            data.SetTimer();
        });

    private static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The total since the device started, so tests take it before and after and compare the
    /// difference.
    /// </summary>
    private static int Saves(LobbyHarness harness) => harness.Device.Log.Texts.Count(t => t.Contains("SaveDailyItemData Success"));

    /// <summary>
    /// Takes copies, so a snapshot does not change when the shop later writes new offers into the
    /// same arrays.
    /// </summary>
    private static int[][] Offers(LobbyHarness harness) => Enumerable.Range(0, 3).Select(s => harness.Data.GetDailyItem(s).ToArray()).ToArray();

    /// <summary>
    /// Lets 0.3 seconds pass after the tap, so that a popup the press opens or closes has reacted
    /// before the next step.
    /// </summary>
    private static void Press(LobbyHarness harness, string name)
    {
        harness.Tap(name);
        harness.Clock.RunFor(0.3);
    }

    private static void OpenShop(LobbyHarness harness)
    {
        harness.Tap("MainBtn0");
        harness.Settle();
    }

    [Fact]
    public void Generations_never_repeat_a_kind_in_neighbouring_slots_and_slot_0_is_free_and_never_gold_keys()
    {
        using var harness = RigAt(Noon, "2026-03-10");
        var shop = harness.View<UI_Shop>();
        // Stands for "no previous kind" in the first round. Later it holds the kind of slot 2, so
        // slot 0 of a new set is also compared with the last slot of the set before it.
        var before = -1;
        for (var round = 0; round < 60; round++)
        {
            using (harness.Device.Enter()) shop.RefreshDailyItem(false, false);
            var kinds = new List<int> { before };
            for (var s = 0; s < 3; s++)
            {
                var offer = harness.Data.GetDailyItem(s);
                Assert.True(ShopTable.IsOffer(offer, s), string.Join(",", offer));
                // In an offer, element 2 is the price, 3 the kind of reward, 4 the variant within
                // that kind and 5 the amount: [0, 0, 250, 4, 0, 5] is 5 keys of variant 0 for 250
                // gold.
                kinds.Add(offer[3]);
            }
            for (var i = 1; i < kinds.Count; i++) Assert.NotEqual(kinds[i - 1], kinds[i]);
            var first = harness.Data.GetDailyItem(0);
            Assert.Equal(0, first[2]);
            Assert.False(first[3] == (int)RewardType.Keys && first[4] == 2);
            before = kinds[^1];
        }
    }

    [Fact]
    public void At_midnight_the_open_shop_renews_once_and_resets_the_renewals_and_the_countdown_reads_one_second_at_23_59_59()
    {
        // Eight seconds before midnight, which leaves time to open the shop and see the old offers
        // still in place.
        using var harness = RigAt(new DateTime(2026, 3, 10, 23, 59, 52, DateTimeKind.Utc), "2026-03-10", refreshCount: 2);
        OpenShop(harness);
        var shop = harness.View<UI_Shop>();
        Assert.Equal(2, harness.Data.User_Data.RefreshCount); // today's offers kept
        Assert.Equal(Stored, Offers(harness));
        var saves = Saves(harness);
        Assert.True(harness.Clock.RunUntil(() => harness.Data.CurrentTime.Second == 59, 8));
        // One more frame after the clock reaches second 59, so the countdown text has been redrawn
        // for it.
        harness.Clock.Step();
        Assert.Equal("00:00:01", shop.TimerText);

        // From 23:59:59 this passes midnight by about two seconds. Exactly one more save must
        // appear in that time, so a renewal repeated on each frame would fail here.
        harness.Clock.RunFor(3);
        Assert.Equal(saves + 1, Saves(harness));
        Assert.Equal(0, harness.Data.User_Data.RefreshCount);
        Assert.Equal("2026-03-11", harness.Data.User_Data.LastDate);
        Assert.Equal("\"2026-03-11\"", harness.Stored("LastDate"));
        Assert.NotEqual(Stored, Offers(harness));
        // The countdown has started over towards the next midnight, a few seconds below 24 hours.
        Assert.StartsWith("23:5", shop.TimerText);
    }

    public static TheoryData<string, int[][]?> Stale => new()
    {
        { "2026-02-10", null },   // the same day of the month, a month later
        { "", null },             // a profile from before the full date was kept
        { "2026-03-10", [Stored[0], [0, 0, 5, 4, 9, 5], Stored[2]] }, // key kind 9 for 5 gold: not an offer of this shop
    };

    [Theory]
    [MemberData(nameof(Stale))]
    public void Stale_offers_are_renewed_when_the_shop_starts(string lastDate, int[][]? offers)
    {
        // The shop tab is not opened: the renewal has to happen at the lobby's start. The count of
        // 3 falling to 0 shows that it was a new day's renewal.
        using var harness = RigAt(Noon, lastDate, refreshCount: 3, offers: offers);
        Assert.Equal(0, harness.Data.User_Data.RefreshCount);
        Assert.Equal("2026-03-10", harness.Data.User_Data.LastDate);
        Assert.True(Enumerable.Range(0, 3).All(s => ShopTable.IsOffer(harness.Data.GetDailyItem(s), s)));
    }

    [Fact]
    public void An_offer_refused_for_gold_stays_on_sale_a_bought_one_is_sold_out_and_says_already_purchased()
    {
        // Slot 1 costs 250, so 200 gold is 50 short and the first attempt must be refused.
        using var harness = RigAt(Noon, "2026-03-10", gold: 200);
        OpenShop(harness);
        var shop = harness.View<UI_Shop>();
        Press(harness, "DailyBtn1");
        Press(harness, "DailyOKBtn");
        Assert.Equal(harness.Device.Get<TextManager>()!.GetText("NotEnoughGold"), harness.Lobby.TextPopupValue);
        Assert.Contains(harness.Device.Log.Texts, t => t.Contains("골드 부족"));
        Assert.False(shop.IsSoldOut(1));
        // Adds 100 to the 200 gold, which makes 300 and covers the price. The reward display this
        // opens is closed with RewardNextBtn before the shop is pressed again.
        using (harness.Device.Enter()) harness.Device.Get<RewardManager>()!.GetSingleItem(RewardType.Gold, 100, true, 0);
        harness.Clock.RunFor(0.2);
        Press(harness, "RewardNextBtn");
        Assert.Equal(0, harness.Data.User_Data.DailyItem2[0]);

        Press(harness, "DailyBtn1");
        Press(harness, "DailyOKBtn");
        // Sold flag 1, gold 300 - 250 = 50, and 5 more keys than at the start.
        Assert.Equal((1, 50, 5), (harness.Data.User_Data.DailyItem2[0], harness.Data.User_Data.Gold, harness.Data.User_Data.Keys[0] - 30)); // a new player holds 30
        Assert.Equal("1", harness.Stored("DailyItem2/0"));
        Assert.True(shop.IsSoldOut(1));
        Press(harness, "RewardNextBtn");
        Press(harness, "DailyBtn1");
        Assert.Equal(harness.Device.Get<TextManager>()!.GetText("AlreadyPurchased"), harness.Lobby.TextPopupValue);
        Assert.Equal(0, harness.Lobby.PopupCount);
    }

    [Fact]
    public void A_midnight_renewal_closes_an_open_purchase_popup_so_the_new_offer_is_not_sold_on_old_terms()
    {
        using var harness = RigAt(new DateTime(2026, 3, 10, 23, 59, 52, DateTimeKind.Utc), "2026-03-10", gold: 1000);
        OpenShop(harness);
        Press(harness, "DailyBtn1");
        Assert.Equal("DailyPurchasePopup", harness.Lobby.TopPopup?.Object.Name);
        // The popup was opened after 23:59:52, so eight more seconds reach past midnight while it
        // is still up.
        harness.Clock.RunFor(8);
        Assert.Equal(0, harness.Lobby.PopupCount);
        Assert.Equal(0, harness.Data.User_Data.DailyItem2[0]);
        Assert.Equal(1000, harness.Data.User_Data.Gold);
    }

    [Fact]
    public void After_three_ad_renewals_the_fourth_says_exceeded_while_a_diamond_renewal_works()
    {
        // RefreshCount holds the renewals used, while the text shows those left: 3 used reads
        // "0/3".
        using var harness = RigAt(Noon, "2026-03-10", refreshCount: 3, dia: 30);
        OpenShop(harness);
        Press(harness, "DailyRefreshBtn");
        Assert.Equal("0/3", harness.View<UI_Shop>().RefreshCountText);
        Press(harness, "RefreshAdBtn");
        Assert.Equal(harness.Device.Get<TextManager>()!.GetText("Exceeded"), harness.Lobby.TextPopupValue);
        Assert.Equal(Stored, Offers(harness));

        Press(harness, "DailyRefreshBtn");
        Press(harness, "RefreshDiaBtn");
        // A diamond renewal costs 20: 30 becomes 10, and the second attempt below is refused
        // because 10 does not cover it. RefreshCount stays at 3, as diamond renewals are not
        // counted.
        Assert.Equal(10, harness.Data.User_Data.Dia);
        Assert.Equal("10", harness.Stored("Dia"));
        Assert.NotEqual(Stored, Offers(harness));
        Assert.Equal(3, harness.Data.User_Data.RefreshCount);

        Press(harness, "DailyRefreshBtn");
        Press(harness, "RefreshDiaBtn");
        Assert.Equal(harness.Device.Get<TextManager>()!.GetText("NotEnoughDiamond"), harness.Lobby.TextPopupValue);
        Assert.Equal(10, harness.Data.User_Data.Dia);
    }

    [Fact]
    public void An_ad_renewal_counts_one_of_the_three()
    {
        using var harness = RigAt(Noon, "2026-03-10", refreshCount: 1);
        OpenShop(harness);
        var shop = harness.View<UI_Shop>();
        // Calls the renewal directly, without showing an ad. With GoodsType.Gold it takes the
        // counted path: 1 used becomes 2, which leaves "1/3".
        using (harness.Device.Enter()) shop.OnRefresh(GoodsType.Gold);
        harness.Clock.RunFor(0.2);
        Assert.Equal(2, harness.Data.User_Data.RefreshCount);
        Assert.Equal("2", harness.Stored("RefreshCount"));
        Assert.Equal("1/3", shop.RefreshCountText);
        Assert.NotEqual(Stored, Offers(harness));
    }
}
