/*
 * Checks the sound manager on a device without a game around it: the rising pitch of the break
 * sound, the clip each source holds, and the mute switch that is kept in preferences. The Manager
 * helper builds a device and its AudioManager over a given store, and the tests read the device's
 * list of played sounds. Passing a new store over the same file stands for a restart of the game.
 */
using VaultKnights.Engine.Audio;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Storage;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Audio;

namespace VaultKnights.Game.Tests.Presentation;

public class AudioManagerTests
{
    [Fact]
    public void The_break_sound_climbs_by_two_tenths_up_to_one_point_six_and_starts_again_at_the_next_action()
    {
        var (device, audio) = Manager(new MemoryPreferenceStore());
        using (device.Enter())
        {
            // Six breaks play at 1.0, 1.2, 1.4 and 1.6 and then stay at the 1.6 cap; after the
            // reset the seventh is back at 1.0, and the count for the action is 1.
            for (var i = 0; i < 6; i++) audio.OnElemCrush();
            audio.ResetPitchElemCrush();
            audio.OnElemCrush();
        }
        var pitches = device.Audio.Played.Where(p => p.Clip == "Crush").Select(p => p.Pitch).ToArray();
        Assert.Equal(new[] { 1.0f, 1.2f, 1.4f, 1.6f, 1.6f, 1.6f, 1.0f }, pitches);
        Assert.Equal(1, audio.CrushesThisAction);
    }

    [Fact]
    public void Every_source_holds_its_kind_s_clip_from_the_bank_in_kind_order()
    {
        var (device, audio) = Manager(new MemoryPreferenceStore());
        var sources = audio.Object.Children;
        Assert.Equal(AudioTypeNames.All, sources.Select(s => s.Name));
        Assert.All(sources, s => Assert.Same(SoundBank.Shared.Clip(s.Name), s.GetComponent<AudioSource>()!.Clip));
        Assert.Equal<AudioClip?>(SoundBank.Shared.Clips("Bgm"), audio.BGM);
        // A lost game plays the clip with index 1, read here as the last entry of the played list.
        using (device.Enter()) audio.OnWinLose(false);
        Assert.Equal("WinLose1", device.Audio.Played[^1].Clip);
    }

    [Fact]
    public void The_sound_switch_is_kept_across_a_restart_and_a_muted_start_plays_nothing()
    {
        var folder = Directory.CreateTempSubdirectory("vaultknights-mute").FullName;
        try
        {
            var path = Path.Combine(folder, "prefs.json");
            var (first, audio) = Manager(new JsonFilePreferenceStore(path));
            Assert.False(audio.IsMute);
            // The call returns the new mute state, so true means the sound is now off.
            using (first.Enter()) Assert.True(audio.OnOffAudio());

            // A second store reads the same file, so the muted state can only have come from what
            // the first manager saved.
            var (second, restarted) = Manager(new JsonFilePreferenceStore(path));
            Assert.True(restarted.IsMute);
            var crush = restarted.Object.Find("Crush")!.GetComponent<AudioSource>()!;
            using (second.Enter())
            {
                restarted.OnElemCrush();
                restarted.OnBGM();
            }
            Assert.Empty(second.Audio.Played);
            // 0.8 is one step of 0.2 below the first audible pitch of 1.0, which shows that a
            // muted break does not advance the climb.
            Assert.Equal(0.8f, crush.Pitch);

            using (second.Enter()) Assert.False(restarted.OnOffAudio());
            Assert.False(Manager(new JsonFilePreferenceStore(path)).Audio.IsMute);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (Device Device, AudioManager Audio) Manager(IPreferenceStore store)
    {
        var log = new Log("audio");
        var device = new Device("audio", new Preferences(store, log), log) { RethrowFaults = true };
        // The scope closes as the pair is returned, so callers enter the device again around their
        // own calls.
        using (device.Enter()) return (device, AudioManager.Build(device, SoundBank.Shared));
    }
}
