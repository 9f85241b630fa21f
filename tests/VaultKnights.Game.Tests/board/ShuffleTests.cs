/*
 * Checks that a shuffle recolours the blocks until a move exists, leaves the knights in place and
 * gives the guest the same board turned by 180°. Some tests call BoardModel directly; the others
 * go through BoardHarness and step a VirtualClock, so the flights run in simulated time. The
 * master's Shuffle returns 48 numbers, which the guest's scene queues with SetGuestShuffleElem and
 * later applies with GuestShuffle. The master needs IsSetting to be true beforehand, or Shuffle
 * returns null.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Board;
using VaultKnights.Game.Match;
using static VaultKnights.Game.Tests.Board.BoardPicture;

namespace VaultKnights.Game.Tests.Board;

public class ShuffleTests
{
    /// <summary>
    /// Counts log entries whose whole text equals the line; a longer text that merely contains it
    /// does not count.
    /// </summary>
    private static int Count(Device device, string line) => device.Log.Texts.Count(t => t == line);

    // Four blocks on the home row and the knights: a recolouring offers a move only when three of the four match
    // (about one in fifteen), so a shuffle here nearly always recolours several times.
    private static readonly string[] FourBlocks = { "----O-", "------", "------", "------", "------", "------", "------", "0123-P" };

    /// <summary>The first seed whose shuffle of <see cref="FourBlocks"/> has to recolour more than once.</summary>
    private static int SeedOfSeveralRecolourings()
    {
        // The loop has no upper bound and ends at the first seed that fits. ShuffleCnt can be read
        // after Shuffle because it is kept until EndShuffle sets it to 0.
        for (var seed = 0; ; seed++)
        {
            var model = Model(FourBlocks, seed: seed);
            model.IsSetting = true;
            model.Shuffle();
            if (model.ShuffleCnt >= 2) return seed;
        }
    }

    [Fact]
    public void A_shuffle_recolours_until_a_move_exists_keeps_the_knights_and_hands_over_only_the_final_board()
    {
        var log = new Log("board");
        // Built by hand to pass in a log, but with the same seed, flag and layout as the search
        // above, so it repeats the same several recolourings.
        var model = new BoardModel(new RandomSource(SeedOfSeveralRecolourings()), log) { IsMaster = true, IsSetting = true };
        Lay(model, FourBlocks);

        var sent = model.Shuffle();

        Assert.Equal(model.ShuffleCnt, log.Texts.Count(t => t == "셔플"));
        // This text is logged once less than there are recolourings: three recolourings give 3 and
        // 2 entries.
        Assert.Equal(model.ShuffleCnt - 1, log.Texts.Count(t => t == "셔플해라"));
        Assert.NotNull(sent);
        var numbers = Numbers(model);
        // The numbers are sent column by column from row 0 up, so entry 9 is cell (1, 1).
        Assert.Equal(Enumerable.Range(0, 48).Select(i => numbers[i / 8, i % 8]), sent);
        Assert.True(model.MoveCheck());
        // The line search must mark nothing, so the final board offers a move but holds no
        // finished line.
        model.AutoCorrectCheck();
        Assert.Equal(MarksOn(), MarksText(model));
        Assert.Equal(((5, 0), (4, 7)), (model.KnightCell(player: true), model.KnightCell(player: false)));
        Assert.Equal("----5-", NumbersText(model)[0]);
        // The text rows run from the top down, so index 7 is the home row. Its hole at x = 4 stays
        // a hole, next to the knight's 5.
        Assert.Equal("-5", NumbersText(model)[7][4..]);
        Assert.True(model.IsShuffling);
        model.EndShuffle();
        Assert.False(model.IsShuffling);
        Assert.Equal(0, model.ShuffleCnt);
    }

    [Fact]
    public void The_guest_takes_the_masters_shuffle_as_its_rotation()
    {
        var master = Model(NoMove);
        master.IsSetting = true;
        var sent = master.Shuffle()!;
        var guest = Model(Rotated(NoMove), master: false);

        // A null answer means that the colours fit this board; it is asked before they are
        // applied.
        Assert.Null(guest.ShuffleMisfit(sent));
        guest.ApplyShuffle(sent);

        Assert.Equal(Rotated(Numbers(master)), Numbers(guest));
    }

    [Fact]
    public void A_shuffle_while_the_first_board_is_built_hands_over_nothing()
    {
        // IsSetting is left unset here. The blocks are still recoloured until a move exists, but
        // no numbers come back to send.
        var model = Model(NoMove);

        Assert.Null(model.Shuffle());
        Assert.True(model.MoveCheck());
    }

    [Fact]
    public void The_scene_recolours_the_blocks_and_flies_them_out_once_however_often_the_shuffle_recoloured()
    {
        var master = new BoardHarness();
        master.Layout(FourBlocks);
        master.Board.IsSetting = true;
        var knights = (master.Board.GetElement(5, 0), master.Board.GetElement(4, 7));
        // Seeding comes last before the shuffle, since any draw in between would shift the
        // sequence and could change the number of recolourings.
        master.Device.Seed(SeedOfSeveralRecolourings());

        var tweensBefore = master.Device.Tweens.Count; // the scene's own idle loops (the barriers' shimmer)
        var sent = master.Do(b => b.Shuffle());

        Assert.True(Count(master.Device, "셔플") >= 2);
        Assert.NotNull(sent);
        master.AssertPiecesShowModel("the shuffle");
        Assert.Equal(knights, (master.Board.GetElement(5, 0), master.Board.GetElement(4, 7)));
        // One tween for each of the four blocks; flying out on every recolouring would give at
        // least eight.
        Assert.Equal(4, master.Device.Tweens.Count - tweensBefore); // one fly-out, not one per recolouring

        // Nothing here calls EndShuffle: the scene ends the shuffle itself and allows touches
        // again once the blocks have landed.
        new VirtualClock(master.Device).RunFor(1.0);
        Assert.False(master.Board.IsShuffling);
        Assert.Equal(0, master.Board.ShuffleCnt);
        Assert.True(master.Device.Get<TouchManager>()!.IsPossible);
        for (var x = 0; x < 4; x++) Assert.Equal(new System.Numerics.Vector3(x, 0, 0), master.Board.GetElement(x, 0)!.Object.Position);
    }

    [Theory]
    [InlineData(0.0)] // the colours arrive before the guest's blocks have flown in
    [InlineData(1.0)] // they arrive a second after
    public void The_guest_applies_the_colours_once_its_blocks_have_flown_in_and_then_flies_them_out(double arrivesAfter)
    {
        var master = new BoardHarness();
        master.Layout(NoMove);
        master.Board.IsSetting = true;
        var guest = new BoardHarness(master: false);
        guest.Layout(Rotated(NoMove));
        guest.Board.IsSetting = true;
        var masterClock = new VirtualClock(master.Device);
        master.Do(b => b.ShuffleElemInMove());
        masterClock.RunFor(0.2);
        var sent = master.Do(b => b.Shuffle())!;
        var clock = new VirtualClock(guest.Device);

        guest.Do(_ => guest.Handler.ShuffleDelay());
        clock.RunFor(arrivesAfter);
        guest.Do(_ => guest.Handler.SetShuffleElem(sent));
        // In both cases the old colours still show right after arrival, since handing them over
        // does not apply them at once. The knights are written as 5 because NumbersText does not
        // tell them apart.
        Assert.Equal(Rotated(NoMove).Select(r => r.Replace('P', '5').Replace('O', '5')), guest.NumbersText());
        Assert.False(guest.Device.Get<TouchManager>()!.IsPossible);
        Assert.True(clock.RunUntil(() => guest.Device.Log.Contains("shuffle End"), 1));
        // The small tolerance allows for rounding in the summed time steps. The limit matters for
        // the case of 0.0, as the other has already run for a full second.
        Assert.True(guest.Device.Time.Time >= 0.2 - 1e-6, "the colours were applied before the fly-in ended");

        Assert.True(clock.RunUntil(() => !guest.Board.IsShuffling && guest.Device.Get<TouchManager>()!.IsPossible, 1));
        Assert.Equal(Rotated(master.Numbers()), guest.Numbers());
        Assert.Equal(1, Count(guest.Device, "shuffle End"));
        for (var x = 0; x < W; x++)
            for (var y = 0; y < H; y++)
                Assert.Equal(new System.Numerics.Vector3(x, y, 0), guest.Board.GetElement(x, y)!.Object.Position);
    }

    /// <summary>
    /// The master's colours come while the guest still replays the move that took the master's knight one row
    /// up: they are kept on arrival and checked when the shuffle uses them, against the board as it is then.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shuffle_colours_are_checked_against_the_knights_when_used_not_when_they_arrive(bool caughtUp)
    {
        // The clone keeps the shared NoMove layout unchanged. Text row 6 is board row 1, so the
        // knight now stands at (1, 1).
        var moved = (string[])NoMove.Clone();
        moved[6] = "2P4012";
        moved[7] = "042340";
        var master = new BoardHarness();
        master.Layout(moved);
        master.Board.IsSetting = true;
        var sent = master.Do(b => b.Shuffle())!;
        var guest = new BoardHarness(master: false);
        guest.Layout(Rotated(NoMove));

        // Accepted although the guest's knight has not moved yet, because only the form of the set
        // is checked on arrival.
        Assert.Null(guest.Do(b => b.SetGuestShuffleElem(sent)));
        Assert.Equal(1, guest.Board.WaitingShuffles);
        if (caughtUp) guest.Layout(Rotated(moved));
        var applied = guest.Do(b => b.GuestShuffle());

        Assert.Equal(caughtUp, applied);
        // The set leaves the queue even when it is dropped, so it cannot hold up the next shuffle.
        Assert.Equal(0, guest.Board.WaitingShuffles);
        // Entry 9 is the master's cell (1, 1), where the sent set has the knight's 5 but the guest
        // that lags behind still has a block.
        if (caughtUp) Assert.Equal(Rotated(master.Numbers()), guest.Numbers());
        else Assert.Contains(guest.Device.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("SetShuffleElem dropped: entry 9 is 5"));
    }

    [Fact]
    public void Colours_for_two_shuffles_wait_in_the_order_they_came_and_a_malformed_set_is_refused_on_arrival()
    {
        var master = new BoardHarness();
        master.Layout(NoMove);
        master.Board.IsSetting = true;
        var first = (int[])master.Do(b => b.Shuffle())!.Clone();
        // Lets the first shuffle finish its flight before the second one starts.
        new VirtualClock(master.Device).RunFor(1.0);
        var second = (int[])master.Do(b => b.Shuffle())!.Clone();
        var guest = new BoardHarness(master: false);
        guest.Layout(Rotated(NoMove));

        Assert.Equal("47 entries, not 48", guest.Do(b => b.SetGuestShuffleElem(first[..47])));
        // The length is right here, so only the value is at fault: pieces go up to 5, the knights'
        // number.
        Assert.Equal("entry 0 is 6, not a piece", guest.Do(b => b.SetGuestShuffleElem([6, .. first[1..]])));
        Assert.Null(guest.Do(b => b.SetGuestShuffleElem(first)));
        Assert.Null(guest.Do(b => b.SetGuestShuffleElem(second)));
        // The first set applied is the first valid one, so the two refused sets took no place in
        // the queue.
        Assert.True(guest.Do(b => b.GuestShuffle()));
        Assert.Equal(Enumerable.Range(0, 48).Select(i => first[i]), Column(guest));
        Assert.True(guest.Do(b => b.GuestShuffle()));
        Assert.Equal(Enumerable.Range(0, 48).Select(i => second[i]), Column(guest));
    }

    /// <summary>The guest's board as the master sent it: entry x × 8 + y is the master's cell (x, y), the guest's (5 − x, 7 − y).</summary>
    private static IEnumerable<int> Column(BoardHarness guest)
    {
        var n = guest.Numbers();
        // Entry 9 gives 9 / 8 = 1 and 9 % 8 = 1, so it is read from the guest's cell (4, 6).
        return Enumerable.Range(0, 48).Select(i => n[5 - i / 8, 7 - i % 8]);
    }
}
