/*
 * Holds the tutorial to its guided move when the player clicks or uses keys. Each test opens a
 * run, waits for the first swap guide, plays its input and then looks at whether a swap began. The
 * wrong moves must leave the guide on its step with input open again; the right one must start the
 * play.
 */
using VaultKnights.Engine.Input;
using VaultKnights.Game.Match;
using VaultKnights.Game.Tests.Presentation;

namespace VaultKnights.Game.Tests.Tutorial;

/// <summary>Click-to-swap and the keyboard in the tutorial keep to its guide, as a swipe does.</summary>
public sealed class TutorialClickAndKeyTests : IDisposable
{
    /// <summary>
    /// Each case gets its own data folder, removed again in Dispose after the run has been disposed
    /// at the end of the test.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("vaultknights-tutorial-keys").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>Text 0 closed: the first swap guide points at (3, 4), to the right.</summary>
    private static TutorialRun AtFirstSwapGuide(string folder)
    {
        var run = new TutorialRun(folder);
        run.Open();
        // Both conditions are needed: the highlight shows where to move, and input sent before
        // IsPossible is set would prove nothing.
        Assert.True(run.Play(() => run.Guide.highlight.Object.ActiveSelf && run.Device.Get<TouchManager>()!.IsPossible, 5), run.LogText);
        return run;
    }

    private static void Click(TutorialRun run, int x, int y) => PointerSwipe.Tap(run.Device, run.Clock, PointerSwipe.CellOnScreen(run.Device, x, y));

    /// <summary>
    /// Each key gets its own frame, so the presses are handled one after another and in order.
    /// </summary>
    private static void Keys(TutorialRun run, params Key[] keys)
    {
        foreach (var key in keys)
        {
            run.Device.Keyboard.Press(key);
            run.Clock.Step();
        }
    }

    /// <summary>
    /// Turns the theory's description into input, so a failing case names the move. An unknown
    /// description throws, and a mistyped row cannot pass by doing nothing.
    /// </summary>
    private static void Play(TutorialRun run, string what)
    {
        switch (what)
        {
            case "click the highlighted block, then its left neighbour": Click(run, 3, 4); Click(run, 2, 4); break;
            case "click the highlighted block, then the one above": Click(run, 3, 4); Click(run, 3, 5); break;
            case "click a block the guide does not point at, then its right neighbour": Click(run, 1, 4); Click(run, 2, 4); break;
            // the cursor starts on the knight at (3, 0): up four and left one is the highlighted block's left neighbour
            case "keys: select a block that is not highlighted and swap it right":
                Keys(run, Key.Up, Key.Up, Key.Up, Key.Up, Key.Up, Key.Left, Key.Enter, Key.Right, Key.Enter);
                break;
            default: throw new ArgumentException(what);
        }
    }

    /// <summary>
    /// The cases break the guide in different ways: right block but wrong direction, to the left or
    /// up, or a start from another block by click or by keys.
    /// </summary>
    [Theory]
    [InlineData("click the highlighted block, then its left neighbour")]
    [InlineData("click the highlighted block, then the one above")]
    [InlineData("click a block the guide does not point at, then its right neighbour")]
    [InlineData("keys: select a block that is not highlighted and swap it right")]
    public void What_a_swipe_may_not_do_a_click_or_key_may_not_either(string what)
    {
        using var run = AtFirstSwapGuide(_folder);
        Play(run, what);
        // Long enough for a swap that was wrongly let through to show itself before the checks.
        run.Clock.RunFor(1.5);
        Assert.False(run.Handler.IsPlaying, what);
        // The guide must still be on the first swap; a higher count would mean the wrong move was
        // taken as the guided one.
        Assert.Equal(1, run.Guide.TutoStepCnt);
        Assert.True(run.Device.Get<TouchManager>()!.IsPossible, what);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("keys")]
    public void The_guided_swap_can_be_clicked_or_keyed(string how)
    {
        using var run = AtFirstSwapGuide(_folder);
        if (how == "click")
        {
            Click(run, 3, 4);
            Click(run, 4, 4); // the neighbour takes no touches of its own in the tutorial
        }
        else Keys(run, Key.Up, Key.Up, Key.Up, Key.Up, Key.Up, Key.Enter, Key.Right, Key.Enter);
        // An accepted swap shows either as running play or as locked input, depending on how far
        // it has come by this frame, so one of the two is enough.
        Assert.True(run.Handler.IsPlaying || !run.Device.Get<TouchManager>()!.IsPossible, run.LogText);
    }
}
