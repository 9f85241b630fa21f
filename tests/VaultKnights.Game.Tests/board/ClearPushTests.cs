using System.Numerics;
using VaultKnights.Engine;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Board;

namespace VaultKnights.Game.Tests.Board;

public class ClearPushTests
{
    [Fact]
    public void Clearing_counts_each_mark_charges_the_acting_knight_with_its_colour_and_resets_every_mark()
    {
        var rig = new BoardRig();
        // A row of four 1s (weight 2) and a separate column of three 0s (weight 1); the local knight's colour is 1.
        rig.Layout(new[] { "4012O0", "234010", "012340", "340123", "111101", "401234", "234012", "0P2340" });
        rig.Do(b => b.AutoCorrectCheck());
        rig.Do(b => b.SetSkillElem(new[] { 0, 0 })); // a marked cell that is then emptied still has its mark reset
        rig.Do(b => b.SkillClear());
        var gaugeBefore = rig.PlayerKnight.SkillGauge;

        Assert.True(rig.Do(b => b.ClearElements()));

        Assert.Equal(4 * 2 + 3 + 1, rig.Board.FireCnt);
        Assert.Equal(gaugeBefore + 4, rig.PlayerKnight.SkillGauge);
        Assert.All(rig.MarksText(), row => Assert.Equal("000000", row));
        Assert.Equal(new[] { "40125-", "23401-", "01234-", "340123", "----01", "401234", "234012", "-52340" }, rig.NumbersText());
        Assert.False(rig.Do(b => b.ClearElements()));
        Assert.Equal(12, rig.Board.FireCnt);
    }

    public static TheoryData<bool, string[]> Pushes() => new()
    {
        // The local player's turn: the knight below the gap rises two rows, new blocks enter at rows 0 and 1.
        { true, new[] { "4012O4", "234012", "012340", "340123", "123401", "4P1234", "2f4012", "0e2340" } },
        // The opponent's turn: the pieces above the gap come down two rows, new blocks enter at rows 7 and 6.
        { false, new[] { "4e12O4", "2f4012", "002340", "330123", "113401", "441234", "224012", "0P2340" } },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void Breaking_the_two_blocks_above_the_local_knight_pushes_away_from_the_acting_side_and_refills_from_its_edge(
        bool playerTurn, string[] expected)
    {
        var rig = new BoardRig();
        rig.Layout(BoardRig.NoMove);
        var fill = rig.Do(b => (int[])b.CreateFillElem().Clone());
        rig.Handler.IsPlayerTurn = playerTurn;
        rig.Do(b => b.SetSkillElem(new[] { 1, 1, 1, 2 }));
        rig.Do(b => b.SkillClear());
        rig.Do(b => b.ClearElements());

        rig.Do(b => b.PushElements());

        // 'e' and 'f' are the first and second refill colours; every other column is untouched.
        var picture = expected.Select(r => r.Replace('e', (char)('0' + fill[0])).Replace('f', (char)('0' + fill[1]))
            .Replace('P', '5').Replace('O', '5')).ToArray();
        Assert.Equal(picture, rig.NumbersText());
        Assert.Equal(2, rig.Board.FillCnt);
        var knight = rig.PlayerKnight;
        Assert.Same(knight, rig.Board.GetElement(1, playerTurn ? 2 : 0));
        Assert.Equal(new[] { 1, playerTurn ? 2 : 0 }, knight.myPos);

        // The new blocks start off the board on the entering side and everything settles on its cell.
        var entering = rig.Board.GetElement(1, playerTurn ? 0 : 7)!.Object;
        Assert.Equal(playerTurn ? -2f : 9f, entering.Position.Y);
        new VirtualClock(rig.Device).RunFor(1.0);
        for (var x = 0; x < BoardRig.W; x++)
        {
            for (var y = 0; y < BoardRig.H; y++)
            {
                var piece = rig.Board.GetElement(x, y)!;
                Assert.Equal(new Vector3(x, y, 0), piece.Object.Position);
                Assert.Equal(Vector3.One, piece.Object.LocalScale);
            }
        }
    }

    [Fact]
    public void Refills_take_the_sequence_2_4_3_0_1_2_4_in_the_same_order_on_both_devices()
    {
        var master = new BoardRig();
        int[] fill;
        var seed = 0;
        do
        {
            master.Device.Seed(seed++);
            fill = master.Do(b => (int[])b.CreateFillElem().Clone());
        } while (fill[0] != 2);
        var first = master.Do(b => (int[])b.SpawnElements().Clone());
        var guest = new BoardRig(master: false);
        guest.Do(b => b.GuestFirstSpawn(first, fill));
        // Columns 0 and 5 never hold a knight at the start: break four and three blocks there.
        var cells = new[] { 0, 0, 0, 1, 0, 2, 0, 3, 5, 0, 5, 1, 5, 2 };
        master.Do(b => b.SetSkillElem(cells));
        guest.Do(b => b.SetSkillElem(cells.Select((v, i) => i % 2 == 0 ? 5 - v : 7 - v).ToArray()));

        foreach (var rig in new[] { master, guest })
        {
            rig.Do(b => b.SkillClear());
            rig.Do(b => b.ClearElements());
            rig.Do(b => b.PushElements());
        }

        var masterColours = Enumerable.Range(0, 7).Select(i => master.Numbers()[cells[2 * i], cells[2 * i + 1]]);
        var guestColours = Enumerable.Range(0, 7).Select(i => guest.Numbers()[5 - cells[2 * i], 7 - cells[2 * i + 1]]);
        Assert.Equal(new[] { 2, 4, 3, 0, 1, 2, 4 }, masterColours);
        Assert.Equal(new[] { 2, 4, 3, 0, 1, 2, 4 }, guestColours);
        Assert.Equal(BoardRig.Rotated(master.Numbers()), guest.Numbers());
        // The next colour is read without being used up.
        Assert.Equal(3, master.Do(b => b.GetRandomValue()));
        Assert.Equal(3, master.Do(b => b.GetRandomValue()));
        Assert.Equal(2, master.Board.FillCnt);
    }

    [Fact]
    public void The_turn_attack_hands_the_count_over_once_and_not_after_the_match_has_ended()
    {
        var rig = new BoardRig();
        rig.Layout(BoardRig.NoMove);
        void Break(params int[] cells)
        {
            rig.Do(b => b.SetSkillElem(cells));
            rig.Do(b => b.SkillClear());
            rig.Do(b => b.ClearElements());
        }
        var safes = rig.Device.Get<Game.Match.SafeController>()!;
        Break(0, 0, 2, 2, 3, 3);

        safes.OtherSafe.SafeHP = 3 * rig.PlayerKnight.Power;
        Assert.True(rig.Do(b => b.EarlyDamageCheck()));
        safes.OtherSafe.SafeHP++;
        Assert.False(rig.Do(b => b.EarlyDamageCheck()));
        rig.Do(b => b.KnightsAttack());
        Assert.Equal(0, rig.Board.FireCnt);

        Break(4, 4);
        rig.Do(_ => rig.Device.Get<Game.Match.GameManager>()!.EndGame(true));
        rig.Do(b => b.KnightsAttack());
        Assert.Equal(1, rig.Board.FireCnt);
    }
}
