/*
 * Drives the lobby's knights panel: paying for a power-up, the celebration that follows, the safe
 * level-up screen it can lead to, and the sorting of the knight cards. RigWith prepares one knight
 * with ample gold and pieces, OpenKnights switches to the panel, and the tests then tap
 * PowerUpBtn, PowerUpConfirmBtn and PowerUpExitBtn in that order. The purchase is applied at the
 * confirm tap, while the safe-level screen waits for the celebration's exit. Both screens can
 * raise the device's time scale, so several tests check that it returns to 1.
 */
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Lobby;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Game.Tests.Lobby;

public sealed class PowerUpTests
{
    /// <summary>A profile whose knight <paramref name="knight"/> is current at <paramref name="level"/>, rich in gold and its pieces.</summary>
    private static LobbyHarness RigWith(int knight, int level, int safeExp = 0, int pieces = 5000, int gold = 100000, string? folder = null) =>
        new(beforeLobby: data =>
        {
            var k = data.User_Data.Knights[knight];
            k.K_Level = level;
            k.K_Piece = pieces;
            data.User_Data.Gold = gold;
            data.User_Data.SafeExp = safeExp;
            // Must follow SafeExp, from which the level is computed. Otherwise experience given by
            // the setup would look like a level gained by the power-up.
            data.LastSafeLevel = data.GetSafeLevel();
            // The panel shows and upgrades the current knight, so this picks the one that
            // PowerUpBtn acts on.
            data.Device.Get<KnightsManager>()!.CurrentKnight = knight;
        }, folder: folder);

    private static void OpenKnights(LobbyHarness harness)
    {
        harness.Tap("MainBtn1");
        harness.Settle();
    }

    /// <summary>
    /// Pieces depend on how far the knight is above its start level, gold and experience on the
    /// level itself. Knight 5 at its start level 5 therefore pays 4 pieces like knight 0 at level
    /// 1, but 1500 gold like knight 0 at level 5. The rank goes up on leaving levels 4, 6 and 8.
    /// </summary>
    public static TheoryData<int, int, int, int, int, bool> Costs => new()
    {
        // knight (its start rank), level → pieces, gold, safe experience, rank up
        { 0, 1, 4, 20, 5, false },
        { 0, 4, 50, 800, 25, true },
        { 0, 5, 100, 1500, 50, false },
        { 5, 5, 4, 1500, 50, false },   // start rank 1: starts at level 5
        { 0, 6, 200, 3000, 100, true },
        { 0, 8, 800, 8000, 400, true },
        { 1, 9, 4, 20000, 800, false }, // an S knight's last level
    };

    [Theory]
    [MemberData(nameof(Costs))]
    public void A_power_up_costs_the_tables_pieces_and_gold_and_grants_their_experience(int knight, int level, int pieces, int gold, int exp, bool rankUp)
    {
        using var harness = RigWith(knight, level);
        OpenKnights(harness);
        harness.Tap("PowerUpBtn");
        harness.Clock.RunFor(0.3);
        var popup = harness.View<UI_Char>().PowerUpPopupView;
        // Shows pieces owned over pieces needed; 5000 is RigWith's default.
        Assert.Equal($"5000/{pieces}", popup.PiecesText);
        Assert.Equal(gold.ToString("N0"), popup.GoldText);
        Assert.Equal("+" + exp, popup.ExpText);
        Assert.Equal(rankUp ? "RANK UP!" : "POWER UP!", popup.ButtonText);
        Assert.Equal(rankUp, popup.IsRankRowShown);
        // The rank-up button is lower, 350 to 450 of the power-up one's height; both are as wide.
        var size = harness.Device.Find("PowerUpConfirmBtn")!.GetComponent<VaultKnights.Engine.UI.RectTransform>()!.SizeDelta;
        Assert.Equal(450f, size.X);
        Assert.Equal(PowerUpPopup.ButtonHeight * (rankUp ? 350f / 450f : 1f), size.Y, 3);

        harness.Tap("PowerUpConfirmBtn");
        var k = harness.Data.User_Data.Knights[knight];
        // Read right after the confirm tap, before the celebration is over, so closing the game
        // during it loses nothing. Knight 0 at level 4 ends at level 5 with 4950 pieces, 99200
        // gold and 25 experience.
        Assert.Equal((level + 1, 5000 - pieces, 100000 - gold, exp), (k.K_Level, k.K_Piece, harness.Data.User_Data.Gold, harness.Data.User_Data.SafeExp));
    }

    /// <summary>
    /// Knight 1 starts at level 9, so a single power-up takes it to the last level, 10. It still
    /// has 4996 pieces afterwards, so only the level can be what removes the arrow and the shine.
    /// </summary>
    [Fact]
    public void The_last_level_is_reached_once_then_the_button_shows_the_max_label_and_no_ready_arrow()
    {
        using var harness = RigWith(1, 9);
        OpenKnights(harness);
        var panel = harness.View<UI_Char>();
        Assert.True(panel.HasReadyArrow(1));
        Assert.True(panel.HasShine(1));
        harness.Tap("PowerUpBtn");
        harness.Clock.RunFor(0.3);
        harness.Tap("PowerUpConfirmBtn");
        harness.WaitShown("PowerUpExitBtn");
        harness.Tap("PowerUpExitBtn");
        harness.Settle();
        Assert.Equal(10, harness.Data.User_Data.Knights[1].K_Level);
        Assert.True(panel.IsMaxLabelShown);
        Assert.False(panel.IsPowerUpInteractable);
        Assert.False(panel.HasReadyArrow(1)); // pieces for the unused next cost are no reason to level up
        Assert.False(panel.HasShine(1));
    }

    [Fact]
    public void The_celebration_s_card_particles_take_the_new_rank_s_tint_and_start_with_the_power_up_sound()
    {
        using var harness = RigWith(0, 4);
        OpenKnights(harness);
        harness.Tap("PowerUpBtn");
        harness.Clock.RunFor(0.3);
        harness.Tap("PowerUpConfirmBtn");
        var particles = harness.View<UI_Char>().ActionPopup.CardParticles;
        // Counted before the particles start, so that earlier plays of the same clip don't matter.
        var sounds = harness.Device.Audio.Played.Count(p => p.Clip == "PowerUP");
        Assert.True(harness.Clock.RunUntil(() => particles.IsPlaying, 5));
        // RunUntil stops as soon as the particles play, so exactly one more sound by then shows
        // that the two start together.
        Assert.Equal(sounds + 1, harness.Device.Audio.Played.Count(p => p.Clip == "PowerUP"));
        Assert.Equal(Define.FixedValues.RankColors[1], particles.EffectStyle.Colors.Single()); // level 5 is rank B
        // Particles appear over time, so some has to pass before any can be alive.
        harness.Clock.RunFor(0.3);
        Assert.True(particles.AliveCount > 0);
        harness.WaitShown("PowerUpExitBtn");
        harness.Tap("PowerUpExitBtn");
        // The exit must stop the effect and also remove the particles in flight, or they would
        // stay visible over the panel.
        Assert.False(particles.IsPlaying);
        Assert.Equal(0, particles.AliveCount);
    }

    [Fact]
    public void A_tap_runs_the_celebration_five_times_faster_only_its_exit_closes_it_and_the_time_scale_is_1_at_the_exit()
    {
        using var harness = RigWith(0, 1);
        OpenKnights(harness);
        harness.Tap("PowerUpBtn");
        harness.Clock.RunFor(0.3);
        harness.Tap("PowerUpConfirmBtn");
        var action = harness.View<UI_Char>().ActionPopup;
        // A tap anywhere on the celebration speeds it up; this point is away from the exit button
        // so that the same spot can be tapped again later.
        harness.Tap(harness.Screen(540, 1700));
        Assert.Equal(5f, harness.Device.Time.TimeScale);
        Assert.True(action.Rect.Object.ActiveSelf);
        harness.WaitShown("PowerUpExitBtn", 2);
        // Normal speed is restored when the exit appears, not when it is tapped. Otherwise the
        // lobby would run five times too fast for as long as the player waits.
        Assert.Equal(1f, harness.Device.Time.TimeScale);
        harness.Tap(harness.Screen(540, 1700)); // beside the exit: nothing closes
        Assert.True(action.Rect.Object.ActiveSelf);
        harness.Tap("PowerUpExitBtn");
        Assert.False(harness.Lobby.IsShowPopup);
    }

    /// <summary>
    /// The time scale belongs to the device and outlives the lobby scene. Without a reset on
    /// leaving, the board would run at five times its speed.
    /// </summary>
    [Fact]
    public void Leaving_the_lobby_mid_celebration_sets_the_time_scale_back_to_1()
    {
        using var harness = RigWith(0, 1);
        OpenKnights(harness);
        harness.Tap("PowerUpBtn");
        harness.Clock.RunFor(0.3);
        harness.Tap("PowerUpConfirmBtn");
        harness.Tap(harness.Screen(540, 1700));
        Assert.Equal(5f, harness.Device.Time.TimeScale);
        harness.Device.Scenes.LoadScene(VaultKnights.Game.Scenes.BoardScene.Name);
        // One step lets the scene change take effect before the time scale is read.
        harness.Clock.Step();
        Assert.Equal(1f, harness.Device.Time.TimeScale);
    }

    /// <summary>
    /// The experience added is that of the Costs table for the knight's level, such as 100 at level
    /// 6. One screen covers the whole climb, so passing two levels shows "1" to "3" and not two
    /// screens in a row.
    /// </summary>
    public static TheoryData<int, int, string, string, string, string> SafeLevels => new()
    {
        // knight level, safe experience before → level before, after, hit points before, after
        { 2, 15, "1", "2", "350", "450" },   // 15 + 6 = 21
        { 6, 15, "1", "3", "350", "510" },   // 15 + 100 = 115: two levels in one screen
    };

    [Theory]
    [MemberData(nameof(SafeLevels))]
    public void A_power_up_that_lifts_the_safe_level_shows_it_after_the_exit(int level, int exp, string before, string after, string hpBefore, string hpAfter)
    {
        using var harness = RigWith(0, level, exp);
        OpenKnights(harness);
        harness.Tap("PowerUpBtn");
        harness.Clock.RunFor(0.3);
        harness.Tap("PowerUpConfirmBtn");
        harness.WaitShown("PowerUpExitBtn");
        harness.Tap("PowerUpExitBtn");
        // The safe-level screen must come up by itself after the celebration's exit, with no
        // further tap.
        harness.WaitShown("SafeLevelUpPopup", 1);
        var screen = harness.Device.FindAll<SafeLevelUpPopup>().First();
        Assert.Equal((before, after, hpBefore, hpAfter), (screen.BeforeLevel, screen.AfterLevel, screen.BeforeHp, screen.AfterHp));
        // This screen speeds up and returns to normal speed by the same rules as the celebration.
        harness.Tap(harness.Screen(540, 1700));
        Assert.Equal(5f, harness.Device.Time.TimeScale);
        harness.WaitShown("SafeLevelUpExitBtn", 2);
        Assert.Equal(1f, harness.Device.Time.TimeScale);
        harness.Tap("SafeLevelUpExitBtn");
        Assert.False(harness.Lobby.IsShowPopup);
        // Closing the screen leaves the last shown level equal to the real one, so the same gain
        // is not announced twice.
        Assert.Equal(harness.Data.GetSafeLevel(), harness.Data.LastSafeLevel);
    }

    [Fact]
    public void A_power_up_without_a_new_safe_level_opens_no_screen_and_a_new_run_reads_the_saved_values()
    {
        // A folder of its own lets the second harness start from what the first one saved, without
        // touching other tests.
        var folder = Directory.CreateTempSubdirectory("vaultknights-powerup").FullName;
        try
        {
            // The inner block ends the first run before the next one opens the folder, so the
            // values can come only from disk.
            using (var harness = RigWith(0, 1, folder: folder))
            {
                OpenKnights(harness);
                harness.Tap("PowerUpBtn");
                harness.Clock.RunFor(0.3);
                harness.Tap("PowerUpConfirmBtn");
                harness.WaitShown("PowerUpExitBtn");
                harness.Tap("PowerUpExitBtn");
                // Waits as long as the safe-level screen is given to appear in the test above, so
                // a screen that opened late would be noticed.
                harness.Clock.RunFor(1);
                Assert.False(harness.Lobby.IsShowPopup);
            }
            using var next = new LobbyHarness(folder: folder);
            var user = next.Data.User_Data;
            // One power-up from level 1: 5000 - 4 pieces, 100000 - 20 gold and 5 experience.
            Assert.Equal((2, 4996, 99980, 5), (user.Knights[0].K_Level, user.Knights[0].K_Piece, user.Gold, user.SafeExp));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// Owned knights come first and the locked ones follow in every sort. The first press gives
    /// level descending, the second rating descending, the third the initial level ascending. By
    /// rating the keys are 40 for knight 2, 0 for knight 0, -2 for knight 5 and -3 for knight 1.
    /// Locked knights of equal start rank, such as 3 and 4, keep their index order.
    /// </summary>
    [Fact]
    public void Three_sort_presses_cycle_and_rating_sort_places_unrated_owned_knights_by_their_negated_start_rank()
    {
        using var harness = new LobbyHarness(beforeLobby: data =>
        {
            var k = data.User_Data.Knights;
            (k[0].K_Level, k[0].K_Rating) = (3, 0);   // start rank 0 → key 0
            (k[1].K_Level, k[1].K_Rating) = (9, 0);   // start rank 3 → key −3
            (k[2].K_Level, k[2].K_Rating) = (7, 40);
            (k[5].K_Level, k[5].K_Rating) = (5, -2);
        });
        OpenKnights(harness);
        var panel = harness.View<UI_Char>();
        // At start the level-ascending sort is applied: owned by level, then the rest by start rank.
        Assert.Equal(new[] { 0, 5, 2, 1, 3, 4, 7, 6 }, panel.Order);
        harness.Tap("SortBtn");
        Assert.Equal(new[] { 1, 2, 5, 0, 6, 7, 3, 4 }, panel.Order);
        harness.Tap("SortBtn");
        Assert.Equal(new[] { 2, 0, 5, 1, 3, 4, 7, 6 }, panel.Order);
        harness.Tap("SortBtn");
        Assert.Equal(new[] { 0, 5, 2, 1, 3, 4, 7, 6 }, panel.Order);
    }

    public static TheoryData<int, int[]> Obtained => new()
    {
        // sort presses before the grant, the order after knight 6 (start rank 2) arrives with its first pieces
        { 0, new[] { 0, 6, 3, 4, 5, 7, 2, 1 } },  // level ascending: knight 0 at 1, knight 6 at its start level 7
        { 1, new[] { 6, 0, 1, 2, 5, 7, 3, 4 } },  // level descending; the locked ones by start rank descending
    };

    [Theory]
    [MemberData(nameof(Obtained))]
    public void A_knight_obtained_in_the_lobby_leaves_the_locked_cards_at_once_in_the_sort_shown(int presses, int[] expected)
    {
        using var harness = new LobbyHarness();
        OpenKnights(harness);
        for (var i = 0; i < presses; i++) harness.Tap("SortBtn");
        var panel = harness.View<UI_Char>();
        var next = panel.NextSort;
        // Grants the pieces directly instead of through a button. Enter makes this device the
        // current one for the call.
        using (harness.Device.Enter()) harness.Device.Get<RewardManager>()!.GetSingleItem(RewardType.Pieces, 6, 4, true, 0);
        harness.Settle();
        Assert.Equal(expected, panel.Order);
        // The new card is sorted in without moving on in the cycle, so the next press does what it
        // would have done before.
        Assert.Equal(next, panel.NextSort);
        var slot = Array.IndexOf(expected, 6);
        var card = harness.Device.Find("CharBtn6")!.GetComponent<VaultKnights.Engine.UI.RectTransform>()!;
        var first = harness.Device.Find("CharBtn" + expected[0])!.GetComponent<VaultKnights.Engine.UI.RectTransform>()!;
        // Cards lie four to a row, so slots 0 to 3 share the first card's height. This checks that
        // the card really moved on screen and not only in the order list.
        Assert.Equal(slot / 4 == 0, card.AnchoredPosition.Y == first.AnchoredPosition.Y);
    }

    /// <summary>
    /// A fresh profile owns only knight 0. Tapping another card changes the knight on display,
    /// while the one used for play must stay an owned one.
    /// </summary>
    [Fact]
    public void Selecting_a_knight_not_owned_shows_it_but_keeps_the_current_knight()
    {
        using var harness = new LobbyHarness();
        OpenKnights(harness);
        harness.Tap("CharBtn1");
        var panel = harness.View<UI_Char>();
        Assert.Equal(1, panel.InfoKnight);
        Assert.False(panel.IsPowerUpShown);
        Assert.Equal(0, harness.Device.Get<KnightsManager>()!.CurrentKnight);
    }
}
