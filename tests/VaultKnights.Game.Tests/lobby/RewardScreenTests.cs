/*
 * Drives the reward screen through the lobby harness: each test grants a reward through
 * RewardManager, then reads UI_Reward's state as simulated time and taps move it on. A bundle goes
 * from box to one entry per tap, then a summary, then closed; a lone entry skips both box and
 * summary. Grant and Next let a little time pass after acting, so assertions see the screen after
 * it has reacted. The order of taps matters, because the same button advances an entry, hurries
 * the summary or closes the screen depending on the state it finds.
 */
using VaultKnights.Game.Lobby;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Game.Tests.Lobby;

public sealed class RewardScreenTests
{
    /// <summary>
    /// The grant runs with the device entered, because it calls the manager directly instead of
    /// going through a tap. The scope ends before the clock runs.
    /// </summary>
    private static void Grant(LobbyHarness harness, Action<RewardManager> grant)
    {
        using (harness.Device.Enter()) grant(harness.Device.Get<RewardManager>()!);
        harness.Clock.RunFor(0.1);
    }

    /// <summary>
    /// The 0.05 s is kept short so that a tap which opens the summary returns while its icons are
    /// still appearing.
    /// </summary>
    private static void Next(LobbyHarness harness)
    {
        harness.Tap("RewardNextBtn");
        harness.Clock.RunFor(0.05);
    }

    [Fact]
    public void One_entry_shows_at_once_without_the_box_and_the_next_tap_closes_it()
    {
        using var harness = new LobbyHarness();
        Grant(harness, r => r.GetSingleItem(RewardType.Items, 2, 3, true, 0));
        var view = harness.View<UI_Reward>();
        Assert.True(view.IsShown);
        Assert.True(view.IsSingleShown);
        Assert.False(view.IsBoxShown);
        Assert.Equal("x3", view.CountText);
        // The button itself is registered as the top popup, so closing the screen must also take
        // it off the lobby's popup stack, which the final count of 0 checks.
        Assert.Same(harness.Device.Find("RewardNextBtn")!.GetComponent<VaultKnights.Engine.UI.RectTransform>(), harness.Lobby.TopPopup);

        Next(harness);
        Assert.False(view.IsShown);
        Assert.Equal(0, harness.Lobby.PopupCount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_row_of_the_summary_is_centred_and_the_screen_says_to_tap(int seed)
    {
        using var harness = new LobbyHarness(seed: seed);
        Grant(harness, r => r.GetLowSafeReward(0, true));
        var view = harness.View<UI_Reward>();
        Assert.Equal("Tap to continue", harness.Device.Find("RewardNextBtn")!.Find("TapToContinue")!.GetComponent<VaultKnights.Engine.UI.Text>()!.Value);
        // The bound stops the loop if the summary never opens; normally it ends early, on the tap
        // that sets IsTotalShown.
        for (var i = 0; i <= view.EntryCount && !view.IsTotalShown; i++) Next(harness);
        Assert.True(harness.Clock.RunUntil(() => view.IsTotalActionEnd, 5));
        // Each tuple is an icon name and a half-open index range. Pieces wrap onto two rows, icons
        // 0 to 3 and 4 to 6, and each row must be centred by itself.
        var rows = new[] { ("GoodsIcon", 0, 2), ("PieceIcon", 0, 4), ("PieceIcon", 4, 7), ("ItemIcon", 0, 4) };
        foreach (var (name, from, to) in rows)
        {
            var xs = Enumerable.Range(from, to - from)
                .Select(i => harness.Device.Find("RewardTotal")!.Find(name + i)!)
                .Where(o => o.ActiveSelf)
                .Select(o => o.GetComponent<VaultKnights.Engine.UI.RectTransform>()!.AnchoredPosition.X)
                .ToList();
            // An empty row has nothing to centre, and Min would throw on an empty list.
            if (xs.Count == 0) continue;
            // A centred row has its outermost icons at opposite offsets, so they cancel: -60 and
            // 60 give 0. The comparison is to three decimals.
            Assert.Equal(0f, xs.Min() + xs.Max(), 3);
        }
    }

    [Fact]
    public void A_high_box_shows_the_box_then_an_entry_per_tap_then_the_summary_then_closes()
    {
        using var harness = new LobbyHarness(seed: 5);
        Grant(harness, r => r.GetHighSafeReward(0, true));
        var view = harness.View<UI_Reward>();
        var item = harness.Device.Get<RewardManager>()!.CurrentItem;
        var count = view.EntryCount;
        // Two goods entries, then one for each piece stack and each item in the bundle.
        Assert.Equal(2 + item.Pieces.Count + item.Items.Count, count);
        Assert.True(view.IsBoxShown);
        Assert.False(view.IsSingleShown || view.IsPiecesShown);

        for (var i = 0; i < count; i++)
        {
            Next(harness);
            Assert.False(view.IsBoxShown);
            // The counter includes the entry on screen: with 8 entries the first tap shows 8 and
            // the last shows 1, never 0.
            Assert.Equal((count - i).ToString(), view.RemainText);
            var kind = (RewardType)view.Entries[i][0];
            Assert.Equal(kind == RewardType.Pieces, view.IsPiecesShown);
            Assert.Equal(kind != RewardType.Pieces, view.IsSingleShown);
        }
        // Gold comes first in the entry list, with its type at index 0 and its amount at index 1.
        Assert.Equal(item.Gold.ToString("N0"), view.Entries[0][1].ToString("N0"));

        Next(harness);
        Assert.True(view.IsTotalShown);
        Assert.False(view.IsSingleShown || view.IsPiecesShown);
        // One delay per icon plus two spare, so the summary finishes by itself without a tap to
        // hurry it.
        harness.Clock.RunFor(UI_Reward.TotalDelay * (count + 2));
        Assert.True(view.IsTotalActionEnd);
        // The summary groups are goods, pieces and items in that order, and together they account
        // for each entry.
        Assert.Equal((2, item.Pieces.Count, item.Items.Count), (view.ShownSummaryIcons(0), view.ShownSummaryIcons(1), view.ShownSummaryIcons(2)));

        Next(harness);
        Assert.False(view.IsShown);
        Assert.Equal(0, harness.Lobby.PopupCount);
    }

    [Fact]
    public void A_tap_during_the_summary_shows_the_remaining_icons_at_once_and_the_next_tap_closes()
    {
        using var harness = new LobbyHarness(seed: 5);
        Grant(harness, r => r.GetHighSafeReward(0, true));
        var view = harness.View<UI_Reward>();
        // One tap more than there are entries: the first count taps walk through them and the
        // extra one opens the summary.
        for (var i = 0; i <= view.EntryCount; i++) Next(harness);
        Assert.True(view.IsTotalShown);
        Assert.False(view.IsTotalActionEnd);
        var icons = view.EntryCount;
        // With fewer icons the summary could nearly finish unaided in the short wait below, and
        // the test would no longer prove that the tap hurried it.
        Assert.True(icons >= 5);

        Next(harness); // the summary hurries: the icon being held finishes, the rest follow without waiting
        harness.Clock.RunFor(UI_Reward.TotalDelay + 0.02);
        Assert.True(view.IsTotalActionEnd);
        Assert.Equal(icons, view.ShownSummaryIcons(0) + view.ShownSummaryIcons(1) + view.ShownSummaryIcons(2));
        Assert.True(view.IsShown);
        Next(harness);
        Assert.False(view.IsShown);
    }

    [Fact]
    public void Prices_in_the_bundle_are_not_entries()
    {
        // The balances are set before the lobby opens and cover both prices charged below, 500
        // diamonds and 30 keys.
        using var harness = new LobbyHarness(beforeLobby: d =>
        {
            d.User_Data.Dia = 1000;
            d.User_Data.Keys[0] = 40;
        });
        var view = harness.View<UI_Reward>();
        Grant(harness, r => r.GetMiddleSafeReward(-500, false));
        // The price is folded into the bundle's diamond amount, leaving it negative, and a
        // negative amount must not appear as something won.
        Assert.DoesNotContain(view.Entries, e => e[0] == (int)RewardType.Dia);
        // Two taps beyond the entry count, then a pause for any summary still filling, so that the
        // last tap leaves the screen closed before the second grant.
        for (var i = 0; i <= view.EntryCount + 1; i++) Next(harness);
        harness.Clock.RunFor(2);
        Next(harness);
        Assert.False(view.IsShown);

        Grant(harness, r => r.GetLowSafeReward(-30, true));
        Assert.DoesNotContain(view.Entries, e => e[0] == (int)RewardType.Keys);
        // The key price is still charged although it is not shown: 40 - 30 = 10.
        Assert.Equal(10, harness.Data.User_Data.Keys[0]);
    }

    [Fact]
    public void A_bundle_with_nothing_to_show_opens_nothing_and_leaves_the_open_popup_alone()
    {
        using var harness = new LobbyHarness();
        // A popup is opened first so that the count can reveal both mistakes: 2 if the grant
        // pushed an empty screen, 0 if it closed the menu.
        harness.Tap("MenuBtn");
        harness.Clock.RunFor(0.3);
        Assert.Equal(1, harness.Lobby.PopupCount);
        Grant(harness, r => r.GetSingleItem(RewardType.PassChip, 30, true, 0));
        Assert.False(harness.View<UI_Reward>().IsShown);
        Assert.Equal(1, harness.Lobby.PopupCount);
    }

    /// <summary>
    /// The tag depends on ownership before the grant, not on the number of pieces: knight 0 with 0
    /// pieces is owned already and gets no tag.
    /// </summary>
    public static TheoryData<int, int, bool> NewTags => new()
    {
        // knight, pieces already held (-1: not owned) → NEW
        { 5, -1, true },   // first pieces of a grade-1 knight
        { 1, -1, true },   // the S knight
        { 0, 0, false },   // knight 0 is everyone's from the start
        { 5, 10, false },  // an owned knight getting more
    };

    [Theory]
    [MemberData(nameof(NewTags))]
    public void The_NEW_tag_marks_a_knight_that_this_grant_brought(int knight, int held, bool isNew)
    {
        using var harness = new LobbyHarness(beforeLobby: d =>
        {
            var k = d.User_Data.Knights[knight];
            // A held count of -1 leaves the knight as the harness made it. Otherwise the level is
            // raised to at least the knight's start level, which makes it owned, and a higher
            // level is kept.
            if (held >= 0) (k.K_Level, k.K_Piece) = (Math.Max(k.K_Level, Game.Data.Define.FixedValues.StartLevel(knight)), held);
        });
        Grant(harness, r => r.GetSingleItem(RewardType.Pieces, knight, 6, true, 0));
        var view = harness.View<UI_Reward>();
        Assert.True(view.IsPiecesShown);
        Assert.Equal(isNew, view.IsNewShown);
        Assert.Equal("x6", view.PieceCountText);
    }

    [Fact]
    public void The_piece_gauge_counts_up_in_five_steps_from_before_the_grant_and_ends_on_the_exact_total()
    {
        using var harness = new LobbyHarness(beforeLobby: d => d.User_Data.Knights[0].K_Piece = 1);
        var need = harness.Data.GetPieceValue(0);
        // Grant is not used here because its 0.1 s run could pass over the first gauge steps; the
        // text has to be read before the clock moves.
        using (harness.Device.Enter()) harness.Device.Get<RewardManager>()!.GetSingleItem(RewardType.Pieces, 0, 12, true, 0);
        var view = harness.View<UI_Reward>();
        var seen = new List<string> { view.GaugeText };
        for (var i = 0; i < 30; i++)
        {
            harness.Clock.Step();
            // Only changes are recorded, so the expected list does not depend on how many frames
            // each gauge step lasts.
            if (seen[^1] != view.GaugeText) seen.Add(view.GaugeText);
        }
        // 12 pieces in steps of 2 from 1 (the first step shows at once), the last showing the whole 13.
        Assert.Equal(new[] { $"3/{need}", $"5/{need}", $"7/{need}", $"9/{need}", $"11/{need}", $"13/{need}" }, seen);
    }
}
