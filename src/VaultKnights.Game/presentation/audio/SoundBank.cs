using VaultKnights.Engine.Audio;

namespace VaultKnights.Game.Presentation.Audio;

/// <summary>
/// Every clip of the game by sound kind (the names of <see cref="AudioTypeNames"/>). Most kinds have one clip;
/// "Bgm" has the two music loops ([0] started first, [1] switched to), "TurnOver" the banner's arrival and
/// departure, "WinLose" the win and the loss, "Button" the button clicks. A kind with one clip names it after
/// itself; a kind with several adds the index ("Bgm0", "Bgm1").
/// </summary>
public sealed class SoundBank
{
    private static readonly Lazy<SoundBank> SharedBank = new(Create);

    private readonly Dictionary<string, AudioClip[]> _clips;

    private SoundBank(Dictionary<string, AudioClip[]> clips) => _clips = clips;

    /// <summary>One bank for the whole process: the clips never change, so every device can play the same samples.</summary>
    public static SoundBank Shared => SharedBank.Value;

    /// <summary>
    /// Starts making the shared bank on a worker thread, so it is ready (or nearly) by the time the audio manager
    /// asks for it; the first use of <see cref="Shared"/> waits for it to finish.
    /// </summary>
    public static void Preload() => Task.Run(() => SharedBank.Value);

    /// <summary>Synthesizes every clip; the same on every run.</summary>
    public static SoundBank Create()
    {
        var clips = new Dictionary<string, AudioClip[]>(StringComparer.Ordinal)
        {
            ["Bgm"] = new[] { MusicLoops.Calm("Bgm0"), MusicLoops.Battle("Bgm1") },
            ["Button"] = new[] { SoundEffects.ButtonClick("Button0") },
            ["TurnOver"] = new[] { SoundEffects.TurnSwoosh("TurnOver0", arriving: true), SoundEffects.TurnSwoosh("TurnOver1", arriving: false) },
            ["ElemMove"] = new[] { SoundEffects.ElemMove("ElemMove") },
            ["GetItem"] = new[] { SoundEffects.GetItem("GetItem") },
            ["UseItem"] = new[] { SoundEffects.UseItem("UseItem") },
            ["Crush"] = new[] { SoundEffects.Crush("Crush") },
            ["Char"] = new[] { SoundEffects.Voice("Char") },
            ["Attack"] = new[] { SoundEffects.Swing("Attack") },
            ["HitSafe"] = new[] { SoundEffects.HitSafe("HitSafe") },
            ["HealSafe"] = new[] { SoundEffects.HealSafe("HealSafe") },
            ["Skill"] = new[] { SoundEffects.Skill("Skill") },
            ["Swap"] = new[] { SoundEffects.Swap("Swap") },
            ["InGameIntro"] = new[] { SoundEffects.Intro("InGameIntro") },
            ["WinLose"] = new[] { SoundEffects.WinFanfare("WinLose0"), SoundEffects.LoseTune("WinLose1") },
            ["ElemSelect"] = new[] { SoundEffects.ElemSelect("ElemSelect") },
            ["PowerUP"] = new[] { SoundEffects.PowerUp("PowerUP") },
            ["EndingItem"] = new[] { SoundEffects.Coin("EndingItem") },
            ["OffBarrier"] = new[] { SoundEffects.Shatter("OffBarrier") },
            ["Timer"] = new[] { SoundEffects.Alarm("Timer") },
        };
        return new SoundBank(clips);
    }

    /// <summary>The clips of a kind, in the order the manager's tables use them.</summary>
    public IReadOnlyList<AudioClip> Clips(string kind) =>
        _clips.TryGetValue(kind, out var clips) ? clips : throw new KeyNotFoundException($"No sound kind '{kind}' in the bank.");

    /// <summary>The clip a kind's source holds when it is made: the kind's first clip.</summary>
    public AudioClip Clip(string kind) => Clips(kind)[0];

    public IEnumerable<string> Kinds => _clips.Keys;

    public IEnumerable<AudioClip> AllClips => _clips.Values.SelectMany(c => c);
}
