using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Looks;
using VaultKnights.Game.Presentation.Particles;

namespace VaultKnights.Game.Scenes;

/// <summary>The match's own pieces beside the board: the rope timers and the effects of hits, skills, barriers and the win.</summary>
public static class MatchAssets
{
    /// <summary>The two rope timers, the local player's below the board; each burns at its first child.</summary>
    public static (SceneObject Player, SceneObject Other) Ropes(Device device) =>
        (RopeTimer.Build(device, null, "PlayerRope", MatchLayout.PlayerRope, 0), RopeTimer.Build(device, null, "OtherRope", MatchLayout.OtherRope, 1));

    /// <summary>The hit effects (0 to 3), countdown rings, barrier bursts and win shower of a match.</summary>
    public static void AddMatchEffects(ParticleManager particles)
    {
        particles.towerHitEffect = EffectTemplates.SafeHits;
        particles.skillTimerEffect = EffectTemplates.SkillRings;
        particles.barrierEffect = EffectTemplates.BarrierBursts;
        particles.winParticle = EffectTemplates.WinShower;
    }
}
