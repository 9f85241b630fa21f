using VaultKnights.Engine.Audio;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;
using VaultKnights.Game.Presentation.Audio;

namespace VaultKnights.Game.Presentation;

/// <summary>All of the game's sound: one source per sound kind (the manager's children in <see cref="AudioType"/> order) and the mute switch.</summary>
public sealed class AudioManager : Component
{
    public enum AudioType
    {
        Bgm = 0, Button = 1, TurnOver = 2, ElemMove = 3, GetItem = 4, UseItem = 5, Crush = 6, Char = 7, Attack = 8,
        HitSafe = 9, HealSafe = 10, Skill = 11, Swap = 12, InGameIntro = 13, WinLose = 14, ElemSelect = 15,
        PowerUP = 16, EndingItem = 17, OffBarrier = 18, Timer = 19,
    }

    private const float CrushRestPitch = 0.8f;

    public static AudioManager instance => Device.Current.Get<AudioManager>()!;

    public const string MutePreference = "AudioMute";

    /// <summary>Button clicks; [0] is the ordinary press.</summary>
    public AudioClip?[] ButtonClick = Array.Empty<AudioClip?>();

    /// <summary>[0] the music started first, [1] the music switched to.</summary>
    public AudioClip?[] BGM = new AudioClip?[2];

    /// <summary>[0] win, [1] loss.</summary>
    public AudioClip?[] WinLose = new AudioClip?[2];

    /// <summary>[0] turn banner arriving, [1] turn banner leaving.</summary>
    public AudioClip?[] TurnOver = new AudioClip?[2];

    private AudioSource?[] audios = Array.Empty<AudioSource?>();
    private bool _isMute = true;

    /// <summary>
    /// Makes the manager with one source per sound kind in kind order, every clip taken from the bank; it lives
    /// across scenes. The break sound starts at its rest pitch.
    /// </summary>
    public static AudioManager Build(Device device, SoundBank bank)
    {
        var obj = device.Create(nameof(AudioManager));
        obj.KeepAcrossScenes = true;
        foreach (var kind in AudioTypeNames.All)
        {
            var source = device.Create(kind, obj).AddComponent<AudioSource>();
            source.Clip = bank.Clip(kind);
            if (kind == nameof(AudioType.Crush)) source.Pitch = CrushRestPitch;
        }
        return obj.AddComponent(new AudioManager
        {
            ButtonClick = bank.Clips(nameof(AudioType.Button)).ToArray<AudioClip?>(),
            BGM = bank.Clips(nameof(AudioType.Bgm)).ToArray<AudioClip?>(),
            WinLose = bank.Clips(nameof(AudioType.WinLose)).ToArray<AudioClip?>(),
            TurnOver = bank.Clips(nameof(AudioType.TurnOver)).ToArray<AudioClip?>(),
        });
    }

    protected override void Awake()
    {
        if (!ClaimInstance<AudioManager>()) return;
        audios = Object.Children.Select(c => c.GetComponent<AudioSource>()).ToArray();
        if (Device.Preferences.GetInt(MutePreference, 0) == 0) _isMute = false;
    }

    public bool IsMute => _isMute;

    public void OnSwap() => Play(AudioType.Swap);

    public void OnButtonSound(int typeNum)
    {
        if (typeNum == 0) PlayClip(AudioType.Button, ButtonClick.FirstOrDefault());
    }

    /// <summary>0: the turn banner arrives; anything else: it leaves.</summary>
    public void OnTurnOver(int typeNum) => PlayClip(AudioType.TurnOver, TurnOver[typeNum == 0 ? 0 : 1]);

    public void OnGetItem() => Play(AudioType.GetItem);
    public void OnUseItem() => Play(AudioType.UseItem);
    public void OnHitSafe() => Play(AudioType.HitSafe);
    public void OnHealSafe() => Play(AudioType.HealSafe);
    public void OnSkill() => Play(AudioType.Skill);
    public void OnInGameIntro() => Play(AudioType.InGameIntro);
    public void OnWinLose(bool isWin) => PlayClip(AudioType.WinLose, WinLose[isWin ? 0 : 1]);
    public void OnPowerUP() => Play(AudioType.PowerUP);
    public void OnEndingItem() => Play(AudioType.EndingItem);
    public void OnOffBarrier() => Play(AudioType.OffBarrier);
    public void OnTimer() => Play(AudioType.Timer);

    /// <summary>Starts the first track, or fades the playing one out and changes to the other.</summary>
    public void OnBGM()
    {
        if (_isMute || Source(AudioType.Bgm) is not { } music) return;
        if (!music.IsPlaying)
        {
            music.Clip = BGM[0];
            music.Volume = 0f;
            music.Loop = true;
            music.Play();
            FadeVolume(music, 0.5f, 1f);
            return;
        }
        var toSecond = music.Clip == BGM[0];
        FadeVolume(music, 0f, 1f).OnComplete(() =>
        {
            music.Clip = toSecond ? BGM[1] : BGM[0];
            music.Play();
            FadeVolume(music, toSecond ? 0.2f : 0.5f, 1f).SetDelay(0.2f);
        });
    }

    private Tween FadeVolume(AudioSource source, float volume, float seconds) =>
        Tweens.To(Device, () => source.Volume, v => source.Volume = v, volume, seconds);

    /// <summary>The break sound's pitch rises by 0.1 up to 1.3, without playing.</summary>
    public void UpPitchElemCrush()
    {
        if (_isMute || Source(AudioType.Crush) is not { } source) return;
        // Rounded to tenths, so the steps land on the limit exactly however many there were.
        if (source.Pitch < 1.3f) source.Pitch = MathF.Round(source.Pitch + 0.1f, 1);
    }

    /// <summary>The sound switch: returns whether all sound is now off, stored at once.</summary>
    public bool OnOffAudio()
    {
        var music = Source(AudioType.Bgm);
        if (_isMute)
        {
            music?.Play();
            _isMute = false;
            Device.Preferences.SetInt(MutePreference, 0);
        }
        else
        {
            music?.Stop();
            _isMute = true;
            Device.Preferences.SetInt(MutePreference, 1);
        }
        Device.Preferences.Save();
        return _isMute;
    }

    public void OnElemMove() => Play(AudioType.ElemMove);

    public void OnElemSelect() => Play(AudioType.ElemSelect);

    /// <summary>Breaks in the current board action so far: two or more make a cascade.</summary>
    public int CrushesThisAction { get; private set; }

    /// <summary>The break sound climbs 0.2 in pitch with every break of one board action, up to 1.6.</summary>
    public void OnElemCrush()
    {
        CrushesThisAction++;
        if (_isMute || Source(AudioType.Crush) is not { } source) return;
        if (source.Pitch < 1.6f) source.Pitch = MathF.Round(source.Pitch + 0.2f, 1);
        source.Play();
    }

    /// <summary>The break sound starts again from its rest pitch at the next board action.</summary>
    public void ResetPitchElemCrush()
    {
        CrushesThisAction = 0;
        if (_isMute || Source(AudioType.Crush) is not { } source) return;
        source.Pitch = CrushRestPitch;
    }

    private void Play(AudioType type)
    {
        if (_isMute) return;
        Source(type)?.Play();
    }

    private void PlayClip(AudioType type, AudioClip? clip)
    {
        if (_isMute || Source(type) is not { } source) return;
        if (clip != null) source.Clip = clip;
        source.Play();
    }

    private AudioSource? Source(AudioType type) => (int)type < audios.Length ? audios[(int)type] : null;
}
