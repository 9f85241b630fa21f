using System.Collections;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Online;
using VaultKnights.Game.Presentation;
using VaultKnights.Protocol.Match;

namespace VaultKnights.Game.Match;

/// <summary>
/// The firing of a knight's skill in the turn cycle: the skill step up to the knight's <c>OnSkill</c>, the
/// hand-over of its target cells, and the skill check step that applies them to the board. A skill or item
/// that came from the other device takes its cells from there, in the order the lists came; should the
/// opponent go before they come, this device decides them by the computer's rule.
/// </summary>
internal sealed class SkillStep
{
    private readonly GameHandler _handler;
    private readonly TargetLists _lists = new();
    private bool _fromOther;
    private Func<int> _entries = () => 0;
    private Func<int[]> _decide = Array.Empty<int>;

    public SkillStep(GameHandler handler) => _handler = handler;

    /// <summary>This device decides the targets of the skill or item in progress: it began here, not on the other device.</summary>
    public bool DecidesTargets => !_fromOther;

    /// <summary>The HUD's skill button: only on the local player's own turn, with input on and the gauge full.</summary>
    public void SkillBtn()
    {
        if (_handler.IsPlayerTurn && !_handler.IsPlaying && TouchManager.instance.IsPossible
            && KnightsManager.instance.PlayerKnight!.isReady)
        {
            _handler.NoteInput(new MatchInput(MatchInput.Kinds.Skill, ByComputer: false));
            Skill();
        }
    }

    /// <summary>Fires the acting knight's skill, or keeps it until the device is free.</summary>
    public void Skill()
    {
        // Only a skill of the other device comes while this device does not decide.
        var fromOther = !_handler.SkillPossible();
        if (fromOther) _lists.Expect(ActingKnight().MaxTargetEntries);
        if (_handler.MustQueue) _handler.Pend(new PendingAction(PendingAction.Kinds.Skill, FromOther: fromOther));
        else Fire(fromOther);
    }

    /// <summary>The skill step; on the acting device online it is announced first, so its targets follow it.</summary>
    public void Fire(bool fromOther)
    {
        // The other device's skill is checked on this device's own copy of its knight when it would fire,
        // after every action sent before it has played here.
        if (!_handler.IsPlayerTurn && !ActingKnight().isReady)
        {
            _handler.Log.Warning("Dropped \"Skill\": the opponent's knight is not ready");
            // The list it was to wait for is owed no more: a later skill or item takes the next one that comes.
            if (fromOther && ActingKnight().MaxTargetEntries > 0) _lists.Forgo();
            return;
        }
        if (_handler.IsActingOnline) _handler.PV!.Send(MatchMessages.Skill);
        var knight = ActingKnight();
        Begin(fromOther, knight.TargetEntries, knight.DecideTargets);
        _handler.BeginAction();
        TouchManager.instance.TouchOff();
        InGameUI_Controller.instance.Timer.IsTimerPlaying = false;
        _handler.StartCoroutine(FireStep(knight));
    }

    /// <summary>
    /// A skill or item with targets begins: where they come from, how many entries it lists and, should the
    /// other device's list never come, how this device decides them.
    /// </summary>
    public void Begin(bool fromOther, Func<int> entries, Func<int[]> decide)
    {
        _fromOther = fromOther;
        _entries = entries;
        _decide = decide;
    }

    /// <summary>An item of the other side came that will wait for a list of <paramref name="entries"/>.</summary>
    public void Expect(int entries) => _lists.Expect(entries);

    private IEnumerator FireStep(Knight knight)
    {
        AudioManager.instance.OnSkill();
        InGameUI_Controller.instance.Info.ShowSkillActionFace();
        knight.ResetSkillGauge(false);
        yield return Util.WaitGet(1.2f);
        knight.OnSkill();
    }

    /// <summary>Keeps a decided target list for this board and, on the acting device online, sends it mirrored.</summary>
    public void SetElem(int[] skillElem)
    {
        ElementsController.instance.SetSkillElem((int[])skillElem.Clone());
        // An empty list (JESTER on its last row) is known to the other device without a message.
        if (_handler.IsActingOnline && skillElem.Length > 0) _handler.PV!.Send(MatchMessages.SetElem, Mirror(skillElem));
    }

    /// <summary>A list from the other device: kept for its action, or the reason it must be dropped.</summary>
    public string? Receive(int[] list) => _lists.Offer(list);

    /// <summary>At a turn change: how many lists of the ended turn came and were never used; they are forgotten.</summary>
    public int ClearLists() => _lists.Clear();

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

    /// <summary>
    /// Receiving device: waits until the other device's list for the action in progress has come and keeps it
    /// as the board's list. The wait is watched like the handshake; when the opponent is gone first, this
    /// device decides the cells itself.
    /// </summary>
    public IEnumerator AwaitTargets()
    {
        var board = ElementsController.instance;
        if (board.SkillElemBuffer != null) yield break;
        var entries = _entries();
        if (entries == 0)
        {
            _lists.Forgo();
            board.SetSkillElem(Array.Empty<int>());
            yield break;
        }
        var watch = _handler.WatchOther();
        while (true)
        {
            if (_lists.TryTake(entries, out var list, out var dropped))
            {
                board.SetSkillElem(list);
                break;
            }
            if (dropped != null)
            {
                _handler.Log.Warning($"Dropped \"SetElem\": {dropped}");
                continue;
            }
            if (_handler.IsAI)
            {
                _lists.Forgo();
                board.SetSkillElem(_decide());
                _handler.Log.Info("The opponent went before its targets came: this device decides them.");
                break;
            }
            yield return null;
        }
        _handler.EndWatch(watch);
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
        if (_fromOther) yield return AwaitTargets();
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
