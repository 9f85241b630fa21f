using VaultKnights.Game.Online;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Startup;

namespace VaultKnights.Game.Tutorial;

/// <summary>
/// The tutorial's win screen: slower banner and rays, one key reward, and an exit to the lobby. The keys shown are
/// the ones a new profile starts with: shown, not granted again.
/// </summary>
public sealed class TutoUI_Ending : InGameUI_Ending
{
    /// <summary>The starting keys the new player already holds.</summary>
    public const int ShownKeys = 30;

    /// <summary>The key icon of the ending (the first kind of key).</summary>
    public const int _keyIcon = 3;

    public override float GrowSeconds => 1f;

    public override bool ParticlesAtSafeDrop => true;

    public override float KeyScale => 1.5f;

    /// <summary>One wait of 0.2 s after the key sets off.</summary>
    public override float ExitDelay => 0.2f;

    /// <summary>The key's one sound is its flight's.</summary>
    public override bool SoundsBeforeKey => false;

    public override IEnumerable<(int Icon, string? Text)> ShownRewards(bool isWin)
    {
        yield return (_keyIcon, string.Format("+ {0}", ShownKeys));
    }

    /// <summary>No room to leave: the texts of the scene are forgotten and the lobby opens.</summary>
    public override void Exit()
    {
        Device.Get<TextManager>()?.ClearTextList();
        Device.Scenes.LoadScene(NetworkManager.LobbyScene);
    }
}
