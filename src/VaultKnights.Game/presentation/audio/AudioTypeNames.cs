namespace VaultKnights.Game.Presentation.Audio;

/// <summary>
/// The names of the sound kinds in the order of the audio manager's sources (source k plays kind k), so the bank
/// and the manager agree on every kind without sharing a type.
/// </summary>
public static class AudioTypeNames
{
    public static readonly IReadOnlyList<string> All = Array.AsReadOnly(new[]
    {
        "Bgm", "Button", "TurnOver", "ElemMove", "GetItem", "UseItem", "Crush", "Char", "Attack", "HitSafe",
        "HealSafe", "Skill", "Swap", "InGameIntro", "WinLose", "ElemSelect", "PowerUP", "EndingItem", "OffBarrier", "Timer",
    });
}
