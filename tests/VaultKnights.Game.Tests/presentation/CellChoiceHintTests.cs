using VaultKnights.Game.Data;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Tests.Match;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Tests.Presentation;

/// <summary>The hint and the marked cells while the player picks blocks for an item or a skill.</summary>
public sealed class CellChoiceHintTests
{
    private static CellChoiceView View(MatchRig rig) => rig.Device.FindAll<CellChoiceView>().Single();

    private static bool IsKnightCell(MatchRig rig, int x, int y) =>
        rig.PlayerKnight.myPos[0] == x && rig.PlayerKnight.myPos[1] == y || rig.OtherKnight.myPos[0] == x && rig.OtherKnight.myPos[1] == y;

    /// <summary>Every block is marked, the knights' cells are not, and <paramref name="unmarked"/> neither.</summary>
    private static void AssertMarks(MatchRig rig, (int X, int Y)? unmarked = null)
    {
        var view = View(rig);
        for (var x = 0; x < 6; x++)
            for (var y = 0; y < 8; y++)
                Assert.Equal(!IsKnightCell(rig, x, y) && unmarked != (x, y), view.IsMarked(x, y));
    }

    /// <summary>The first block cell in board order that is not <paramref name="besides"/>.</summary>
    private static (int X, int Y) ABlock(MatchRig rig, (int X, int Y)? besides = null)
    {
        for (var y = 1; y < 7; y++)
            for (var x = 0; x < 6; x++)
                if (!IsKnightCell(rig, x, y) && besides != (x, y)) return (x, y);
        throw new InvalidOperationException("no block");
    }

    private static void Pick(MatchRig rig, (int X, int Y) cell)
    {
        PointerSwipe.Tap(rig.Device, rig.Clock, PointerSwipe.CellOnScreen(rig.Device, cell.X, cell.Y));
        rig.Clock.RunFor(0.3);
    }

    [Fact]
    public void The_block_picking_item_names_the_pick_and_the_seconds_left_and_marks_every_block()
    {
        using var rig = new MatchRig(item: Define.ItemType.SelectClear);
        Assert.True(rig.RunUntil(() => rig.PlayerCanMove));
        Assert.False(View(rig).IsHintShown);
        rig.Do(rig.Hud.Interactive.PressItemBtn);
        Assert.True(rig.RunUntil(() => View(rig).IsHintShown, 2));
        rig.Clock.RunFor(0.3);
        Assert.Equal("Pick a block — 5", View(rig).HintText);
        AssertMarks(rig);
        rig.Clock.RunFor(1);
        Assert.Equal("Pick a block — 4", View(rig).HintText);

        Pick(rig, ABlock(rig));
        Assert.False(View(rig).IsHintShown);
        Assert.False(View(rig).IsMarked(ABlock(rig).X, ABlock(rig).Y));
    }

    [Fact]
    public void A_skill_that_picks_two_counts_down_the_picks_and_unmarks_the_cell_picked_last()
    {
        using var rig = new MatchRig(room: p =>
        {
            p[RoomKey.Master(RoomKey.Knight)] = 1;
            p[RoomKey.Master(RoomKey.KnightLV)] = 5;
        });
        Assert.True(rig.RunUntil(() => rig.PlayerCanMove));
        rig.Do(() => rig.PlayerKnight.AddSkillGauge(rig.PlayerKnight.SkillCost, true));
        rig.Do(rig.Hud.Interactive.PressSkillBtn);
        Assert.True(rig.RunUntil(() => View(rig).IsHintShown, 3));
        rig.Clock.RunFor(0.3);
        Assert.StartsWith("Pick 2 blocks — ", View(rig).HintText);

        var first = ABlock(rig);
        Pick(rig, first);
        Assert.StartsWith("Pick a block — ", View(rig).HintText);
        AssertMarks(rig, unmarked: first);

        Pick(rig, ABlock(rig, besides: first));
        Assert.False(View(rig).IsHintShown);
    }

    [Fact]
    public void The_computer_s_picks_show_no_hint()
    {
        using var rig = new MatchRig(room: p =>
        {
            p[RoomKey.Master(RoomKey.Knight)] = 0;
            p[RoomKey.Guest(RoomKey.Knight)] = 1;
        });
        Assert.True(rig.RunUntil(() => !rig.Handler.IsPlayerTurn, 60));
        rig.Do(() => rig.OtherKnight.AddSkillGauge(rig.OtherKnight.SkillCost, false));
        var shown = false;
        rig.RunUntil(() => (shown |= View(rig).IsHintShown) || rig.Handler.IsPlayerTurn, 60);
        Assert.True(rig.Device.Log.Contains("SkillAction"), rig.LogText);
        Assert.False(shown);
    }
}
