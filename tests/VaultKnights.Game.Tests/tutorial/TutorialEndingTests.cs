/*
 * Follows the tutorial's win screen along the virtual clock: panel, safe with confetti, key with
 * its sound, then the exit button. The test waits for each element by name and checks what must or
 * must not have happened by then.
 */
using VaultKnights.Game.Presentation.Particles;

namespace VaultKnights.Game.Tests.Tutorial;

/// <summary>The tutorial's win screen: its confetti, its one key reward and its exit, each at its moment.</summary>
public sealed class TutorialEndingTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vaultknights-tutorial-ending").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static bool Shown(TutorialRun run, string name) => run.Device.Find(name) is { ActiveInHierarchy: true };

    [Fact]
    public void Confetti_falls_from_the_safe_s_drop_the_key_grows_to_one_and_a_half_with_one_sound_and_the_exit_follows_0_2_s_later()
    {
        using var run = new TutorialRun(_folder);
        run.Open();
        // The win screen is called up directly, so the tutorial need not be played through first.
        using (run.Device.Enter()) run.Ui.WinUI();
        Assert.True(run.Clock.RunUntil(() => Shown(run, "WinPanel"), 1));
        Assert.Empty(run.Device.FindAll<WinShowerEffect>());

        Assert.True(run.Clock.RunUntil(() => Shown(run, "EndingSafe"), 3));
        run.Clock.Step();
        Assert.NotEmpty(run.Device.FindAll<WinShowerEffect>());

        // Counted before the key appears, so the checks below measure only the sounds the key
        // adds.
        var sounds = run.Device.Audio.Played.Count(p => p.Clip == "EndingItem");
        Assert.True(run.Clock.RunUntil(() => Shown(run, "KeyIcon0"), 5));
        var flying = run.Clock.Elapsed;
        Assert.Equal(sounds + 1, run.Device.Audio.Played.Count(p => p.Clip == "EndingItem"));
        Assert.True(run.Clock.RunUntil(() => Shown(run, "ExitBtn"), 2));
        // The 0.02 s on either side of 0.2 s allows for the clock moving in whole frames.
        Assert.InRange(run.Clock.Elapsed - flying, 0.18, 0.22);

        run.Clock.RunFor(1);
        // After a further second the growth is over. The last argument compares to three decimals,
        // as a scale reached by animation may not be exact.
        Assert.Equal(1.5f, run.Device.Find("KeyIcon0")!.LocalScale.X, 3);
        Assert.Equal(sounds + 1, run.Device.Audio.Played.Count(p => p.Clip == "EndingItem"));
    }
}
