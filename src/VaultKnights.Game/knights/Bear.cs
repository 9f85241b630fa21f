using System.Collections;
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Knights;

/// <summary>PUNCH: a charged punch that hits the opponent's safe for 20 × power as a skill hit.</summary>
public class Bear : Knight
{
    public static readonly Template Template = new(nameof(Bear), Build<Bear>);

    private protected SceneObject _attackEffect = null!;
    private protected SceneObject _chargeEffect = null!;
    private protected SceneObject _skillEffect = null!;
    public Vector3 weaponPos;
    public int skillDamage = 20;
    /// <summary>
    /// Index 0 serves the local player's turn and index 1 the opponent's; skillRot is paired with
    /// it by the same index.
    /// </summary>
    public Vector3[] skillPos = { new(3f, 9f, -6f), new(2f, -1f, -6f) };
    public Vector3[] skillRot = { new(150f, -35f, 35f), new(210f, 35f, -145f) };

    /// <summary>PUNCH's figure carrying a knight of kind <typeparamref name="T"/>, named after it.</summary>
    protected static SceneObject Build<T>(Device device) where T : Bear, new()
    {
        var rig = Dress(device, KnightIndex.Punch, typeof(T).Name);
        rig.Root.AddComponent(new T { _attackEffect = rig.Projectile, _chargeEffect = rig.ChargeEffect!, _skillEffect = rig.SkillEffect! });
        return rig.Root;
    }

    public override void FirstSet()
    {
        base.FirstSet();
        weaponPos = _attackEffect.LocalPosition;
    }

    /// <summary>The opponent's PUNCH mirrors its fist's start in height only.</summary>
    public override void SetRotate(bool isPlayer)
    {
        Body.LocalEulerAngles = Facing(isPlayer);
        if (isPlayer) return;
        var p = _attackEffect.LocalPosition;
        _attackEffect.LocalPosition = new Vector3(p.X, -p.Y, p.Z);
        weaponPos = _attackEffect.LocalPosition;
    }

    public override void OnAttack(int damage)
    {
        // A turn without damage skips the pose as well as the strike.
        if (damage <= 0) return;
        base.OnAttack(damage);
        KnightMotion.Charged(this, _attackEffect, weaponPos, 2f, damage);
    }

    public override void OnSkill()
    {
        base.OnSkill();
        StartCoroutine(Punch());
    }

    /// <summary>The charged punch: the fist lands 1.3 s in, and 0.5 s later the action step follows.</summary>
    protected IEnumerator Punch()
    {
        // Read once before the waits, so the lunge and the effect's placement go by the same side.
        var playerTurn = GameHandler.instance.IsPlayerTurn;
        if (playerTurn) KnightMotion.Lunge(Body, -0.6f, 1.4f);
        _chargeEffect.SetActive(true);
        yield return Util.WaitGet(1.3f);
        var i = playerTurn ? 0 : 1;
        _skillEffect.Position = skillPos[i];
        _skillEffect.LocalEulerAngles = skillRot[i];
        _skillEffect.SetActive(true);
        // At power 3 the hit is 20 × 3 = 60.
        targetSafe!.HitSafe(skillDamage * Power, true);
        yield return Util.WaitGet(0.5f);
        _chargeEffect.SetActive(false);
        _skillEffect.SetActive(false);
        GameHandler.instance.SkillAction(Define.SkillType.Normal);
    }
}
