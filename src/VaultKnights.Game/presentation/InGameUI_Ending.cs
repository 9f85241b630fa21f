using VaultKnights.Engine;

namespace VaultKnights.Game.Presentation;

/// <summary>The ending panel: opened once per match with the result; the rewards it presents are already saved.</summary>
public sealed class InGameUI_Ending : Component
{
    /// <summary>The result shown, or null while the panel is closed.</summary>
    public bool? IsWin { get; private set; }

    public void ShowWinUI()
    {
        ParticleManager.instance.ShowWinParticle();
        IsWin = true;
    }

    public void ShowLoseUI() => IsWin = false;
}
