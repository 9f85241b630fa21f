using VaultKnights.Engine;

namespace VaultKnights.Game.Presentation;

/// <summary>All of the game's sound: one source per sound kind (the manager's children in <see cref="AudioType"/> order) and the mute switch.</summary>
public class AudioManager : Component
{
    public enum AudioType
    {
        Bgm = 0, Button = 1, TurnOver = 2, ElemMove = 3, GetItem = 4, UseItem = 5, Crush = 6, Char = 7, Attack = 8,
        HitSafe = 9, HealSafe = 10, Skill = 11, Swap = 12, InGameIntro = 13, WinLose = 14, ElemSelect = 15,
        PowerUP = 16, EndingItem = 17, OffBarrier = 18, Timer = 19,
    }

    private const float CrushRestPitch = 0.8f;

    public static AudioManager instance => Device.Current.Get<AudioManager>()!;

    private AudioSource?[] audios = Array.Empty<AudioSource?>();
    private bool _isMute = true;

    protected override void Awake()
    {
        if (!ClaimInstance<AudioManager>()) return;
        audios = Object.Children.Select(c => c.GetComponent<AudioSource>()).ToArray();
        if (Device.Preferences.GetInt("AudioMute", 0) == 0) _isMute = false;
    }

    public bool IsMute => _isMute;

    public void OnSwap() => Play(AudioType.Swap);

    public void OnElemMove() => Play(AudioType.ElemMove);

    public void OnElemSelect() => Play(AudioType.ElemSelect);

    /// <summary>The break sound climbs 0.2 in pitch with every break of one board action, up to 1.6.</summary>
    public void OnElemCrush()
    {
        if (_isMute || Source(AudioType.Crush) is not { } source) return;
        if (source.Pitch < 1.6f) source.Pitch += 0.2f;
        source.Play();
    }

    /// <summary>The break sound starts again from its rest pitch at the next board action.</summary>
    public void ResetPitchElemCrush()
    {
        if (_isMute || Source(AudioType.Crush) is not { } source) return;
        source.Pitch = CrushRestPitch;
    }

    private void Play(AudioType type)
    {
        if (_isMute) return;
        Source(type)?.Play();
    }

    private AudioSource? Source(AudioType type) => (int)type < audios.Length ? audios[(int)type] : null;
}
