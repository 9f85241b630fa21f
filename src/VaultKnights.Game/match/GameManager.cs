using VaultKnights.Engine;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Match;

/// <summary>The match's round count and its end.</summary>
public class GameManager : Component
{
    public static GameManager instance => Device.Current.Get<GameManager>()!;

    private int _roundCheckCnt;

    public bool IsGameEnd { get; private set; }

    /// <summary>The current round, 1 from the first turn on; a round is one turn of each side.</summary>
    public int CurrentRound { get; private set; }

    protected override void Awake() => ClaimInstance<GameManager>();

    /// <summary>A new turn begins: every second turn starts a new round.</summary>
    public void NextRound()
    {
        if (IsGameEnd) return;
        if (_roundCheckCnt % 2 == 0) CurrentRound++;
        _roundCheckCnt++;
    }

    /// <summary>Ends the match: effects are taken back and the camera zooms out.</summary>
    public void EndGame(bool isWin)
    {
        IsGameEnd = true;
        Device.Get<ParticleManager>()?.ResetParticles();
        var camera = Camera.Main(Device);
        if (camera != null)
            Tweens.To(Device, () => camera.OrthographicSize, v => camera.OrthographicSize = v, 8f, 1.2f).SetEase(Ease.InQuint);
    }
}
