using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Board;
using VaultKnights.Game.Presentation.Looks;

namespace VaultKnights.Game.Tests.Board;

/// <summary>Blocks show only on the board: refills slide in cut at its rim; a skill's exchange jumps whole over it.</summary>
public class BoardClipTests
{
    private static WorldArea? ClipOf(BoardHarness harness, int x, int y) => ((NormalElement)harness.Board.GetElement(x, y)!).myMeshFilter!.ClipArea;

    [Fact]
    public void Refills_entering_from_beyond_the_rim_are_cut_to_the_board()
    {
        var harness = new BoardHarness();
        harness.Layout(BoardPicture.NoMove);
        harness.Do(b => b.CreateFillElem());
        harness.Do(b => b.SetSkillElem(new[] { 1, 1, 1, 2 }));
        harness.Do(b => b.SkillClear());
        harness.Do(b => b.ClearElements());
        harness.Do(b => b.PushElements());

        var entering = harness.Board.GetElement(1, 0)!.Object.Position;
        var area = BoardLook.Area;
        Assert.True(entering.Y < area.Min.Y, $"the refill starts at {entering}, inside the board");
        Assert.Equal(area, ClipOf(harness, 1, 0));
        // The rim holds every cell whole: a block at rest is never cut.
        Assert.True(area.Min.X <= -0.5f && area.Min.Y <= -0.5f && area.Max.X >= BoardPicture.W - 0.5f && area.Max.Y >= BoardPicture.H - 0.5f);
    }

    [Fact]
    public void A_skill_exchange_lets_both_blocks_jump_whole_and_cuts_them_to_the_board_again_once_landed()
    {
        var harness = new BoardHarness();
        harness.Layout(BoardPicture.NoMove);
        // The top row's corner and a block of row 0: both arcs reach past the rim.
        harness.Do(b => b.SetSkillElem(new[] { 0, 7, 5, 0 }));
        harness.Do(b => b.SelectSwap());
        var clock = new VirtualClock(harness.Device);
        clock.RunFor(0.4);
        Assert.Null(ClipOf(harness, 0, 7));
        Assert.Null(ClipOf(harness, 5, 0));

        clock.RunFor(0.6);
        Assert.Equal(BoardLook.Area, ClipOf(harness, 0, 7));
        Assert.Equal(BoardLook.Area, ClipOf(harness, 5, 0));
    }
}
