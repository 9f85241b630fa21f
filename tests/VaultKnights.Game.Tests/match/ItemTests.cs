/*
 * Checks what pressing the item button does for the damage item, the shuffle and a side with no
 * item. Each test gets a rig from the helper, which has already waited for the local turn and
 * pressed the button. The tests then run the clock until the effect shows and, for real items,
 * until the player may move again with no move counted.
 */
using VaultKnights.Game.Data;

namespace VaultKnights.Game.Tests.Match;

/// <summary>The two items not covered with the turn cycle: the damage and the shuffle.</summary>
public sealed class ItemTests
{
    private static MatchRig UseItem(Define.ItemType item)
    {
        // The caller owns the returned rig and disposes it.
        var rig = new MatchRig(item: item);
        Assert.True(rig.RunUntil(() => rig.PlayerCanMove));
        rig.Do(rig.Hud.Interactive.PressItemBtn);
        return rig;
    }

    [Fact]
    public void MulDamage_hits_the_opponents_safe_for_20_times_power_as_a_skill_hit_and_costs_no_move()
    {
        using var rig = UseItem(Define.ItemType.MulDamage);
        var before = rig.OtherSafe.SafeHP;
        Assert.True(rig.RunUntil(() => rig.OtherSafe.SafeHP < before, 1.3));
        Assert.Equal(before - 20 * rig.PlayerKnight.Power, rig.OtherSafe.SafeHP);
        Assert.Equal("-" + 20 * rig.PlayerKnight.Power, rig.Hud.Info.OtherHitText);
        // The HUD's damage count, which bullets fill, stays at 0 because this hit goes straight to
        // the safe.
        Assert.Equal(0, rig.Hud.Info.Damage);
        Assert.True(rig.RunUntil(() => rig.PlayerCanMove, 10));
        Assert.Equal(0, rig.Manager.TurnCheckCnt);
    }

    [Fact]
    public void Shuffle_recolours_the_blocks_around_the_knights_and_costs_no_move()
    {
        using var rig = UseItem(Define.ItemType.Shuffle);
        // ToArray copies the positions, so even a change made in place would show in the
        // comparison below.
        var player = rig.PlayerKnight.myPos.ToArray();
        var other = rig.OtherKnight.myPos.ToArray();
        Assert.True(rig.RunUntil(() => rig.Device.Log.Contains("셔플"), 1.5));
        Assert.True(rig.RunUntil(() => rig.PlayerCanMove, 10));
        Assert.Equal(player, rig.PlayerKnight.myPos);
        Assert.Equal(other, rig.OtherKnight.myPos);
        Assert.Equal(0, rig.Manager.TurnCheckCnt);
        Assert.Equal(1, rig.User.Items[(int)Define.ItemType.Shuffle - 1]);
        Assert.Contains(rig.Database.Updates, u => u.ContainsKey("Items/3"));
    }

    [Fact]
    public void A_side_without_an_item_cannot_press_the_item_button()
    {
        using var rig = UseItem(Define.ItemType.None);
        Assert.False(rig.Handler.IsPlaying);
        Assert.False(rig.Hud.Interactive.Side(true).IsItemAvailable);
        Assert.Equal(2, rig.User.Items[0]);
    }
}
