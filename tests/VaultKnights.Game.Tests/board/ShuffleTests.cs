using VaultKnights.Engine;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Tests.Board;

public class ShuffleTests
{
    private static int Count(Device device, string line) => device.Log.Texts.Count(t => t == line);

    [Fact]
    public void A_shuffle_recolours_until_a_move_exists_keeps_the_knights_and_hands_over_only_the_final_board()
    {
        // The first recolouring is scripted to leave no move, so the shuffle has to recolour again.
        var master = new BoardRig(block: ScriptedBlock.Template(new RecolourScript(BoardRig.NoMove)));
        master.Layout(BoardRig.NoMove);
        master.Board.IsSetting = true;
        var knights = (master.Board.GetElement(1, 0), master.Board.GetElement(4, 7));

        var tweensBefore = master.Device.Tweens.Count; // the scene's own idle loops (the barriers' shimmer)
        var sent = master.Do(b => b.Shuffle());

        Assert.Equal(2, Count(master.Device, "셔플"));
        Assert.NotNull(sent);
        var numbers = master.Numbers();
        Assert.Equal(Enumerable.Range(0, 48).Select(i => numbers[i / 8, i % 8]), sent);
        Assert.True(BoardOracle.HasMove(numbers));
        Assert.False(BoardOracle.HasLine(numbers));
        Assert.Equal(knights, (master.Board.GetElement(1, 0), master.Board.GetElement(4, 7)));
        Assert.Equal(5, master.Board.GetElement(1, 0)!.myNum);
        Assert.Equal(46, master.Device.Tweens.Count - tweensBefore); // one fly-out, not one per recolouring

        new VirtualClock(master.Device).RunFor(1.0);
        Assert.False(master.Board.IsShuffling);
        Assert.Equal(0, master.Board.ShuffleCnt);
        Assert.True(master.Device.Get<TouchManager>()!.IsPossible);

        var guest = new BoardRig(master: false);
        guest.Layout(BoardRig.Rotated(BoardRig.NoMove));
        guest.Do(b => b.SetGuestShuffleElem(sent!));
        guest.Do(b => b.GuestShuffle());
        Assert.Equal(BoardRig.Rotated(numbers), guest.Numbers());
        Assert.Equal(1, Count(guest.Device, "shuffle End"));
    }

    [Theory]
    [InlineData(0.0)] // the colours arrive before the guest's blocks have flown in
    [InlineData(1.0)] // they arrive a second after
    public void The_guest_applies_the_colours_once_its_blocks_have_flown_in_and_then_flies_them_out(double arrivesAfter)
    {
        var master = new BoardRig();
        master.Layout(BoardRig.NoMove);
        master.Board.IsSetting = true;
        var guest = new BoardRig(master: false);
        guest.Layout(BoardRig.Rotated(BoardRig.NoMove));
        guest.Board.IsSetting = true;
        var masterClock = new VirtualClock(master.Device);
        master.Do(b => b.ShuffleElemInMove());
        masterClock.RunFor(0.2);
        var sent = master.Do(b => b.Shuffle())!;
        var clock = new VirtualClock(guest.Device);

        guest.Do(_ => guest.Handler.ShuffleDelay());
        clock.RunFor(arrivesAfter);
        guest.Do(_ => guest.Handler.SetShuffleElem(sent));
        Assert.Equal(BoardRig.Rotated(BoardRig.NoMove).Select(r => r.Replace('P', '5').Replace('O', '5')), guest.NumbersText());
        Assert.False(guest.Device.Get<TouchManager>()!.IsPossible);
        Assert.True(clock.RunUntil(() => guest.Device.Log.Contains("shuffle End"), 1));
        Assert.True(guest.Device.Time.Time >= 0.2 - 1e-6, "the colours were applied before the fly-in ended");

        Assert.True(clock.RunUntil(() => !guest.Board.IsShuffling && guest.Device.Get<TouchManager>()!.IsPossible, 1));
        Assert.Equal(BoardRig.Rotated(master.Numbers()), guest.Numbers());
        Assert.Equal(1, Count(guest.Device, "shuffle End"));
        for (var x = 0; x < BoardRig.W; x++)
            for (var y = 0; y < BoardRig.H; y++)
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
        var moved = (string[])BoardRig.NoMove.Clone();
        moved[6] = "2P4012";
        moved[7] = "042340";
        var master = new BoardRig();
        master.Layout(moved);
        master.Board.IsSetting = true;
        var sent = master.Do(b => b.Shuffle())!;
        var guest = new BoardRig(master: false);
        guest.Layout(BoardRig.Rotated(BoardRig.NoMove));

        Assert.Null(guest.Do(b => b.SetGuestShuffleElem(sent)));
        Assert.Equal(1, guest.Board.WaitingShuffles);
        if (caughtUp) guest.Layout(BoardRig.Rotated(moved));
        var applied = guest.Do(b => b.GuestShuffle());

        Assert.Equal(caughtUp, applied);
        Assert.Equal(0, guest.Board.WaitingShuffles);
        if (caughtUp) Assert.Equal(BoardRig.Rotated(master.Numbers()), guest.Numbers());
        else Assert.Contains(guest.Device.Log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("SetShuffleElem dropped: entry 9 is 5"));
    }

    [Fact]
    public void Colours_for_two_shuffles_wait_in_the_order_they_came_and_a_malformed_set_is_refused_on_arrival()
    {
        var master = new BoardRig();
        master.Layout(BoardRig.NoMove);
        master.Board.IsSetting = true;
        var first = (int[])master.Do(b => b.Shuffle())!.Clone();
        new VirtualClock(master.Device).RunFor(1.0);
        var second = (int[])master.Do(b => b.Shuffle())!.Clone();
        var guest = new BoardRig(master: false);
        guest.Layout(BoardRig.Rotated(BoardRig.NoMove));

        Assert.Equal("47 entries, not 48", guest.Do(b => b.SetGuestShuffleElem(first[..47])));
        Assert.Equal("entry 0 is 6, not a piece", guest.Do(b => b.SetGuestShuffleElem([6, .. first[1..]])));
        Assert.Null(guest.Do(b => b.SetGuestShuffleElem(first)));
        Assert.Null(guest.Do(b => b.SetGuestShuffleElem(second)));
        Assert.True(guest.Do(b => b.GuestShuffle()));
        Assert.Equal(Enumerable.Range(0, 48).Select(i => first[i]), Column(guest));
        Assert.True(guest.Do(b => b.GuestShuffle()));
        Assert.Equal(Enumerable.Range(0, 48).Select(i => second[i]), Column(guest));
    }

    /// <summary>The guest's board as the master sent it: entry x × 8 + y is the master's cell (x, y), the guest's (5 − x, 7 − y).</summary>
    private static IEnumerable<int> Column(BoardRig guest)
    {
        var n = guest.Numbers();
        return Enumerable.Range(0, 48).Select(i => n[5 - i / 8, 7 - i % 8]);
    }
}
