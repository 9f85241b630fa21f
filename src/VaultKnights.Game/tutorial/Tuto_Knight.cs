using VaultKnights.Engine.Core;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Presentation.Looks;

namespace VaultKnights.Game.Tutorial;

/// <summary>
/// The tutorial player's knight: PUNCH's figure, values and punch, with ZIONT's charged attack. The scene stands it on
/// the board, so it registers itself and the opponent's knight with the roster.
/// </summary>
public sealed class Tuto_Knight : Bear
{
    public static new readonly Template Template = new(nameof(Tuto_Knight), Build<Tuto_Knight>);

    /// <summary>The tutorial opponent's knight, given by the scene.</summary>
    public Knight _otherKnight = null!;

    public override void FirstSet()
    {
        base.FirstSet();
        KnightsManager.instance.UseSceneKnights(this, _otherKnight);
    }

    public override void OnAttack(int damage)
    {
        if (damage <= 0) return;
        myAnim.CrossFade(KnightAnimator.Attack, 0.1f);
        KnightMotion.Charged(this, _attackEffect, weaponPos, 1.2f, damage);
    }

    /// <summary>PUNCH's punch with a softer start of the skill pose.</summary>
    public override void OnSkill()
    {
        myAnim.CrossFade(KnightAnimator.Skill, 0.1f);
        StartCoroutine(Punch());
    }
}
