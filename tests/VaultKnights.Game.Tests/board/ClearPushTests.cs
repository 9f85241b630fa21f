using System.Numerics;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Board;
using VaultKnights.Game.Match;
using static VaultKnights.Game.Tests.Board.BoardPicture;

namespace VaultKnights.Game.Tests.Board;

public class ClearPushTests
{
    // A row of four 1s (weight 2) and a separate column of three 0s (weight 1).
    private static readonly string[] TwoLines = { "4012O0", "234010", "012340", "340123", "111101", "401234", "234012", "0P2340" };

    [Fact]
    public void Clearing_breaks_the_marked_blocks_column_by_column_counts_their_marks_and_resets_every_mark()
    {
        var model = Model(TwoLines);
        model.AutoCorrectCheck();
        model.MarkCells(new[] { 0, 0, 1, 0 }); // a single block, and the knight, which never breaks

        var cleared = model.Clear(gaugeColour: 1);

        Assert.Equal(new ClearedBlock[]
        {
            new(0, 0, 0, 1), new(0, 3, 1, 2), new(1, 3, 1, 2), new(2, 3, 1, 2), new(3, 3, 1, 2),
            new(5, 5, 0, 1), new(5, 6, 0, 1), new(5, 7, 0, 1),
        }, cleared.Blocks);
        Assert.Equal(4, cleared.GaugeBlocks);
        Assert.Equal(4 * 2 + 3 + 1, model.FireCnt);
        Assert.Equal(NoMarks, MarksText(model));
        Assert.Equal(new[] { "40125-", "23401-", "01234-", "340123", "----01", "401234", "234012", "-52340" }, NumbersText(model));

        model.MarkCells(new[] { 0, 3 }); // a mark on a hole breaks nothing and goes
        Assert.False(model.Clear(1).Broke);
        Assert.Equal(NoMarks, MarksText(model));
        Assert.Equal(12, model.FireCnt);
        model.ResetFireCnt();
        Assert.Equal(0, model.FireCnt);
    }

    private static readonly string[] NoMarks = MarksOn();

    // Breaking the two blocks above the local knight at (1, 0); 'e' and 'f' are the first and second refill colours.
    public static TheoryData<bool, string[], (int FromY, int ToY, bool Refill)[]> Pushes() => new()
    {
        // The local player's turn: the knight below the gap rises two rows, new blocks enter at rows 0 and 1
        // from two rows below the board, the nearer one first.
        {
            true, new[] { "4012O4", "234012", "012340", "340123", "123401", "4P1234", "2f4012", "0e2340" },
            new[] { (0, 2, false), (-2, 0, true), (-1, 1, true) }
        },
        // The opponent's turn: the pieces above the gap come down two rows, the lowest first; new blocks enter at
        // rows 7 and 6 from two rows above the board.
        {
            false, new[] { "4e12O4", "2f4012", "002340", "330123", "113401", "441234", "224012", "0P2340" },
            new[] { (3, 1, false), (4, 2, false), (5, 3, false), (6, 4, false), (7, 5, false), (9, 7, true), (8, 6, true) }
        },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_push_closes_the_gap_away_from_the_acting_side_refills_from_its_edge_and_says_what_moved_in_order(
        bool playerTurn, string[] expected, (int FromY, int ToY, bool Refill)[] drops)
    {
        var model = Model(NoMove);
        var fill = (int[])model.CreateFillElem().Clone();
        model.MarkCells(new[] { 1, 1, 1, 2 });
        model.Clear(0);

        var pushed = model.Push(playerTurn).ToArray();

        var picture = AsNumbers(expected).Select(r => r.Replace('e', (char)('0' + fill[0])).Replace('f', (char)('0' + fill[1]))).ToArray();
        Assert.Equal(picture, NumbersText(model));
        var before = Numbers(Model(NoMove));
        var refills = 0;
        Assert.Equal(drops.Select(d => new BoardDrop(1, d.FromY, d.ToY, d.Refill ? fill[refills++] : before[1, d.FromY], d.Refill)), pushed);
        Assert.All(pushed.Where(d => d.IsRefill), d => Assert.Equal(2, d.Distance));
        Assert.Equal(2, model.FillCnt);
        Assert.Equal((1, playerTurn ? 2 : 0), model.KnightCell(player: true));
    }

    [Fact]
    public void Refills_take_the_sequence_2_4_3_0_1_2_4_in_the_same_order_on_both_devices()
    {
        BoardModel master;
        var seed = 0;
        int[] fill;
        do
        {
            master = Empty(seed: seed++);
            fill = (int[])master.CreateFillElem().Clone();
        } while (fill[0] != 2);
        var first = master.SpawnElements();
        var guest = Empty(master: false);
        Assert.Null(guest.GuestFirstSpawn(first, fill));
        // Columns 0 and 5 never hold a knight at the start: break four and three blocks there.
        var cells = new[] { 0, 0, 0, 1, 0, 2, 0, 3, 5, 0, 5, 1, 5, 2 };
        master.MarkCells(cells);
        guest.MarkCells(cells.Select((v, i) => i % 2 == 0 ? 5 - v : 7 - v).ToArray());
        master.Clear(0);
        guest.Clear(0);

        var masterDrops = master.Push(playerTurn: true).ToArray();
        var guestDrops = guest.Push(playerTurn: false).ToArray();

        var masterColours = Enumerable.Range(0, 7).Select(i => master.Num(cells[2 * i], cells[2 * i + 1]));
        var guestColours = Enumerable.Range(0, 7).Select(i => guest.Num(5 - cells[2 * i], 7 - cells[2 * i + 1]));
        Assert.Equal(new[] { 2, 4, 3, 0, 1, 2, 4 }, masterColours);
        Assert.Equal(new[] { 2, 4, 3, 0, 1, 2, 4 }, guestColours);
        Assert.Equal(Rotated(Numbers(master)), Numbers(guest));
        // The guest's push is the master's seen from the other side, step by step.
        Assert.Equal(masterDrops.Select(d => d with { X = 5 - d.X, FromY = 7 - d.FromY, ToY = 7 - d.ToY }), guestDrops);
        // The next colour is read without being used up.
        Assert.Equal(3, master.GetRandomValue());
        Assert.Equal(3, master.GetRandomValue());
        Assert.Equal(2, master.FillCnt);
    }

    [Fact]
    public void The_scene_shows_a_clear_and_a_push_block_by_block_and_everything_lands_on_its_cell()
    {
        var harness = new BoardHarness();
        harness.Layout(TwoLines);
        var clock = new VirtualClock(harness.Device);
        clock.Step();
        harness.Do(b => b.CreateFillElem());
        harness.Do(b => b.AutoCorrectCheck());
        var pooled = harness.Board.elementQueue.Count;
        var gaugeBefore = harness.PlayerKnight.SkillGauge;
        var camera = Camera.Main(harness.Device)!.Object;
        var rest = camera.Position;

        Assert.True(harness.Do(b => b.ClearElements()));

        harness.AssertPiecesShowModel("after the clear");
        Assert.Equal(pooled + 7, harness.Board.elementQueue.Count);
        Assert.All(harness.Board.elementQueue, block => Assert.False(block.Object.ActiveSelf));
        Assert.Equal(gaugeBefore + 4, harness.PlayerKnight.SkillGauge); // the local knight's colour is 1
        clock.RunFor(0.1);
        Assert.NotEqual(rest, camera.Position);

        harness.Do(b => b.PushElements());

        harness.AssertPiecesShowModel("after the push");
        Assert.Equal(pooled, harness.Board.elementQueue.Count);
        // New blocks start beyond the home row (the local player's turn), as far out as their column's gap is deep;
        // pushed pieces start from where they stood.
        Assert.Equal(-1f, harness.Board.GetElement(0, 0)!.Object.Position.Y);
        Assert.Equal(-3f, harness.Board.GetElement(5, 0)!.Object.Position.Y);
        Assert.Equal(-1f, harness.Board.GetElement(5, 2)!.Object.Position.Y);
        Assert.Equal(4f, harness.Board.GetElement(5, 7)!.Object.Position.Y);
        clock.RunFor(1.0);
        for (var x = 0; x < BoardPicture.W; x++)
        {
            for (var y = 0; y < BoardPicture.H; y++)
            {
                var piece = harness.Board.GetElement(x, y)!;
                Assert.Equal(new Vector3(x, y, 0), piece.Object.Position);
                Assert.Equal(Vector3.One, piece.Object.LocalScale);
            }
        }
        Assert.Equal(rest, camera.Position);
    }

    [Fact]
    public void The_turn_attack_hands_the_count_over_once_and_not_after_the_match_has_ended()
    {
        var harness = new BoardHarness();
        harness.Layout(NoMove);
        void Break(params int[] cells)
        {
            harness.Do(b => b.SetSkillElem(cells));
            harness.Do(b => b.SkillClear());
            harness.Do(b => b.ClearElements());
        }
        var safes = harness.Device.Get<SafeController>()!;
        Break(0, 0, 2, 2, 3, 3);

        safes.OtherSafe.SafeHP = 3 * harness.PlayerKnight.Power;
        Assert.True(harness.Do(b => b.EarlyDamageCheck()));
        safes.OtherSafe.SafeHP++;
        Assert.False(harness.Do(b => b.EarlyDamageCheck()));
        harness.Do(b => b.KnightsAttack());
        Assert.Equal(0, harness.Board.FireCnt);

        Break(4, 4);
        harness.Do(_ => harness.Device.Get<GameManager>()!.EndGame(true));
        harness.Do(b => b.KnightsAttack());
        Assert.Equal(1, harness.Board.FireCnt);
    }
}
