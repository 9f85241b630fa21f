/*
 * Plugs a swap into the shared cell selection: the base class runs the pick and the hand-over, and
 * the overrides here cap the cells at two pairs, whether a person or the random selection chose
 * them. The attack side moves one effect object, whose rest position FirstSet records and
 * SetRotate replaces when the knight is turned.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Data;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Knights;

/// <summary>ZIONT: the acting player picks 2 cells within the countdown; their pieces change places.</summary>
public sealed class ZionT : SelectingKnight
{
    public static readonly Template Template = new(nameof(ZionT), Build);

    private SceneObject _attackEffect = null!;
    private Vector3 _attackStartPos;

    private static SceneObject Build(Device device)
    {
        var rig = Dress(device, KnightIndex.ZionT, nameof(ZionT));
        rig.Root.AddComponent(new ZionT());
        return rig.Root;
    }

    public override void FirstSet()
    {
        // The effect is found by its place among the children, so reordering them breaks the
        // attack.
        _attackEffect = Object.Children[1];
        base.FirstSet();
        _attackStartPos = _attackEffect.LocalPosition;
    }

    public override void SetRotate(bool isPlayer) =>
        _attackStartPos = FaceOpponent(isPlayer, _attackEffect);

    public override void OnAttack(int damage)
    {
        // Zero or negative damage skips the base attack as well.
        if (damage <= 0) return;
        base.OnAttack(damage);
        KnightMotion.Charged(this, _attackEffect, _attackStartPos, 1.2f, damage);
    }

    protected override Define.SkillType CellUse => Define.SkillType.Swap;

    /// <summary>The first two picked cells change places.</summary>
    protected override int[] Targets(TouchManager touch) => touch.GetSelectClearPos(selectCnt).Take(4).ToArray();

    /// <summary>
    /// Stays at 4 even if selectCnt grows, matching the Take(4) in both target methods.
    /// </summary>
    public override int MaxTargetEntries => 4;

    /// <summary>Two random cells, as for a player who picked nothing.</summary>
    public override int[] DecideTargets() => TouchManager.instance.RandomSelection(selectCnt).Take(4).ToArray();
}
