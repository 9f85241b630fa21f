/*
 * Throws a weapon at the opponent's safe as its attack, and strikes the column the opponent's
 * knight stands in as its skill. FirstSet must run before SetRotate, which works on the projectile
 * that FirstSet looks up. OnSkill starts CutColumn, which shows the strike, hands over the cells
 * if this device decides targets, and then asks GameHandler for a Clear. DecideTargets builds its
 * cells through the same ColumnCells.
 */
using System.Collections;
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation.Looks;

namespace VaultKnights.Game.Knights;

/// <summary>BLACK: breaks the whole column of the opponent's knight (the knight itself stays).</summary>
public sealed class Black : Knight
{
    public static readonly Template Template = new(nameof(Black), Build);

    private SceneObject _playerWeapon = null!;
    private SceneObject _otherWeapon = null!;
    private SceneObject _attackEffect = null!;
    private Vector3 _attackStartPos;

    private static SceneObject Build(Device device)
    {
        var rig = Dress(device, KnightIndex.Black, nameof(Black));
        rig.Root.AddComponent(new Black { _playerWeapon = rig.PlayerWeapon!, _otherWeapon = rig.OtherWeapon! });
        return rig.Root;
    }

    public override void FirstSet()
    {
        // Found by position as the root's second child, so changing the order of the children
        // Dress builds would pick another object.
        _attackEffect = Object.Children[1];
        base.FirstSet();
        _attackStartPos = _attackEffect.LocalPosition;
    }

    public override void SetRotate(bool isPlayer)
    {
        _playerWeapon.SetActive(isPlayer);
        _otherWeapon.SetActive(!isPlayer);
        // Replaces the start FirstSet stored, so later throws begin from the position FaceOpponent
        // returns for this side.
        _attackStartPos = FaceOpponent(isPlayer, _attackEffect);
    }

    public override void OnAttack(int damage)
    {
        if (damage <= 0) return;
        base.OnAttack(damage);
        KnightMotion.Lunge(Body, -0.4f, 1f);
        ThrowAtSafe(this, _attackEffect, _attackStartPos, 1, damage);
    }

    /// <summary>The thrown weapon of BLACK and BOB: it turns toward the safe, grows in and flies after 0.8 s.</summary>
    internal static void ThrowAtSafe(Knight knight, SceneObject projectile, Vector3 startLocal, int effectNum, int damage)
    {
        var safePos = knight.targetSafe!.Object.Position;
        var from = projectile.Position;
        // The aim point keeps the projectile's own z, so it turns toward the safe's x and y
        // without tilting in depth.
        projectile.Rotation = KnightMotion.LookRotation(from, new Vector3(safePos.X, safePos.Y, from.Z));
        projectile.ScaleTo(1f, 0.1f).SetDelay(0.8f);
        KnightMotion.Thrown(knight, projectile, startLocal, effectNum, damage, shrink: true);
    }

    public override void OnSkill()
    {
        base.OnSkill();
        StartCoroutine(CutColumn());
    }

    public override int MaxTargetEntries => ElementsController.Y_Gridsize * 2;

    public override int[] DecideTargets() => ColumnCells((int)KnightsManager.instance.GetOtherKnight().Object.Position.X);

    /// <summary>Every cell of a column, bottom row first.</summary>
    private static int[] ColumnCells(int column)
    {
        // Flat x, y pairs, two entries per row: column 2 gives 2, 0, 2, 1, 2, 2 and so on.
        var list = new int[ElementsController.Y_Gridsize * 2];
        for (var y = 0; y < ElementsController.Y_Gridsize; y++)
        {
            list[y * 2] = column;
            list[y * 2 + 1] = y;
        }
        return list;
    }

    private IEnumerator CutColumn()
    {
        var handler = GameHandler.instance;
        // Read once, before the waits, so the effect's anchor and the cells handed over name the
        // same column.
        var column = (int)KnightsManager.instance.GetOtherKnight().Object.Position.X;
        var weapon = handler.IsPlayerTurn ? _playerWeapon : _otherWeapon;
        var effect = weapon.Children[0];
        // The strike stands over the struck column, not over the swinging sword.
        if (effect.GetComponent<ColumnAnchor>() is { } anchor) anchor.Column = column;
        effect.SetActive(true);
        // Comes 1.5 s ahead of the Clear; a device that does not decide targets hands over nothing
        // here.
        if (handler.DecidesTargets) handler.SetElem(ColumnCells(column));
        yield return Util.WaitGet(1.5f);
        handler.SkillAction(Define.SkillType.Clear);
        yield return Util.WaitGet(0.3f);
        effect.SetActive(false);
    }
}
