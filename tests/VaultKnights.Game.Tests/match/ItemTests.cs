/*
 * Presses the item button at the start of the local side's turn and checks the item's effect, its
 * cost and that the turn goes on. UseItem does the shared setup, and TurnCheckCnt staying at 0
 * shows that no move was spent.
 */
using VaultKnights.Game.Data;

namespace VaultKnights.Game.Tests.Match;

/// <summary>The two items not covered with the turn cycle: the damage and the shuffle.</summary>
public sealed class ItemTests
{
    /// <summary>
    /// Returns right after the press with the clock not yet advanced, so a test can still read the
    /// state from before the effect.
    /// </summary>
    private static MatchHarness UseItem(Define.ItemType item)
    {
        var harness = new MatchHarness(item: item);
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove));
        harness.Do(harness.Hud.Interactive.PressItemBtn);
        return harness;
    }

    [Fact]
    public void MulDamage_hits_the_opponents_safe_for_20_times_power_as_a_skill_hit_and_costs_no_move()
    {
        using var harness = UseItem(Define.ItemType.MulDamage);
        var before = harness.OtherSafe.SafeHP;
        Assert.True(harness.RunUntil(() => harness.OtherSafe.SafeHP < before, 1.3));
        // With a Power of 10 the safe loses 20 * 10 = 200, and the hit text reads -200.
        Assert.Equal(before - 20 * harness.PlayerKnight.Power, harness.OtherSafe.SafeHP);
        Assert.Equal("-" + 20 * harness.PlayerKnight.Power, harness.Hud.Info.OtherHitText);
        // The hit goes to the safe directly and leaves nothing in the Damage shown for the turn.
        Assert.Equal(0, harness.Hud.Info.Damage);
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove, 10));
        Assert.Equal(0, harness.Manager.TurnCheckCnt);
    }

    [Fact]
    public void Shuffle_recolours_the_blocks_around_the_knights_and_costs_no_move()
    {
        using var harness = UseItem(Define.ItemType.Shuffle);
        // Copies are taken so that the later comparison holds even if a knight's position array is
        // changed in place.
        var player = harness.PlayerKnight.myPos.ToArray();
        var other = harness.OtherKnight.myPos.ToArray();
        Assert.True(harness.RunUntil(() => harness.Device.Log.Contains("셔플"), 1.5));
        Assert.True(harness.RunUntil(() => harness.PlayerCanMove, 10));
        Assert.Equal(player, harness.PlayerKnight.myPos);
        Assert.Equal(other, harness.OtherKnight.myPos);
        Assert.Equal(0, harness.Manager.TurnCheckCnt);
        // The item value less one is the index into Items, since None has no slot of its own.
        Assert.Equal(1, harness.User.Items[(int)Define.ItemType.Shuffle - 1]);
        Assert.Contains(harness.Database.Updates, u => u.ContainsKey("Items/3"));
    }

    [Fact]
    public void A_side_without_an_item_cannot_press_the_item_button()
    {
        // The helper presses the button here as well; nothing may start, and the first item's
        // count must stay at 2.
        using var harness = UseItem(Define.ItemType.None);
        Assert.False(harness.Handler.IsPlaying);
        Assert.False(harness.Hud.Interactive.Side(true).IsItemAvailable);
        Assert.Equal(2, harness.User.Items[0]);
    }
}
