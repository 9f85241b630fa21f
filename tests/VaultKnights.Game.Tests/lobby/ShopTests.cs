using VaultKnights.Game.Lobby;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Game.Tests.Lobby;

public sealed class ShopTests
{
    private static LobbyRig RigWith(int keys0 = 0, int dia = 0, int gold = 0) =>
        new(beforeLobby: data => (data.User_Data.Keys[0], data.User_Data.Dia, data.User_Data.Gold) = (keys0, dia, gold));

    private static void OpenShop(LobbyRig rig)
    {
        rig.Tap("MainBtn0");
        rig.Settle();
    }

    private static void Press(LobbyRig rig, string name)
    {
        rig.Tap(name);
        rig.Clock.RunFor(0.3);
    }

    private static string Text(LobbyRig rig, TextName key) => rig.Device.Get<TextManager>()!.GetText(key.ToString());

    [Fact]
    public void Twenty_nine_keys_are_refused_and_thirty_open_the_low_box_and_are_gone_in_memory_and_store()
    {
        using (var poor = RigWith(keys0: 29))
        {
            OpenShop(poor);
            Press(poor, "BoxBtn0");
            Press(poor, "BoxKeyBtn");
            Assert.True(poor.Lobby.IsTextPopupShown);
            Assert.Equal(Text(poor, TextName.NotEnoughKeys), poor.Lobby.TextPopupValue);
            Assert.Equal(29, poor.Data.User_Data.Keys[0]);
            Assert.False(poor.View<UI_Reward>().IsShown);
            Assert.Equal(0, poor.Lobby.PopupCount);
        }
        using var rig = RigWith(keys0: 30);
        OpenShop(rig);
        Assert.Equal("30/30", rig.View<UI_Shop>().KeyGaugeText(0));
        Press(rig, "BoxBtn0");
        Press(rig, "BoxKeyBtn");
        Assert.True(rig.View<UI_Reward>().IsShown);
        Assert.True(rig.View<UI_Reward>().IsBoxShown);
        Assert.Equal(0, rig.Data.User_Data.Keys[0]);
        Assert.StartsWith("[0,", rig.Stored("Keys"));
        Assert.Equal("0/30", rig.View<UI_Shop>().KeyGaugeText(0));
    }

    [Fact]
    public void A_middle_box_for_500_diamonds_carries_the_net_change_and_shows_no_diamond_entry()
    {
        using var rig = RigWith(dia: 600);
        OpenShop(rig);
        Press(rig, "BoxBtn1");
        Press(rig, "BoxDiaBtn");
        var item = rig.Device.Get<RewardManager>()!.CurrentItem;
        Assert.InRange(item.Dia, 2 - 500, 4 - 500);
        Assert.Equal(600 + item.Dia, rig.Data.User_Data.Dia);
        Assert.Equal(rig.Data.User_Data.Dia.ToString(), rig.Stored("Dia"));
        Assert.DoesNotContain(rig.View<UI_Reward>().Entries, e => e[0] == (int)RewardType.Dia);
    }

    [Theory]
    [InlineData(0, 80, 1000)]
    [InlineData(2, 3000, 50000)]
    public void A_gold_pack_costs_its_diamonds_and_a_diamond_short_refuses(int pack, int price, int gold)
    {
        using var rig = RigWith(dia: price);
        Press(rig, "GoGoldShopBtn");
        rig.Settle();
        Press(rig, $"GoldBtn{pack}");
        Press(rig, "GoldOKBtn");
        Assert.Equal((0, gold), (rig.Data.User_Data.Dia, rig.Data.User_Data.Gold));
        Assert.Equal(gold.ToString(), rig.Stored("Gold"));
        Press(rig, "RewardNextBtn");

        Press(rig, $"GoldBtn{pack}");
        Press(rig, "GoldOKBtn");
        Assert.Equal(Text(rig, TextName.NotEnoughDiamond), rig.Lobby.TextPopupValue);
        Assert.Equal(gold, rig.Data.User_Data.Gold);
        Assert.Contains(rig.Device.Log.Texts, t => t.Contains("다이아 부족"));
    }

    // Lines: gold, diamonds, pieces of grade 0, 1, 2 and 3 knights, items.
    [Theory]
    [InlineData(0, "100 ~ 149", "0", "20 ~ 30", "5 ~ 10", "0", "0", "1 ~ 3")]
    [InlineData(1, "200 ~ 299", "2 ~ 4", "40 ~ 60", "10 ~ 20", "0 ~ 3", "0", "2 ~ 5")]
    [InlineData(2, "500 ~ 599", "10 ~ 19", "99 ~ 150", "10 ~ 20", "2 ~ 5", "0 ~ 2", "6 ~ 8")] // three knights of 33 to 50 pieces
    public void The_box_popup_promises_what_the_draws_can_give(int grade, params string[] lines)
    {
        using var rig = RigWith();
        OpenShop(rig);
        Press(rig, $"BoxBtn{grade}");
        var shop = rig.View<UI_Shop>();
        Assert.Equal(lines, Enumerable.Range(0, lines.Length).Select(shop.BoxInfoText));
        Assert.Equal(new[] { "NormalSafe", "RareSafe", "SpecialSafe" }[grade], shop.BoxTitleKey);
        using (rig.Device.Enter()) Assert.False(shop.SetBoxInfo(3));
        Assert.Contains(rig.Device.Log.Texts, t => t.Contains("Index Out"));
    }

    [Fact]
    public void The_header_gold_leads_to_the_gold_section()
    {
        using var rig = RigWith();
        Assert.Equal(1f, rig.View<UI_Shop>().Scroll.NormalizedPosition);
        Press(rig, "GoGoldShopBtn");
        rig.Settle();
        Assert.Equal(0, rig.Panels.CurrentPanel);
        Assert.True(rig.View<UI_Shop>().Scroll.NormalizedPosition < 1f);
    }
}
