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

/// <summary>SNIPER: the acting player picks 2 cells within the countdown; they break.</summary>
public sealed class Sniper : SelectingKnight
{
    public static readonly Template Template = new(nameof(Sniper), Build);

    private SceneObject _idleWeapon = null!;
    private SceneObject _attackWeapon = null!;
    private SceneObject _chargeEffect = null!;
    private SceneObject _shotEffect = null!;
    private SceneObject _attackEffect = null!;
    private Vector3 _weaponPos;

    private static SceneObject Build(Device device)
    {
        var rig = Dress(device, KnightIndex.Sniper, nameof(Sniper));
        rig.Root.AddComponent(new Sniper { _idleWeapon = rig.HeldWeapon!, _attackWeapon = rig.AttackWeapon!, _chargeEffect = rig.ChargeEffect! });
        return rig.Root;
    }

    public override void FirstSet()
    {
        _attackEffect = Object.Children[1];
        _shotEffect = Object.Children[2];
        base.FirstSet();
        _weaponPos = _attackEffect.LocalPosition;
    }

    public override void SetRotate(bool isPlayer)
    {
        _weaponPos = FaceOpponent(isPlayer, _attackEffect);
        if (isPlayer) _idleWeapon.LocalEulerAngles = SniperLook.PlayerWeaponRot;
    }

    public override void OnAttack(int damage)
    {
        if (damage <= 0) return;
        base.OnAttack(damage);
        _idleWeapon.SetActive(false);
        _attackWeapon.SetActive(true);
        KnightMotion.Strike(this, _attackEffect, 0.3f, 0.8f, Ease.InCubic, 1, damage, AfterShot).OnStart(() =>
        {
            var muzzle = _chargeEffect.Position + new Vector3(0f, 0f, -3f);
            _shotEffect.Position = muzzle;
            _attackEffect.Position = muzzle;
            _shotEffect.SetActive(true);
            _attackEffect.SetActive(true);
        });
    }

    private void AfterShot()
    {
        _shotEffect.SetActive(false);
        KnightMotion.Stow(_attackEffect, _weaponPos, shrink: false);
        StartCoroutine(LowerWeapon());
    }

    private IEnumerator LowerWeapon()
    {
        yield return Util.WaitGet(0.2f);
        _attackWeapon.SetActive(false);
        _idleWeapon.SetActive(true);
    }

    protected override Define.SkillType CellUse => Define.SkillType.Clear;

    /// <summary>A person's pick goes at once; the computer takes 2 or 3 s to aim.</summary>
    protected override float PickedDelay() => IsPersonSelecting ? 0.5f : Device.GameRandom.Range(2, 4);

    protected override int[] Targets(TouchManager touch)
    {
        var selection = touch.GetSelectClearPos(selectCnt);
        return IsPersonSelecting ? selection : ComputerTargets(selection);
    }

    /// <summary>The computer's shot, for a device whose opponent went before its cells came.</summary>
    public override int[] DecideTargets() => ComputerTargets(TouchManager.instance.RandomSelection(selectCnt));

    public override void SkillAction()
    {
        base.SkillAction();
        myAnim.CrossFade(KnightAnimator.Idle, 0.1f);
    }

    /// <summary>
    /// The computer shoots what stands in front of its knight: the next cell toward the far end of the board and
    /// one more of its column beyond it; where a knight stands in the way, its random selection instead. The
    /// local side advances toward the last row, the opponent toward row 0.
    /// </summary>
    private int[] ComputerTargets(int[] randomSelection)
    {
        var x = myPos[0];
        var y = myPos[1];
        var toward = GameHandler.instance.IsPlayerTurn ? 1 : -1;
        var rowsAhead = toward > 0 ? ElementsController.Y_Gridsize - 1 - y : y;
        int Row(int steps) => y + toward * steps;
        int[] list = rowsAhead switch
        {
            0 => randomSelection,
            1 => new[] { x, Row(1), randomSelection[0], randomSelection[1] },
            2 => new[] { x, Row(1), x, Row(2) },
            _ => new[] { x, Row(1), x, Row(Device.GameRandom.Range(2, rowsAhead + 1)) },
        };
        var board = ElementsController.instance;
        for (var i = 0; i < list.Length; i += 2)
            if (board.IsKnightPos(list[i], list[i + 1])) return randomSelection;
        return list;
    }
}
