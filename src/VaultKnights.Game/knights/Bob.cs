/*
 * Throws its weapon at the opponent's safe as its attack, and moves by a Swap of two cells as its
 * skill. FirstSet and SetRotate settle where a throw starts, and OnAttack passes that start to
 * Black.ThrowAtSafe. OnSkill needs no coroutine: if this device decides targets it hands over
 * TargetList first, then asks GameHandler for the Swap at once. DecideTargets returns a list built
 * the same way.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation.Looks;

namespace VaultKnights.Game.Knights;

/// <summary>BOB: jumps to the cell behind the opponent's knight, or trades places with it at the board's edge.</summary>
public sealed class Bob : Knight
{
    public static readonly Template Template = new(nameof(Bob), Build);

    public SceneObject myWeapon = null!;
    public SceneObject lookWeapon = null!;
    public Vector3 weaponPos;

    private static SceneObject Build(Device device)
    {
        var rig = Dress(device, KnightIndex.Bob, nameof(Bob));
        rig.Root.AddComponent(new Bob { myWeapon = rig.Projectile, lookWeapon = rig.HeldWeapon! });
        return rig.Root;
    }

    public override void FirstSet()
    {
        base.FirstSet();
        weaponPos = myWeapon.LocalPosition;
    }

    public override void SetRotate(bool isPlayer)
    {
        // Overwrites the start taken in FirstSet, so SetRotate has to come after it.
        weaponPos = FaceOpponent(isPlayer, myWeapon);
        if (isPlayer) lookWeapon.LocalEulerAngles = BobLook.PlayerWeaponRot;
    }

    public override void OnAttack(int damage)
    {
        if (damage <= 0) return;
        base.OnAttack(damage);
        if (GameHandler.instance.IsPlayerTurn) KnightMotion.Lunge(Body, -0.6f, 1f);
        Black.ThrowAtSafe(this, myWeapon, weaponPos, 3, damage);
    }

    public override void OnSkill()
    {
        base.OnSkill();
        var handler = GameHandler.instance;
        if (handler.DecidesTargets) handler.SetElem(TargetList(handler.IsPlayerTurn));
        handler.SkillAction(Define.SkillType.Swap);
    }

    /// <summary>
    /// Two cells, each an x and a y.
    /// </summary>
    public override int MaxTargetEntries => 4;

    public override int[] DecideTargets() => TargetList(GameHandler.instance.IsPlayerTurn);

    /// <summary>Own cell and the cell behind the opponent's knight; at the edge, the opponent's knight's own cell.</summary>
    private int[] TargetList(bool playerTurn)
    {
        var other = KnightsManager.instance.GetOtherKnight();
        var x = other.myPos[0];
        var y = other.myPos[1];
        var behind = playerTurn ? y + 1 : y - 1;
        // On the opponent's turn a knight at y 0 gives -1, which is off the board, so behind falls
        // back to 0 and the target is that knight's own cell.
        if (behind < 0 || behind >= ElementsController.Y_Gridsize) behind = y;
        return new[] { myPos[0], myPos[1], x, behind };
    }
}
