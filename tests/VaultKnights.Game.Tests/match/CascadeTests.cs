using VaultKnights.Engine.Timing;
using VaultKnights.Game.Tests.Board;

namespace VaultKnights.Game.Tests.Match;

public sealed class CascadeTests
{
    /// <summary>
    /// Rows 0 to 4 of columns 3 to 5 break together; refilled five to a column from the sequence 1, 3, 2, 0, 4,
    /// the three columns line up again row by row, break again, and so on: the cascade must stop once its board
    /// repeats. The board is the guest's, built from the master's array read backwards.
    /// </summary>
    [Fact]
    public void A_cascade_that_would_refill_the_same_lines_for_ever_stops_when_its_board_repeats()
    {
        var harness = new BoardHarness(master: false);
        var first = new int[48];
        for (var y = 0; y < BoardPicture.H; y++)
            for (var x = 0; x < BoardPicture.W; x++)
            {
                var ch = BoardPicture.NoMove[BoardPicture.H - 1 - y][x];
                first[47 - (y * BoardPicture.W + x)] = ch is 'P' or 'O' ? 5 : ch - '0';
            }
        harness.Do(b => b.GuestFirstSpawn(first, [1, 3, 2, 0, 4]));
        harness.Handler.IsPlayerTurn = true;
        var clock = new VirtualClock(harness.Device);
        clock.Step(); // the scene's components start
        var block = Enumerable.Range(3, 3).SelectMany(x => Enumerable.Range(0, 5).SelectMany(y => new[] { x, y })).ToArray();
        harness.Do(b =>
        {
            b.SetSkillElem(block);
            b.SkillClear();
            harness.Handler.BeginAction();
            harness.Handler.StartActionStep();
        });

        Assert.True(clock.RunUntil(() => !harness.Handler.IsPlaying, 10), string.Join("\n", harness.Device.Log.Texts));
        Assert.True(harness.Device.Log.Contains("The cascade repeats itself: it stops here and its lines stay."), string.Join("\n", harness.NumbersText()) + " fire " + harness.Board.FireCnt + " fill " + harness.Board.FillCnt);
        Assert.Equal(30, harness.Board.FireCnt); // the skill's 15 blocks and the one repeat of the refilled lines
        // the refilled lines are left standing, unmarked: rows 0 to 4 of columns 3 to 5 read 1, 3, 2, 0, 4
        var rows = harness.NumbersText();
        Assert.Equal(new[] { "444", "000", "222", "333", "111" }, rows[3..8].Select(r => r[3..6]));
        Assert.All(harness.MarksText(), r => Assert.Equal("000000", r));
    }
}
