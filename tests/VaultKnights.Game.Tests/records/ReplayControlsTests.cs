/*
 * Tests how keys steer the playback of a replay: speed, pause, a single action and leaving. Take
 * reads a keyboard along with the number of actions settled so far, and Frames answers how many
 * frames to run for the next picture. A single step lasts until that number rises, so the tests
 * pass it to both calls.
 */
using VaultKnights.Engine.Input;
using VaultKnights.Game.Records;

namespace VaultKnights.Game.Tests.Records;

public class ReplayControlsTests
{
    /// <summary>
    /// Typed text and pressed keys reach the keyboard separately, so the space bar is given as
    /// both.
    /// </summary>
    private static Keyboard Keys(string typed = "", params Key[] keys)
    {
        var keyboard = new Keyboard();
        keyboard.Type(typed);
        foreach (var k in keys) keyboard.Press(k);
        return keyboard;
    }

    /// <summary>
    /// In "41" the later key wins and gives 1; "3" sets no speed, so the starting 1 stays.
    /// </summary>
    [Theory]
    [InlineData("2", 2)]
    [InlineData("4", 4)]
    [InlineData("41", 1)]
    [InlineData("3", 1)]
    public void The_number_keys_set_the_frames_per_picture(string typed, int frames)
    {
        var controls = new ReplayControls();
        controls.Take(Keys(typed), settled: 0);
        Assert.Equal(frames, controls.Frames(settled: 0, done: false));
    }

    [Fact]
    public void Space_pauses_right_plays_one_action_and_space_resumes_at_the_speed()
    {
        var controls = new ReplayControls();
        controls.Take(Keys("4"), 0);
        controls.Take(Keys(" ", Key.Space), 0);
        Assert.Equal(0, controls.Frames(3, done: false));

        controls.Take(Keys(keys: Key.Right), settled: 3);
        Assert.True(controls.Stepping);
        // One action may take many frames, so each call gives one frame while the count is still
        // 3; at 4 the step ends and the pause holds again.
        Assert.Equal(1, controls.Frames(3, false));
        Assert.Equal(1, controls.Frames(3, false));
        Assert.Equal(0, controls.Frames(4, false));
        Assert.False(controls.Stepping);

        controls.Take(Keys(" ", Key.Space), 4);
        Assert.Equal(4, controls.Frames(4, false));
    }

    [Fact]
    public void Right_while_playing_and_any_key_after_the_end_run_no_frames()
    {
        var controls = new ReplayControls();
        controls.Take(Keys(keys: Key.Right), 2);
        Assert.False(controls.Stepping);
        Assert.Equal(1, controls.Frames(2, false));
        Assert.Equal(0, controls.Frames(2, done: true));
        controls.Take(Keys(keys: Key.Escape), 2);
        Assert.True(controls.Leaving);
    }
}
