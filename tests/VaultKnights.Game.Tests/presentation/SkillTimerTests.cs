using VaultKnights.Engine.Core;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Tests.Presentation;

public sealed class SkillTimerTests
{
    private readonly Device _device = new("hud") { RethrowFaults = true };
    private readonly VirtualClock _clock;
    private readonly InGameUI_Info _info;

    public SkillTimerTests()
    {
        _clock = new VirtualClock(_device);
        using (_device.Enter()) _info = _device.Create("Info").AddComponent<InGameUI_Info>();
    }

    [Fact]
    public void Countdown_shows_each_number_for_a_second_and_calls_back_one_second_after_zero()
    {
        var calledAt = -1.0;
        var shown = new List<int>();
        using (_device.Enter()) _info.ShowSkillTimer(5, () => calledAt = _clock.Elapsed);
        // Samples the value before each frame and keeps only changes. Six numbers from 5 to 0 last
        // one second each, so the callback is due at about 6 s; 420 frames is the limit if it does
        // not come.
        for (var i = 0; i < 7 * 60 && calledAt < 0; i++)
        {
            if (_info.SkillTimerValue is { } v && (shown.Count == 0 || shown[^1] != v)) shown.Add(v);
            _clock.Step();
        }
        Assert.Equal(new[] { 5, 4, 3, 2, 1, 0 }, shown);
        Assert.InRange(calledAt, 5.97, 6.02);
    }

    [Fact]
    public void Closing_the_countdown_before_its_end_calls_nothing_and_hides_it()
    {
        var called = false;
        using (_device.Enter()) _info.ShowSkillTimer(5, () => called = true);
        _clock.RunFor(3);
        using (_device.Enter()) _info.CloseSkillTimer();
        // Three seconds plus five goes past the sixth second, when a countdown left open would
        // have called back.
        _clock.RunFor(5);
        Assert.False(called);
        Assert.Null(_info.SkillTimerValue);
        Assert.False(_info.IsSkillTimerRunning);
    }

    [Fact]
    public void A_new_countdown_replaces_the_running_one()
    {
        var calls = new List<string>();
        using (_device.Enter())
        {
            _info.ShowSkillTimer(5, () => calls.Add("first"));
            _info.ShowSkillTimer(2, () => calls.Add("second"));
        }
        // Eight seconds covers both ends, about 6 s for the first and 3 s for the second.
        _clock.RunFor(8);
        Assert.Equal(new[] { "second" }, calls);
    }
}
