/*
 * Heals the safe of the side whose turn it is as its skill. OnSkill starts Restore, which waits
 * 0.5 s, heals, shows the effect for 1.5 s and only then reports a Normal action, so the action
 * step comes about 2 s after the skill begins.
 */
using System.Collections;
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Knights;

/// <summary>HEAL: restores its own safe by 15 × power, never above the safe's maximum.</summary>
public sealed class Heal : LobbingKnight
{
    public const int HealPerPower = 15;

    public static readonly Template Template = new(nameof(Heal), Build);

    private SceneObject _skillEffect = null!;

    private static SceneObject Build(Device device)
    {
        var rig = Dress(device, KnightIndex.Heal, nameof(Heal));
        rig.Root.AddComponent(new Heal { myWeapon = rig.Projectile, _skillEffect = rig.SkillEffect! });
        return rig.Root;
    }

    public override void OnSkill()
    {
        base.OnSkill();
        StartCoroutine(Restore());
    }

    private IEnumerator Restore()
    {
        yield return Util.WaitGet(0.5f);
        var safes = SafeController.instance;
        var own = GameHandler.instance.IsPlayerTurn ? safes.PlayerSafe : safes.OtherSafe;
        // With Power 4 this asks for 4 × 15 = 60 points; the heal is applied just before the
        // effect is placed and shown.
        own.HealSafe(Power * HealPerPower);
        var at = own.Object.Position;
        _skillEffect.Position = new Vector3(at.X, at.Y - 0.3f, -6f);
        _skillEffect.SetActive(true);
        yield return Util.WaitGet(1.5f);
        _skillEffect.SetActive(false);
        GameHandler.instance.SkillAction(Define.SkillType.Normal);
    }
}
