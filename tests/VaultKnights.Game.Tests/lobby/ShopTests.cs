/*
 * Plays shop purchases from button tap to result, checking the balance in memory, the stored value
 * and what the screens show. RigWith seeds the wallet before the lobby opens, OpenShop moves to
 * the shop panel and Press taps with time for the popup to respond. A purchase takes two presses,
 * one to open the offer's popup and one to confirm, and a successful one leads to the reward
 * screen.
 */
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Game.Tests.Lobby;

public sealed class ShopTests
{
    /// <summary>
    /// Amounts not given are zero, so a test holds only the currency it names.
    /// </summary>
    private static LobbyHarness RigWith(int keys0 = 0, int dia = 0, int gold = 0) =>
        new(beforeLobby: data => (data.User_Data.Keys[0], data.User_Data.Dia, data.User_Data.Gold) = (keys0, dia, gold));

    private static void OpenShop(LobbyHarness harness)
    {
        harness.Tap("MainBtn0");
        harness.Settle();
    }

    private static void Press(LobbyHarness harness, string name)
    {
        harness.Tap(name);
        harness.Clock.RunFor(0.3);
    }

    /// <summary>
    /// Expected messages are looked up in the device's own text table, so the tests do not depend
    /// on the wording.
    /// </summary>
    private static string Text(LobbyHarness harness, TextName key) => harness.Device.Get<TextManager>()!.GetText(key.ToString());

    [Fact]
    public void Twenty_nine_keys_are_refused_and_thirty_open_the_low_box_and_are_gone_in_memory_and_store()
    {
        // The block disposes the first harness before the second one is created.
        using (var poor = RigWith(keys0: 29))
        {
            OpenShop(poor);
            Press(poor, "BoxBtn0");
            Press(poor, "BoxKeyBtn");
            Assert.True(poor.Lobby.IsTextPopupShown);
            Assert.Equal(Text(poor, TextName.NotEnoughKeys), poor.Lobby.TextPopupValue);
            Assert.Equal(29, poor.Data.User_Data.Keys[0]);
            Assert.False(poor.View<UI_Reward>().IsShown);
            // The refusal also closes the box popup, and the text message does not count as a
            // popup.
            Assert.Equal(0, poor.Lobby.PopupCount);
        }
        using var harness = RigWith(keys0: 30);
        OpenShop(harness);
        Assert.Equal("30/30", harness.View<UI_Shop>().KeyGaugeText(0));
        Press(harness, "BoxBtn0");
        Press(harness, "BoxKeyBtn");
        Assert.True(harness.View<UI_Reward>().IsShown);
        Assert.True(harness.View<UI_Reward>().IsBoxShown);
        Assert.Equal(0, harness.Data.User_Data.Keys[0]);
        // The key counts are stored as one array, so the prefix shows that the first count reached
        // zero in the store as well.
        Assert.StartsWith("[0,", harness.Stored("Keys"));
        // The gauge has to refresh while the shop stays open; nothing reopens the panel here.
        Assert.Equal("0/30", harness.View<UI_Shop>().KeyGaugeText(0));
    }

    [Fact]
    public void A_middle_box_for_500_diamonds_carries_the_net_change_and_shows_no_diamond_entry()
    {
        using var harness = RigWith(dia: 600);
        OpenShop(harness);
        Press(harness, "BoxBtn1");
        Press(harness, "BoxDiaBtn");
        var item = harness.Device.Get<RewardManager>()!.CurrentItem;
        // The bundle holds the 2 to 4 diamonds drawn less the 500 paid, so -498 to -496, and a
        // wallet of 600 ends at 102 to 104.
        Assert.InRange(item.Dia, 2 - 500, 4 - 500);
        Assert.Equal(600 + item.Dia, harness.Data.User_Data.Dia);
        Assert.Equal(harness.Data.User_Data.Dia.ToString(), harness.Stored("Dia"));
        Assert.DoesNotContain(harness.View<UI_Reward>().Entries, e => e[0] == (int)RewardType.Dia);
    }

    [Theory]
    [InlineData(0, 80, 1000)]
    [InlineData(2, 3000, 50000)]
    public void A_gold_pack_costs_its_diamonds_and_a_diamond_short_refuses(int pack, int price, int gold)
    {
        // The wallet holds exactly the price, which proves that an exact balance is enough and
        // leaves 0 for the second attempt.
        using var harness = RigWith(dia: price);
        Press(harness, "GoGoldShopBtn");
        harness.Settle();
        Press(harness, $"GoldBtn{pack}");
        Press(harness, "GoldOKBtn");
        Assert.Equal((0, gold), (harness.Data.User_Data.Dia, harness.Data.User_Data.Gold));
        Assert.Equal(gold.ToString(), harness.Stored("Gold"));
        // The reward screen has to be closed before the pack button can be pressed again; one tap
        // is enough for a single entry.
        Press(harness, "RewardNextBtn");

        Press(harness, $"GoldBtn{pack}");
        Press(harness, "GoldOKBtn");
        Assert.Equal(Text(harness, TextName.NotEnoughDiamond), harness.Lobby.TextPopupValue);
        // Gold still equals one pack, so the refused purchase granted nothing.
        Assert.Equal(gold, harness.Data.User_Data.Gold);
        Assert.Contains(harness.Device.Log.Texts, t => t.Contains("다이아 부족"));
    }

    // Lines: gold, diamonds, pieces of grade 0, 1, 2 and 3 knights, items.
    [Theory]
    [InlineData(0, "100 ~ 149", "0", "20 ~ 30", "5 ~ 10", "0", "0", "1 ~ 3")]
    [InlineData(1, "200 ~ 299", "2 ~ 4", "40 ~ 60", "10 ~ 20", "0 ~ 3", "0", "2 ~ 5")]
    [InlineData(2, "500 ~ 599", "10 ~ 19", "99 ~ 150", "10 ~ 20", "2 ~ 5", "0 ~ 2", "6 ~ 8")] // three knights of 33 to 50 pieces
    public void The_box_popup_promises_what_the_draws_can_give(int grade, params string[] lines)
    {
        using var harness = RigWith();
        OpenShop(harness);
        Press(harness, $"BoxBtn{grade}");
        var shop = harness.View<UI_Shop>();
        // The expected strings are matched by position, line i against BoxInfoText(i), so
        // reordering the popup's lines breaks this test.
        Assert.Equal(lines, Enumerable.Range(0, lines.Length).Select(shop.BoxInfoText));
        Assert.Equal(new[] { "NormalSafe", "RareSafe", "SpecialSafe" }[grade], shop.BoxTitleKey);
        // Valid grades are 0 to 2. Grade 3 must be refused with false and a log entry, not an
        // exception; the call bypasses the buttons, so the device is entered by hand.
        using (harness.Device.Enter()) Assert.False(shop.SetBoxInfo(3));
        Assert.Contains(harness.Device.Log.Texts, t => t.Contains("Index Out"));
    }

    [Fact]
    public void The_header_gold_leads_to_the_gold_section()
    {
        using var harness = RigWith();
        // The list starts at 1, so any smaller value afterwards shows that the button scrolled it
        // and did not merely switch panels.
        Assert.Equal(1f, harness.View<UI_Shop>().Scroll.NormalizedPosition);
        Press(harness, "GoGoldShopBtn");
        harness.Settle();
        Assert.Equal(0, harness.Panels.CurrentPanel);
        Assert.True(harness.View<UI_Shop>().Scroll.NormalizedPosition < 1f);
    }
}
