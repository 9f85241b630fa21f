using System.Collections;
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Looks;

namespace VaultKnights.Game.Knights;

/// <summary>JENNIE: power-many random cells without a knight break, each marked a tenth of a second apart.</summary>
public sealed class Jennie : LobbingKnight
{
    /// <summary>Markers the template brings; a stronger knight gets more when it is set up.</summary>
    public const int MarkerCount = JennieLook.MarkerCount;

    public static readonly Template Template = new(nameof(Jennie), Build);

    public SceneObject skillWeaponSet = null!;

    private static SceneObject Build(Device device)
    {
        var rig = Dress(device, KnightIndex.Jennie, nameof(Jennie));
        rig.Root.AddComponent(new Jennie { myWeapon = rig.Projectile, skillWeaponSet = rig.MarkerSet! });
        return rig.Root;
    }

    public override void FirstSet()
    {
        base.FirstSet();
        // one marker per cell the skill can take
        for (var k = skillWeaponSet.Children.Count; k < Math.Max(MarkerCount, Power); k++)
            JennieLook.Marker(skillWeaponSet);
    }

    public override void OnSkill()
    {
        base.OnSkill();
        StartCoroutine(MarkCells());
    }

    /// <summary>One cell per point of power, as many as the board has blocks.</summary>
    public override int MaxTargetEntries => 2 * Math.Min(Power, ElementsController.CellCount - 2);

    public override int[] DecideTargets() => ElementsController.instance.GetRandomElemPos(Power);

    private IEnumerator MarkCells()
    {
        var handler = GameHandler.instance;
        var board = ElementsController.instance;
        var deciding = handler.DecidesTargets;
        skillWeaponSet.SetActive(true);
        // The device that waits for the other's cells marks them when they come, where they will break.
        if (!deciding) yield return handler.AwaitTargets();
        var list = deciding ? board.GetRandomElemPos(Power) : board.SkillElemBuffer ?? Array.Empty<int>();
        for (var k = 0; k < list.Length / 2; k++)
        {
            AudioManager.instance.OnElemSelect();
            var marker = skillWeaponSet.Children[k];
            marker.Position = new Vector3(list[k * 2], list[k * 2 + 1], -6f);
            marker.ScaleTo(0.5f, 0.5f).SetEase(Ease.OutBack);
            yield return Util.WaitGet(0.1f);
        }
        if (deciding) handler.SetElem(list);
        yield return Util.WaitGet(0.8f);
        handler.SkillAction(Define.SkillType.Clear);
        yield return Util.WaitGet(0.3f);
        skillWeaponSet.SetActive(false);
        WeaponReset();
    }

    /// <summary>Every marker back to the knight, at scale 0.</summary>
    public void WeaponReset()
    {
        foreach (var marker in skillWeaponSet.Children)
        {
            Device.Tweens.Kill(marker);
            marker.LocalPosition = Vector3.Zero;
            marker.LocalScale = Vector3.Zero;
        }
    }
}
