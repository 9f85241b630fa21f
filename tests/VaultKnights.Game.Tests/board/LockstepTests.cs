/*
 * Checks that a master board and a guest board stay each other's 180° rotation while both replay
 * the same moves, so cell (x, y) on one is (5 - x, 7 - y) on the other. One test drives two
 * BoardModels through 200 seeds of 16 turns, the other drives two scene boards through
 * BoardHarness for 8 turns. A turn shuffles if the master has no move, then swaps, then repeats
 * clear, push and line search until nothing breaks. The refill colours, the first spawn and the
 * shuffles are drawn by the master and handed to the guest.
 */
using VaultKnights.Game.Board;
using static VaultKnights.Game.Tests.Board.BoardPicture;

namespace VaultKnights.Game.Tests.Board;

public class LockstepTests
{
    /// <summary>
    /// Two boards side by side: the master spawns and the guest builds from what it sent; then each side in turn
    /// plays the computer's move and both replay it (the other mirrored) with every clear, push and line search.
    /// After every step the guest's board and marks are the master's rotated by 180°, and both said the same.
    /// </summary>
    [Fact]
    public void The_guest_board_and_marks_stay_the_rotation_of_the_masters_through_swaps_and_pushes()
    {
        for (var seed = 0; seed < 200; seed++)
        {
            var master = Empty(seed: seed);
            // The guest is seeded differently from the master, so a colour it drew for itself
            // instead of taking the master's would soon break the rotation.
            var guest = Empty(master: false, seed: seed + 1);
            var fill = (int[])master.CreateFillElem().Clone();
            Assert.Null(guest.GuestFirstSpawn(master.SpawnElements(), fill));
            AssertRotated(master, guest, $"seed {seed}: first board");

            for (var turn = 0; turn < 16; turn++)
            {
                var masterActs = turn % 2 == 0;
                var (actor, other) = masterActs ? (master, guest) : (guest, master);
                var when = $"seed {seed}, turn {turn}";

                if (!master.MoveCheck())
                {
                    var colours = master.Shuffle()!;
                    Assert.Null(guest.ShuffleMisfit(colours));
                    guest.ApplyShuffle(colours);
                    master.EndShuffle();
                    AssertRotated(master, guest, $"{when}: shuffle");
                }
                // AICheck plays the window that the last successful MoveCheck stored on the same
                // model. The check above ran on the master alone, so a guest that acts needs its
                // own search first.
                actor.MoveCheck();
                var s = actor.AICheck();
                Assert.Equal(SwapOutcome.Line, actor.Swap(s[0], s[1], s[2], s[3]));
                // The cell is mirrored and the step changes sign. A swap of (1, 3) with step (1,
                // 0) becomes (4, 4) with step (-1, 0), which ends on (3, 4), the mirror of (2, 3).
                Assert.Equal(SwapOutcome.Line, other.Swap(5 - s[0], 7 - s[1], -s[2], -s[3]));
                AssertRotated(master, guest, $"{when}: swap");

                for (var step = 0; ; step++)
                {
                    // The gauge colours differ, so GaugeBlocks is not compared. The block lists
                    // run column by column from opposite corners, so only their lengths are.
                    var masterClear = master.Clear(1);
                    var guestClear = guest.Clear(3);
                    Assert.Equal(masterClear.Blocks.Count, guestClear.Blocks.Count);
                    if (!masterClear.Broke) break;
                    Assert.Equal(master.FireCnt, guest.FireCnt);
                    // The flags are opposite because each board names the acting side from its own
                    // view; equal flags would refill from opposite edges of the shared board.
                    var masterDrops = master.Push(playerTurn: masterActs).ToArray();
                    var guestDrops = guest.Push(playerTurn: !masterActs);
                    // The order of the drops must match as well as their cells. A refill from row
                    // -2 to row 0 on the master is one from row 9 to row 7 on the guest.
                    Assert.Equal(masterDrops.Select(d => d with { X = 5 - d.X, FromY = 7 - d.FromY, ToY = 7 - d.ToY }), guestDrops);
                    master.AutoCorrectCheck();
                    guest.AutoCorrectCheck();
                    AssertRotated(master, guest, $"{when}, step {step}: push and line search");
                }
                // FillCnt is the position in the shared refill colours; if the two drifted apart,
                // later refills would differ in colour.
                Assert.Equal(master.FillCnt, guest.FillCnt);
            }
        }
    }

    /// <summary>
    /// The same on the scene's boards, with a skill's exchange of the two knights' cells among the moves: every
    /// piece of the scene stands where its model has it and both scenes show each other's rotation.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(23)]
    [InlineData(1234)]
    public void The_pieces_of_both_scenes_follow_their_boards_through_swaps_skills_and_pushes(int seed)
    {
        var master = new BoardHarness(seed: seed);
        var guest = new BoardHarness(master: false, seed: seed + 1);
        var (first, fill) = master.Spawn();
        guest.Do(b => b.GuestFirstSpawn(first, fill));

        for (var turn = 0; turn < 8; turn++)
        {
            var masterActs = turn % 2 == 0;
            // PushElements takes no direction, unlike the model's Push, so the turn is set on both
            // handlers, with opposite values.
            master.Handler.IsPlayerTurn = masterActs;
            guest.Handler.IsPlayerTurn = !masterActs;
            var (actor, other) = masterActs ? (master, guest) : (guest, master);
            if (!master.Do(b => b.MoveCheck()))
            {
                var colours = master.Do(b => b.Shuffle())!;
                guest.Do(b => b.SetGuestShuffleElem(colours));
                guest.Do(b => b.GuestShuffle());
            }
            if (turn == 3)
            {
                // A skill's exchange of the two knights (any two cells may be exchanged).
                var (px, py) = (master.PlayerKnight.myPos[0], master.PlayerKnight.myPos[1]);
                var (ox, oy) = (master.OtherKnight.myPos[0], master.OtherKnight.myPos[1]);
                master.Do(b => b.SetSkillElem(new[] { px, py, ox, oy }));
                // Only the cells are mirrored and the pair keeps its order, so the guest's first
                // cell holds its OtherKnight, which is the master's PlayerKnight.
                guest.Do(b => b.SetSkillElem(new[] { 5 - px, 7 - py, 5 - ox, 7 - oy }));
                master.Do(b => b.SelectSwap());
                guest.Do(b => b.SelectSwap());
                Assert.Equal((ox, oy), (master.PlayerKnight.myPos[0], master.PlayerKnight.myPos[1]));
            }
            else
            {
                actor.Do(b => b.MoveCheck());
                var s = actor.Do(b => b.AICheck());
                Assert.True(actor.Do(b => b.SwapElement(s[0], s[1], s[2], s[3], false)));
                Assert.True(other.Do(b => b.SwapElement(5 - s[0], 7 - s[1], -s[2], -s[3], false)));
            }

            while (master.Do(b => b.ClearElements()))
            {
                Assert.True(guest.Do(b => b.ClearElements()));
                master.Do(b => b.PushElements());
                guest.Do(b => b.PushElements());
                master.Do(b => b.AutoCorrectCheck());
                guest.Do(b => b.AutoCorrectCheck());
                master.AssertPiecesShowModel($"turn {turn}: master");
                guest.AssertPiecesShowModel($"turn {turn}: guest");
                Assert.True(Same(Rotated(master.Numbers()), guest.Numbers()), $"turn {turn}: the scenes differ");
            }
            // The gauges are compared crosswise, because each side's own knight is the opponent on
            // the other device.
            Assert.Equal(master.PlayerKnight.SkillGauge, guest.OtherKnight.SkillGauge);
            Assert.Equal(master.OtherKnight.SkillGauge, guest.PlayerKnight.SkillGauge);
        }
    }

    private static void AssertRotated(BoardModel master, BoardModel guest, string when)
    {
        Assert.True(Same(Rotated(Numbers(master)), Numbers(guest)), $"{when}: boards differ");
        Assert.True(Same(Rotated(Marks(master)), Marks(guest)), $"{when}: marks differ");
        // Both knights have the number 5, so the boards above would still match if the two had
        // changed roles; this tells them apart.
        Assert.Equal(master.KnightCell(player: true), Mirror(guest.KnightCell(player: false)));
    }

    private static (int, int) Mirror((int X, int Y) cell) => (5 - cell.X, 7 - cell.Y);

    /// <summary>
    /// Both arrays are flattened in the same index order, so equal sequences mean equal cells for
    /// boards of one size.
    /// </summary>
    private static bool Same(int[,] a, int[,] b) => a.Cast<int>().SequenceEqual(b.Cast<int>());
}
