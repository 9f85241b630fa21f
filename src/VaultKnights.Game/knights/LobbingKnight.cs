using System.Numerics;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Game.Knights;

/// <summary>
/// A knight whose attack is a short lunge and a lobbed projectile that flies to the opponent's safe and
/// comes back to rest in its hand (HEAL, JENNIE).
/// </summary>
public abstract class LobbingKnight : Knight
{
    public SceneObject myWeapon = null!;
    public Vector3 weaponPos;

    public override void FirstSet()
    {
        base.FirstSet();
        weaponPos = myWeapon.LocalPosition;
    }

    public override void SetRotate(bool isPlayer) =>
        weaponPos = FaceOpponent(isPlayer, myWeapon);

    public override void OnAttack(int damage)
    {
        if (damage <= 0) return;
        base.OnAttack(damage);
        KnightMotion.Lunge(Body, -0.35f, 1f);
        KnightMotion.Thrown(this, myWeapon, weaponPos, 2, damage, shrink: false);
    }
}
