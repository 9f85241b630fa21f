using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Tutorial;

/// <summary>The tutorial's bullets start just in front of their block and end in the tutorial's flash.</summary>
public sealed class Tuto_BulletManager : BulletManager
{
    protected override float SpawnLift => 1f;

    protected override void ShowCatch() => ParticleManager.instance.TutoShowGetBulletEffect();
}
