using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Data;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Online;

namespace VaultKnights.Game.Presentation;

/// <summary>The ending panel: opened once per match with the result; the rewards it presents are already saved.</summary>
public class InGameUI_Ending : Component
{
    /// <summary>The result shown, or null while the panel is closed.</summary>
    public bool? IsWin { get; private set; }

    /// <summary>Seconds the result banner and the light rays take to grow.</summary>
    public virtual float GrowSeconds => 0.8f;

    /// <summary>The win particles start when the safe begins to drop instead of when the panel opens.</summary>
    public virtual bool ParticlesAtSafeDrop => false;

    /// <summary>The size a key icon grows to as it flies in.</summary>
    public virtual float KeyScale => 1f;

    /// <summary>Seconds from the last icon setting off to the exit button.</summary>
    public virtual float ExitDelay => 0.7f;

    /// <summary>A key entry sounds once before its icon flies in (which sounds again).</summary>
    public virtual bool SoundsBeforeKey => true;

    /// <summary>
    /// The rewards the ending flies in, in order: the icon (0 rating, 1 gold, 2 pass chips, 3 to 5 the keys) and its
    /// text; a null text only sounds (a kind of key the match did not pay).
    /// </summary>
    public virtual IEnumerable<(int Icon, string? Text)> ShownRewards(bool isWin)
    {
        var data = Device.Get<DataManager>();
        var reward = Device.Get<RewardManager>()?.CurrentItem;
        // A loss at 0 trophies takes none: the screen says what was really lost.
        yield return (0, isWin ? $"+ {data?.WinRatingValue ?? 0}" : $"- {data?.RatingLostOnLoss ?? 0}");
        yield return (1, $"+ {reward?.Gold ?? 0}");
        yield return (2, $"+ {reward?.PassChip ?? 0}");
        var keys = reward?.Keys ?? new List<int[]>();
        for (var n = 0; n < keys.Count && n < 3; n++)
            yield return (3 + n, keys[n].Length < 2 || keys[n][1] == 0 ? null : $"+ {keys[n][1]}");
    }

    /// <summary>The exit button: the match's room is left, which leads to the lobby.</summary>
    public virtual void Exit() => Device.Get<NetworkManager>()?.LeaveGame();

    public void ShowWinUI()
    {
        if (!ParticlesAtSafeDrop) ParticleManager.instance.ShowWinParticle();
        IsWin = true;
    }

    /// <summary>The win's safe picture begins to drop.</summary>
    public void SafeDropStarts()
    {
        if (ParticlesAtSafeDrop) ParticleManager.instance.ShowWinParticle();
    }

    public void ShowLoseUI() => IsWin = false;
}
