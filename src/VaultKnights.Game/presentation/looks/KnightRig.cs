using VaultKnights.Engine.Scenes;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>
/// A built knight figure and the parts its knight class drives. The root's children keep the order the knight
/// classes rely on: the body first, the projectile second and, for the marksman, the muzzle flash third.
/// Parts a knight does not have stay null.
/// </summary>
public sealed class KnightRig
{
    public required SceneObject Root { get; init; }

    /// <summary>The first child: turned to face the opponent, lunged by the attacks; carries the animator.</summary>
    public required SceneObject Body { get; init; }

    public required KnightAnimator Animator { get; init; }

    public required FigureParts Parts { get; init; }

    /// <summary>The attack's projectile, hidden until it flies; a child of the root.</summary>
    public required SceneObject Projectile { get; init; }

    /// <summary>The marksman's muzzle flash (the root's third child).</summary>
    public SceneObject? MuzzleFlash { get; init; }

    /// <summary>Shown as a skill starts: the boxer's power aura; for the marksman, the muzzle point of the shot.</summary>
    public SceneObject? ChargeEffect { get; init; }

    /// <summary>The skill's effect: the boxer's giant blow, the healer's glow. It plays and hides itself when shown.</summary>
    public SceneObject? SkillEffect { get; init; }

    /// <summary>The dark knight's sword when facing up the board; its first child is the column strike.</summary>
    public SceneObject? PlayerWeapon { get; init; }

    /// <summary>The dark knight's sword when facing down the board; its first child is the column strike.</summary>
    public SceneObject? OtherWeapon { get; init; }

    /// <summary>The weapon in the hand: the miner's pick, the marksman's rifle at rest.</summary>
    public SceneObject? HeldWeapon { get; init; }

    /// <summary>The marksman's rifle raised to shoot.</summary>
    public SceneObject? AttackWeapon { get; init; }

    /// <summary>The sorceress's target markers, one child per marker, each at scale 0 until placed.</summary>
    public SceneObject? MarkerSet { get; init; }
}
