using System.Collections;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Knights;

/// <summary>
/// A knight whose skill waits for picked cells (SNIPER, ZIONT): selection mode, the ring and a 5 s countdown
/// open together; on the deciding device whichever comes first, the finished pick or the countdown's end,
/// hands the cells to the turn cycle, exactly once. The other device waits for the cells.
/// </summary>
public abstract class SelectingKnight : Knight
{
    public const int SelectSeconds = 5;

    /// <summary>The selection watch, while it runs.</summary>
    public Coroutine? checkCo;

    public int selectCnt = 2;

    /// <summary>What the turn cycle does with the cells.</summary>
    protected abstract Define.SkillType CellUse { get; }

    /// <summary>The cells handed over, as x, y pairs, from the touch input's selection.</summary>
    protected abstract int[] Targets(TouchManager touch);

    public override int MaxTargetEntries => selectCnt * 2;

    /// <summary>Seconds between a complete pick and the hand-over.</summary>
    protected virtual float PickedDelay() => 0.5f;

    /// <summary>True when a person picks the cells; false when the computer plays the acting side.</summary>
    protected static bool IsPersonSelecting => !ComputerChoice.PlaysActingSide();

    public override void OnSkill()
    {
        base.OnSkill();
        var deciding = GameHandler.instance.DecidesTargets;
        if (deciding) TouchManager.instance.SelectElem(selectCnt);
        ParticleManager.instance.ShowSkillTimeEffect(SelectSeconds);
        InGameUI_Controller.instance.Info.ShowSkillTimer(SelectSeconds, deciding ? SkillAction : null);
        if (!deciding)
        {
            SkillAction();
            return;
        }
        checkCo = StartCoroutine(SelectWatch());
    }

    private IEnumerator SelectWatch()
    {
        yield return Wait.Until(() => TouchManager.instance.IsSelect);
        yield return Util.WaitGet(PickedDelay());
        checkCo = null;
        SkillAction();
    }

    /// <summary>Ends the selection and hands the cells over (the watch or the countdown's end calls it).</summary>
    public override void SkillAction()
    {
        ParticleManager.instance.CloseSkillTimeEffect();
        StopCoroutine(checkCo);
        checkCo = null;
        var handler = GameHandler.instance;
        if (handler.DecidesTargets)
        {
            var touch = TouchManager.instance;
            handler.SetElem(Targets(touch));
            touch.OffSelectClear();
        }
        handler.SkillAction(CellUse);
    }
}
