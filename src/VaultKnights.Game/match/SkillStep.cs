using System.Collections;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Match;

/// <summary>
/// The firing of a knight's skill in the turn cycle: the skill step up to the knight's <c>OnSkill</c>, the
/// hand-over of its target cells, and the skill check step that applies them to the board.
/// </summary>
internal sealed class SkillStep
{
    private readonly GameHandler _handler;

    public SkillStep(GameHandler handler) => _handler = handler;

    /// <summary>The HUD's skill button: only on the local player's own turn, with input on and the gauge full.</summary>
    public void SkillBtn()
    {
        if (_handler.IsPlayerTurn && !_handler.IsPlaying && TouchManager.instance.IsPossible
            && KnightsManager.instance.PlayerKnight!.isReady)
            Skill();
    }

    /// <summary>Fires the acting knight's skill, or keeps it until the device is free.</summary>
    public void Skill()
    {
        if (_handler.IsBusy) _handler.Pend(new PendingAction(PendingAction.Kinds.Skill));
        else Fire();
    }

    /// <summary>The skill step; on the acting device online it is announced first, so its targets follow it.</summary>
    public void Fire()
    {
        // The other device's skill is checked on this device's own copy of its knight when it would fire,
        // after every action sent before it has played here.
        if (!_handler.IsPlayerTurn && !ActingKnight().isReady)
        {
            _handler.Log.Warning("Dropped \"Skill\": the opponent's knight is not ready");
            return;
        }
        if (_handler.IsActingOnline) _handler.PV!.Send(CallTarget.Others, nameof(Skill));
        _handler.BeginAction();
        TouchManager.instance.TouchOff();
        InGameUI_Controller.instance.Timer.IsTimerPlaying = false;
        _handler.StartCoroutine(FireStep());
    }

    private IEnumerator FireStep()
    {
        var knight = ActingKnight();
        AudioManager.instance.OnSkill();
        InGameUI_Controller.instance.Info.ShowSkillActionFace();
        knight.ResetSkillGauge(false);
        yield return Util.WaitGet(1.2f);
        knight.OnSkill();
    }

    /// <summary>Keeps a target list for this board and, on the acting device online, sends it mirrored.</summary>
    public void SetElem(int[] skillElem)
    {
        ElementsController.instance.SetSkillElem((int[])skillElem.Clone());
        if (_handler.IsActingOnline) _handler.PV!.Send(CallTarget.Others, nameof(SetElem), Mirror(skillElem));
    }

    /// <summary>The same cells as the other device sees them: (5 − x, 7 − y).</summary>
    public static int[] Mirror(int[] cells)
    {
        var mirrored = new int[cells.Length];
        for (var i = 0; i + 1 < cells.Length; i += 2)
        {
            mirrored[i] = ElementsController.X_Gridsize - 1 - cells[i];
            mirrored[i + 1] = ElementsController.Y_Gridsize - 1 - cells[i + 1];
        }
        return mirrored;
    }

    public void SkillAction(Define.SkillType type)
    {
        _handler.Log.Info("SkillAction");
        _handler.StartCoroutine(Check(type));
    }

    /// <summary>Waits for the target list where the skill needs one, applies it, then the action step runs.</summary>
    private IEnumerator Check(Define.SkillType type)
    {
        if (type == Define.SkillType.Normal)
        {
            _handler.StartActionStep();
            yield break;
        }
        var board = ElementsController.instance;
        yield return VaultKnights.Engine.Wait.Until(() => board.SkillElemBuffer != null);
        var info = InGameUI_Controller.instance.Info;
        if (type == Define.SkillType.Clear)
        {
            board.SkillClear();
            info.CloseSkillTimer();
            _handler.StartActionStep();
            yield break;
        }
        board.SelectSwap();
        info.CloseSkillTimer();
        yield return Util.WaitGet(0.5f);
        _handler.StartActionStep();
    }

    private Knight ActingKnight() =>
        _handler.IsPlayerTurn ? KnightsManager.instance.PlayerKnight! : KnightsManager.instance.OtherKnight!;
}
