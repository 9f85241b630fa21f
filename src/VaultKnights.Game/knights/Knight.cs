using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Looks;
using VaultKnights.Game.Startup;

namespace VaultKnights.Game.Knights;

/// <summary>
/// A side's knight: a piece of the board (number 5) that the pushes carry toward the opponent, with the power of
/// its attacks, a skill gauge charged by blocks of its colour, and the jump onto the opponent's safe.
/// </summary>
public class Knight : Element
{
    /// <summary>The skill gauge is full and the skill may be fired.</summary>
    public bool isReady;

    /// <summary>The block colour (0 to 4) that charges this knight's gauge.</summary>
    public int MyElem { get; set; }

    /// <summary>Attack strength; every hit and skill formula multiplies by it.</summary>
    public int Power { get; set; }

    public int SkillGauge { get; set; }
    public int SkillCost { get; set; } = 10;
    public int Level { get; set; } = 1;

    /// <summary>The skill's description on the skill panel, in the chosen language.</summary>
    public string? SkillText { get; set; }

    /// <summary>The opponent's safe, the target of the attacks and of the jump.</summary>
    public Safe? targetSafe;

    /// <summary>This knight's copy of the turn-area marker, and its scale when it was made.</summary>
    public SceneObject? area;
    public Vector3 areaStartScale;

    /// <summary>The pose machine of the body, the first child.</summary>
    public KnightAnimator myAnim = null!;

    /// <summary>Knight <paramref name="index"/>'s figure, its root named after the knight class.</summary>
    protected static KnightRig Dress(Device device, int index, string name)
    {
        var rig = KnightLooks.Build(device, index);
        rig.Root.Name = name;
        return rig;
    }

    /// <summary>Fills the knight's data for a match, then sets it up.</summary>
    public void DataInit(int index, int level, int elemNum)
    {
        Level = level;
        var costs = GameData.SkillCost;
        SkillCost = index >= 0 && index < costs.Length ? costs[index] : GameData.FallbackSkillCost;
        SkillText = Device.Get<TextManager>()?.GetText("Skill" + index);
        MyElem = elemNum;
        FirstSet();
    }

    /// <summary>The game-wide numbers; a match opened without the loaded profile plays with their defaults.</summary>
    protected GameData GameData => Device.Get<DataManager>()?.Game_Data ?? new GameData();

    public virtual void FirstSet()
    {
        myNum = 5;
        myAnim = Body.GetComponent<KnightAnimator>() ?? Body.AddComponent<KnightAnimator>();
        Power = GameData.DefaultPower + Level;
        Log.Info($"{Object.Name}{Power} / {Level}");
    }

    public void SetTargetSafe(Safe safe) => targetSafe = safe;

    /// <summary>The turn's attack with the turn's damage count; each knight class adds its strike to this pose.</summary>
    public virtual void OnAttack(int damage) => myAnim.CrossFade(KnightAnimator.Attack, 0.1f);

    /// <summary>Fires the knight's skill; each knight class adds its skill to this pose.</summary>
    public virtual void OnSkill() => myAnim.CrossFade(KnightAnimator.Skill, 0f);

    /// <summary>Finishes a skill that waited for a selection.</summary>
    public virtual void SkillAction() { }

    /// <summary>The most entries (2 per cell) the skill's target list can have; 0 for a skill without targets.</summary>
    public virtual int MaxTargetEntries => 0;

    /// <summary>The entries the target list of the skill in progress has; a list from the other device must match.</summary>
    public virtual int TargetEntries() => MaxTargetEntries;

    /// <summary>
    /// The skill's targets by the computer's rule, for a device that waited for the other's list and must now
    /// decide itself because the opponent is gone.
    /// </summary>
    public virtual int[] DecideTargets() => Array.Empty<int>();

    /// <summary>Turns the knight to face the opponent.</summary>
    public virtual void SetRotate(bool isPlayer) { }

    /// <summary>Empties the gauge when the skill fires.</summary>
    public virtual void ResetSkillGauge(bool isInvert)
    {
        SkillGauge = 0;
        isReady = false;
        Device.Get<InGameUI_Controller>()?.Interactive.ResetSkillUI(isInvert);
    }

    /// <summary>
    /// Charges the gauge; the HUD is shown the sum before capping. A full gauge is capped at the cost, makes
    /// the knight ready, and on the local player's turn lets the skill button take presses.
    /// </summary>
    public virtual void AddSkillGauge(int skillCnt, bool isPlayer)
    {
        SkillGauge += skillCnt;
        // The board sandbox has no HUD; the match's shows every change.
        var interactive = Device.Get<InGameUI_Controller>()?.Interactive;
        interactive?.FillSkillGauge(SkillGauge, isPlayer);
        if (SkillGauge < SkillCost) return;
        SkillGauge = SkillCost;
        if (GameHandler.instance.IsPlayerTurn) interactive?.SkillBtnActive(true);
        isReady = true;
    }

    public void JumpAttack() => myAnim.CrossFade(KnightAnimator.Jump, 0.1f);

    /// <summary>Gives the knight its own copy of a turn-area marker, where the template stands.</summary>
    public void SetTurnArea(Template marker)
    {
        area = Device.Instantiate(marker);
        area.SetParent(Object, worldPositionStays: true);
        areaStartScale = area.LocalScale;
        area.SetActive(false);
    }

    public void OnTurnArea()
    {
        if (area == null) return;
        area.SetActive(true);
        area.ScaleTo(0.5f, 0.25f).SetEase(Ease.OutSine);
    }

    /// <summary>Hides the marker at the scale it was made with, even mid-grow.</summary>
    public void OffTurnArea()
    {
        if (area == null) return;
        Device.Tweens.Kill(area);
        area.SetActive(false);
        area.LocalScale = areaStartScale;
    }

    /// <summary>The body's turn on the local player's side or the opponent's, as the knight's roster entry gives it.</summary>
    protected Vector3 Facing(bool isPlayer)
    {
        var facing = KnightRoster.Of(this).Facing;
        return isPlayer ? facing.Player : facing.Other;
    }

    /// <summary>
    /// Turns the body to face the opponent; the opponent's knight also mirrors its projectile's start across
    /// itself, (x, y, z) becoming (−x, −y, z). Returns the projectile's start from now on.
    /// </summary>
    protected Vector3 FaceOpponent(bool isPlayer, SceneObject projectile)
    {
        Body.LocalEulerAngles = Facing(isPlayer);
        if (!isPlayer)
        {
            var p = projectile.LocalPosition;
            projectile.LocalPosition = new Vector3(-p.X, -p.Y, p.Z);
        }
        return projectile.LocalPosition;
    }

    /// <summary>
    /// The jump onto the opponent's safe: along 20 points toward the safe and the camera, growing and shrinking
    /// back on the way; the landing breaks the safe.
    /// </summary>
    public void TowerAttack(bool turn)
    {
        var safe = targetSafe ?? throw new InvalidOperationException($"{Object.Name} has no target safe.");
        var path = JumpPath(Object.Position, safe.Object.Position, turn);
        area?.SetActive(false);
        JumpAttack();
        Object.ScaleTo(1.2f, 0.4f).SetEase(Ease.InOutSine).SetLoops(2, LoopType.Yoyo);
        Object.PathTo(path, 0.8f).SetEase(Ease.InOutSine).OnComplete(safe.TouchAttak);
    }

    /// <summary>
    /// The 20 points of the jump from P to the safe at S: x ends above the safe; y goes 60 % of the way to 1.8 below
    /// the safe for the local player's knight, 20 % of the way to 1.8 above it for the opponent's; z comes toward
    /// the camera to −2 and back to −1.
    /// </summary>
    public static Vector3[] JumpPath(Vector3 p, Vector3 s, bool turn)
    {
        var t = turn ? s.Y - 1.8f : s.Y + 1.8f;
        var f = turn ? 0.03f : 0.01f;
        var points = new Vector3[20];
        for (var k = 1; k <= 20; k++)
        {
            var z = k <= 10 ? -0.2f * k : -2.0f + 0.1f * (k - 10);
            points[k - 1] = new Vector3(p.X + (s.X - p.X) * 0.05f * k, p.Y + (t - p.Y) * f * k, z);
        }
        return points;
    }
}
