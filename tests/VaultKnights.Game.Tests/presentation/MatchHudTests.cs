/*
 * Runs practice matches through MatchHarness and reads back what the HUD would show. Room
 * properties set before the match choose knight levels and elements, Do runs HUD calls inside the
 * harness, and RunUntil advances time until a condition holds or the given seconds are over. Where
 * the condition is a constant false, RunUntil serves simply to let that much time pass, and its
 * result is ignored.
 */
using VaultKnights.Game.Startup;
using VaultKnights.Game.Tests.Match;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Tests.Presentation;

/// <summary>What the HUD holds as a practice match runs: the running damage, the turn count and the banners.</summary>
public sealed class MatchHudTests
{
    [Fact]
    public void Running_damage_is_shown_times_the_acting_power_and_a_normal_hit_clears_it_once_its_number_has_risen()
    {
        // Level 3 on top of the default 4 gives a power of 7, the factor behind the numbers below.
        using var harness = new MatchHarness(room: p => p[RoomKey.Master(RoomKey.KnightLV)] = 3);
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove));
        var info = harness.Hud.Info;
        var shown = new List<string>();
        harness.Do(() =>
        {
            // ShowDamage adds to a running sum: 2, 5 and 9, shown times 7 as 14, 35 and 63.
            foreach (var n in new[] { 2, 3, 4 })
            {
                info.ShowDamage(n);
                shown.Add(info.DamageText);
            }
            // The hit value arrives already multiplied, 9 times 7, and is shown as it is with a
            // minus sign.
            info.ShowHitDamage(63, false);
        });
        Assert.Equal(new[] { "14", "35", "63" }, shown);
        Assert.Equal("-63", info.OtherHitText);
        Assert.False(info.IsDamageShown);
        // The total is hidden at once, but the sum stays at 9 until the hit number has finished,
        // about a second later.
        Assert.Equal(9, info.Damage);
        harness.RunUntil(() => false, 1.05);
        Assert.Equal(0, info.Damage);
        Assert.Null(info.OtherHitText);
    }

    [Fact]
    public void A_skill_hit_keeps_the_running_damage_and_a_large_value_uses_the_small_font()
    {
        using var harness = new MatchHarness(room: p => p[RoomKey.Master(RoomKey.KnightLV)] = 3);
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove));
        var info = harness.Hud.Info;
        // 15 times 7 is 105, the larger value that brings the font down to 35.
        harness.Do(() => info.ShowDamage(15));
        Assert.Equal("105", info.DamageText);
        Assert.Equal(35, info.DamageFontSize);
        // With true, for a skill hit, the sum of 15 and its display must outlast the hit number.
        harness.Do(() => info.ShowHitDamage(140, true));
        harness.RunUntil(() => false, 1.1);
        Assert.Equal(15, info.Damage);
        Assert.True(info.IsDamageShown);
        // The normal hit puts the font back to 45 straight away, with no time run in between.
        harness.Do(() => info.ShowHitDamage(105, false));
        Assert.Equal(45, info.DamageFontSize);
    }

    [Fact]
    public void A_paused_count_goes_on_from_where_it_stopped_and_the_hurry_notice_comes_at_ten()
    {
        using var harness = new MatchHarness();
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove));
        var timer = harness.Hud.Timer;
        Assert.True(harness.RunUntil(() => timer.TimerText == "12", 20));
        timer.IsTimerPlaying = false;
        harness.RunUntil(() => false, 5);
        Assert.Equal("12", timer.TimerText);
        timer.IsTimerPlaying = true;
        // After resuming, 11 must not appear within 0.95 s but must within the next 0.1 s, so the
        // five paused seconds count for nothing.
        Assert.False(harness.RunUntil(() => timer.TimerText == "11", 0.95));
        Assert.True(harness.RunUntil(() => timer.TimerText == "11", 0.1));
        Assert.True(harness.RunUntil(() => timer.IsTimeNotiShown, 1.1));
        Assert.Equal("10", timer.TimerText);
        Assert.Equal(10, timer.CurrentTime);
    }

    [Fact]
    public void Only_banners_after_the_first_dim_the_board_and_each_names_its_round()
    {
        using var harness = new MatchHarness();
        var round = harness.Hud.Round;
        Assert.True(harness.RunUntil(() => round.IsBannerShown, 5));
        Assert.Equal("Round 1", round.RoundText);
        Assert.Equal(0f, round.BlackBGAlpha);
        // Waits for the turn to pass to the other side. That second banner still reads Round 1, so
        // a change of turn alone does not raise the number.
        Assert.True(harness.RunUntil(() => !harness.Handler.IsPlayerTurn, 40));
        Assert.True(round.IsBannerShown);
        Assert.Equal(0.8f, round.BlackBGAlpha);
        Assert.Equal("Round 1", round.RoundText);
        Assert.Equal(1, round.RoundBGIndex);
    }

    [Theory]
    [InlineData(false, "Round 1", "My Turn")]
    [InlineData(true, "1라운드", "내 차례")]
    public void The_round_banner_speaks_the_chosen_language(bool korean, string round, string turn)
    {
        using var harness = new MatchHarness();
        harness.Do(() =>
        {
            // ChangeLanguage takes no target, so it is called only when the current language is
            // not the one this case wants.
            if ((TextManager.instance.CurrentLang == "Kor") != korean) TextManager.instance.ChangeLanguage();
        });
        Assert.True(harness.RunUntil(() => harness.Hud.Round.IsBannerShown, 5));
        Assert.Equal(round, harness.Hud.Round.RoundText);
        Assert.Equal(turn, harness.Hud.Round.TurnText);
    }

    [Fact]
    public void Roulettes_stop_three_hundred_panel_units_per_colour_away()
    {
        using var harness = new MatchHarness(room: p =>
        {
            p[RoomKey.Master(RoomKey.Elem)] = 3;
            p[RoomKey.Guest(RoomKey.Elem)] = 1;
        });
        Assert.True(harness.RunUntil(() => harness.Hud.Round.IsBannerShown, 5));
        // Element 3 gives 3 times 300; the other side's strip runs the opposite way, so element 1
        // gives -300.
        Assert.Equal(900, harness.Hud.StartUI.PlayerStripX);
        Assert.Equal(-300, harness.Hud.StartUI.OtherStripX);
    }
}
