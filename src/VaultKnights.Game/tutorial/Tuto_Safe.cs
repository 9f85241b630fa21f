using VaultKnights.Game.Match;

namespace VaultKnights.Game.Tutorial;

/// <summary>
/// A tutorial safe: a gentler camera shake, and a broken opponent's safe opens the guide's last text instead of
/// ending the game. The player's safe never breaks: the script would otherwise jump to its last text and win.
/// </summary>
public sealed class Tuto_Safe : Safe_Main
{
    protected override (float Strength, int Vibrato) ShakeCap => (0.3f, 60);

    protected override int LimitDamage(int damage)
    {
        if (!IsPlayerSafe || damage < SafeHP) return damage;
        Log.Warning($"The tutorial player's safe would break ({damage} damage on {SafeHP}): it keeps 1 hit point.");
        return Math.Max(SafeHP - 1, 0);
    }

    protected override void Broken() => Tuto_GuideManager.instance.ShowTutorial();
}
