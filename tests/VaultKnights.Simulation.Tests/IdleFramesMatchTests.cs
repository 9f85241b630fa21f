/*
 * Plays the same seed twice, once with each frame run and once with idle frames passed over, and
 * requires the same state hash after each action settled on phone A and the same result. Play
 * subscribes before it runs the match, so the list is full by the time it is returned.
 */
using VaultKnights.Game.Online;

namespace VaultKnights.Simulation.Tests;

public class IdleFramesMatchTests
{
    /// <summary>Every settled action's state on phone A, the winner, the turns and the frames of one match.</summary>
    private static (List<ulong> States, MatchResult Result) Play(int seed, bool everyFrame)
    {
        using var match = new SimulatedMatch(seed, everyFrame: everyFrame);
        var states = new List<ulong>();
        match.A.ActionSettled += phone => states.Add(MatchStateHash.Hash(MatchStateHash.CaptureState(phone.Device)));
        return (states, match.Run());
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(40)]
    public void A_match_whose_idle_frames_are_passed_over_is_the_match_played_frame_by_frame(int seed)
    {
        var (framed, byFrame) = Play(seed, everyFrame: true);
        var (passed, passing) = Play(seed, everyFrame: false);

        Assert.True(byFrame.IsSound && passing.IsSound, $"{byFrame.Failure}{passing.Failure}");
        Assert.Equal(framed, passed);
        Assert.Equal((byFrame.MasterWon, byFrame.Turns, byFrame.Frames, byFrame.MasterKnight, byFrame.GuestKnight),
            (passing.MasterWon, passing.Turns, passing.Frames, passing.MasterKnight, passing.GuestKnight));
        Assert.Equal(0, byFrame.PassedFrames);
        // Frames counts the match's frames and PassedFrames those of both phones, so the total is
        // 2 * Frames and this asks for more than half of it.
        Assert.True(passing.PassedFrames > passing.Frames, $"only {passing.PassedFrames} of {2 * passing.Frames} phone frames passed over");
    }
}
