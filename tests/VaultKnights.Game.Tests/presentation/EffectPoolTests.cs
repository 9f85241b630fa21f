/*
 * Checks that EffectPool hands out a fixed set of copies in rotation and that a copy taken again
 * restarts cleanly. The first two tests use plain objects to see the order alone, and the last one
 * plays real particle effects on a virtual clock.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Presentation.Particles;

namespace VaultKnights.Game.Tests.Presentation;

public class EffectPoolTests
{
    [Fact]
    public void Copies_are_used_in_turn_and_the_21st_request_takes_the_first_copy_again()
    {
        var pool = new EffectPool<object>(20, _ => new object());
        // Plain objects are equal only to themselves, so this compares identity. With 20 copies
        // the 21 requests use indexes 0 to 19 and then 0 again, which leaves NextIndex at 1.
        var taken = Enumerable.Range(0, 21).Select(_ => pool.Next()).ToList();
        Assert.Equal(pool.Copies, taken.Take(20));
        Assert.Same(pool.Copies[0], taken[20]);
        Assert.Equal(1, pool.NextIndex);
    }

    [Fact]
    public void A_pool_needs_a_copy()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new EffectPool<object>(0, _ => new object()));
        var single = new EffectPool<object>(1, _ => new object());
        Assert.Same(single.Next(), single.Next());
    }

    [Fact]
    public void A_reused_break_effect_leaves_its_old_place_and_plays_again_from_the_start_at_the_new_one()
    {
        var device = new Device("pool", seed: 3) { RethrowFaults = true };
        var clock = new VirtualClock(device);
        var pool = new EffectPool<ParticleEffect>(20, _ => device.Instantiate(EffectTemplates.BlockBreaks[2]).GetComponent<ParticleEffect>()!);
        // Lays the copies out in rows of six, the last one (i = 19) at (1, 3). Each copy is now in
        // use, so the next request must take copy 0 while it still plays.
        for (var i = 0; i < 20; i++) pool.Next().Play(new Vector3(i % 6, i / 6, 0f));
        clock.RunFor(0.2);
        var first = pool.Copies[0];
        Assert.True(first.IsPlaying);

        pool.Next().Play(new Vector3(5f, 7f, 0f));
        Assert.Equal(new Vector3(5f, 7f, 0f), first.Object.Position);
        // Restarted: still going when the run it cut short would have ended, over a full play later.
        clock.RunFor(0.35);
        Assert.True(first.IsPlaying && first.Object.ActiveSelf);
        // The restart is 0.35 s old here, 0.55 s after the first play; by 0.65 s after the restart
        // the effect has ended and switched its object off.
        clock.RunFor(0.3);
        Assert.False(first.Object.ActiveSelf);
    }
}
