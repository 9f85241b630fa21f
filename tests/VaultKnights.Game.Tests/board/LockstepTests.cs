/*
 * Plays the same match on a master and a guest board and checks that the two never drift apart.
 * The master's first board, refill sequence and shuffle colours are handed to the guest; after
 * that both run the same swap, clear, push and line search on their own. AssertRotated compares
 * them after the spawn, a shuffle, the swap and each cascade step, so a failure names the first
 * step that differs.
 */
namespace VaultKnights.Game.Tests.Board;

public class LockstepTests
{
    /// <summary>
    /// Two devices side by side: the master spawns and the guest builds from what it sent; then each side in turn
    /// plays the computer's move and both replay it (the other mirrored) with every clear, push and line search.
    /// After every step the guest's board and marks are the master's rotated by 180°.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(23)]
    [InlineData(99)]
    [InlineData(1234)]
    public void The_guest_board_and_marks_stay_the_rotation_of_the_masters_through_swaps_and_pushes(int seed)
    {
        var master = new BoardRig(seed: seed);
        // A different seed gives the guest its own random draws, so agreement has to come from the
        // data passed over.
        var guest = new BoardRig(master: false, seed: seed + 1);
        var (first, fill) = master.Spawn();
        guest.Do(b => b.GuestFirstSpawn(first, fill));
        AssertRotated(master, guest, "first board");

        for (var turn = 0; turn < 12; turn++)
        {
            var masterActs = turn % 2 == 0;
            master.Handler.IsPlayerTurn = masterActs;
            guest.Handler.IsPlayerTurn = !masterActs;
            var (actor, other) = masterActs ? (master, guest) : (guest, master);

            if (!master.Do(b => b.MoveCheck()))
            {
                var colours = master.Do(b => b.Shuffle())!;
                guest.Do(b => b.SetGuestShuffleElem(colours));
                guest.Do(b => b.GuestShuffle());
                AssertRotated(master, guest, $"turn {turn}: shuffle");
            }
            // AICheck plays the window stored by the same board's MoveCheck. On a guest turn only
            // the master has searched this position, so the actor must search too.
            actor.Do(b => b.MoveCheck());
            var s = actor.Do(b => b.AICheck());
            Assert.True(actor.Do(b => b.SwapElement(s[0], s[1], s[2], s[3], false)));
            // A half turn mirrors the cell and reverses the direction: (1, 3) moving (1, 0)
            // becomes (4, 4) moving (-1, 0), the same pair of pieces.
            Assert.True(other.Do(b => b.SwapElement(5 - s[0], 7 - s[1], -s[2], -s[3], false)));
            AssertRotated(master, guest, $"turn {turn}: swap");

            // The swap has already marked its lines, so clearing comes first. AutoCorrectCheck
            // marks lines formed by the push for the next pass, and the loop ends when neither
            // board has anything to clear.
            for (var step = 0; ; step++)
            {
                var broke = master.Do(b => b.ClearElements());
                Assert.Equal(broke, guest.Do(b => b.ClearElements()));
                if (!broke) break;
                Assert.Equal(master.Board.FireCnt, guest.Board.FireCnt);
                master.Do(b => b.PushElements());
                guest.Do(b => b.PushElements());
                master.Do(b => b.AutoCorrectCheck());
                guest.Do(b => b.AutoCorrectCheck());
                AssertRotated(master, guest, $"turn {turn}, step {step}: push and line search");
            }
            Assert.Equal(master.Board.FillCnt, guest.Board.FillCnt);
            // The knights cross over: the master's local knight is the guest's opponent.
            Assert.Equal(master.PlayerKnight.SkillGauge, guest.OtherKnight.SkillGauge);
            Assert.Equal(master.OtherKnight.SkillGauge, guest.PlayerKnight.SkillGauge);
        }
    }

    private static void AssertRotated(BoardRig master, BoardRig guest, string when)
    {
        Assert.True(Same(BoardRig.Rotated(master.Numbers()), guest.Numbers()), $"{when}: boards differ");
        Assert.True(Same(BoardRig.Rotated(master.Marks()), guest.Marks()), $"{when}: marks differ");
    }

    /// <summary>
    /// Casting flattens a grid in index order, x first and then y, so equal sequences mean equal
    /// cells for two grids of the board's size.
    /// </summary>
    private static bool Same(int[,] a, int[,] b) => a.Cast<int>().SequenceEqual(b.Cast<int>());
}
