using System.Collections;
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Knights;

/// <summary>
/// JESTER: rolls a die of 1 or 3 read from the shared refill sequence (so both devices roll alike) and
/// breaks that many cells straight in front of it.
/// </summary>
public sealed class Jester : Knight
{
    public static readonly Template Template = new(nameof(Jester), Build);

    public SceneObject myWeapon = null!;
    public Vector3 weaponPos;
    public Quaternion weaponRot;

    // The cells of the skill in progress: both devices roll the same die, so they list the same cells.
    private int[] _cells = Array.Empty<int>();

    /// <summary>At most three cells in front.</summary>
    public override int MaxTargetEntries => 6;

    public override int TargetEntries() => _cells.Length;

    public override int[] DecideTargets() => _cells;

    private static SceneObject Build(Device device)
    {
        var rig = Dress(device, KnightIndex.Jester, nameof(Jester));
        rig.Root.AddComponent(new Jester { myWeapon = rig.Projectile });
        return rig.Root;
    }

    public override void FirstSet()
    {
        base.FirstSet();
        weaponPos = myWeapon.LocalPosition;
        weaponRot = myWeapon.Rotation;
        WeaponReset();
    }

    public override void SetRotate(bool isPlayer) =>
        weaponPos = FaceOpponent(isPlayer, myWeapon);

    public override void OnAttack(int damage)
    {
        if (damage <= 0) return;
        base.OnAttack(damage);
        myWeapon.SetActive(true);
        myWeapon.RotateTo(new Vector3(100f), 0.3f).SetRelative().SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        myWeapon.ScaleTo(2f, 0.8f).SetEase(Ease.OutSine);
        KnightMotion.Strike(this, myWeapon, 0.6f, 0.3f, Ease.InQuart, 1, damage, WeaponReset);
    }

    /// <summary>The die's value for the next refill colour: 3 for colours 2 to 4, else 1.</summary>
    public static int RollDie(int refillColour) => refillColour >= 2 ? 3 : 1;

    /// <summary>
    /// The cells in front of a knight at <paramref name="x"/>, <paramref name="y"/>: up the board on the local
    /// player's turn, down it on the opponent's, nearest first, as many as the die and the board allow.
    /// </summary>
    public static int[] CellsInFront(int x, int y, int die, bool playerTurn)
    {
        var n = playerTurn
            ? (y + die < ElementsController.Y_Gridsize ? die : ElementsController.Y_Gridsize - 1 - y)
            : (y - die >= 0 ? die : y);
        var list = new int[n * 2];
        for (var k = 1; k <= n; k++)
        {
            list[(k - 1) * 2] = x;
            list[(k - 1) * 2 + 1] = playerTurn ? y + k : y - k;
        }
        return list;
    }

    public override void OnSkill()
    {
        base.OnSkill();
        var handler = GameHandler.instance;
        var playerTurn = handler.IsPlayerTurn;
        var die = RollDie(ElementsController.instance.GetRandomValue());
        var tilt = die == 3 ? 90f : 180f;
        Log.Info(die.ToString());
        _cells = CellsInFront(myPos[0], myPos[1], die, playerTurn);
        if (handler.DecidesTargets) handler.SetElem(_cells);
        if (playerTurn) KnightMotion.Lunge(Body, -0.4f, 1f);
        myWeapon.SetActive(true);
        myWeapon.MoveYTo(15f, 0.3f).SetEase(Ease.Linear).OnComplete(() => Roll(tilt));
        StartCoroutine(TakeBackDie());
    }

    /// <summary>The die drops onto the board spinning and settles on its rolled face.</summary>
    private void Roll(float tilt)
    {
        myWeapon.Position = new Vector3(2.5f, 15f, -7f);
        myWeapon.LocalScale *= 6f;
        myWeapon.MoveYTo(3.5f, 1.5f).SetEase(Ease.OutBounce);
        myWeapon.RotateTo(new Vector3(180f), 0.2f).SetRelative().SetEase(Ease.Linear).SetLoops(6, LoopType.Incremental)
            .OnComplete(() => myWeapon.LocalRotateTo(new Vector3(-tilt, 0f, 0f), 0.3f).SetEase(Ease.InSine));
    }

    private IEnumerator TakeBackDie()
    {
        yield return Util.WaitGet(2.4f);
        myWeapon.MoveYTo(15f, 0.2f).SetEase(Ease.Linear).OnComplete(() =>
        {
            WeaponReset();
            GameHandler.instance.SkillAction(Define.SkillType.Clear);
        });
    }

    /// <summary>Hides the die and gives it back its rest rotation, position and unit scale.</summary>
    public void WeaponReset()
    {
        Device.Tweens.Kill(myWeapon);
        myWeapon.SetActive(false);
        myWeapon.Rotation = weaponRot;
        myWeapon.LocalPosition = weaponPos;
        myWeapon.LocalScale = Vector3.One;
    }
}
