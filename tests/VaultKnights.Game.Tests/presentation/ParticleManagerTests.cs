/*
 * Checks that ParticleManager hands out its break effects in turn, separately for each colour. The
 * test builds the match board, fires one more break of colour 2 than there are copies, with a
 * break of colour 4 in between, and then looks at where the copies stand.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Scenes;

namespace VaultKnights.Game.Tests.Presentation;

public class ParticleManagerTests
{
    [Fact]
    public void The_twenty_first_break_of_a_colour_reuses_its_first_copy_and_other_colours_keep_their_own_turn()
    {
        var device = new Device("particles", seed: 2) { RethrowFaults = true };
        var clock = new VirtualClock(device);
        using (device.Enter()) BoardScene.BuildBoard(device, match: true);
        clock.Step();
        var particles = device.Get<ParticleManager>()!;
        var copies = particles.BreakCopies(2);
        Assert.Equal(ParticleManager.CopiesPerColour, copies.Count);
        Assert.Equal(copies.Count, copies.Distinct().Count());

        using (device.Enter())
        {
            // Gives the 20 breaks different places: i = 1 goes to (1, 0) and i = 19 to (1, 3).
            for (var i = 0; i < 20; i++) particles.ShowElemClearEff(new Vector3(i % 6, i / 6, 0f), 2);
            particles.ShowElemClearEff(new Vector3(5f, 7f, 0f), 4);
            // The 21st break of colour 2 wraps round to copy 0 and moves it, while copy 1 keeps
            // its place at (1, 0).
            particles.ShowElemClearEff(new Vector3(3f, 3f, 0f), 2);
        }

        Assert.Equal(new Vector3(3f, 3f, 0f), copies[0].Object.Position);
        Assert.True(copies[0].IsPlaying);
        Assert.Equal(new Vector3(1f, 0f, 0f), copies[1].Object.Position);
        Assert.Equal(new Vector3(5f, 7f, 0f), particles.BreakCopies(4)[0].Object.Position);
        clock.RunFor(2);
        Assert.All(copies, c => Assert.False(c.Object.ActiveSelf)); // played and hidden again
    }
}
