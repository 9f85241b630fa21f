using System.Collections;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Online;
using VaultKnights.Game.Presentation;
using VaultKnights.Protocol.Match;

namespace VaultKnights.Game.Match;

/// <summary>
/// The match item: once per match and side, on the own turn, costing no move. The item step applies its
/// effect; the action step that follows counts the move the item gave back.
/// </summary>
internal sealed class ItemStep
{
    public const int SelectSeconds = 5;
    public const int MulDamagePerPower = 20;
    public const int GaugeBonus = 3;

    /// <summary>The selection item's target list: one cell.</summary>
    private const int SelectEntries = 2;

    private readonly GameHandler _handler;
    private readonly bool[] _used = new bool[2];
    private Coroutine? _selectCheckCo;

    public ItemStep(GameHandler handler) => _handler = handler;

    /// <summary>The HUD's item button: only on the local player's own turn with input on.</summary>
    public void ItemBtn()
    {
        if (!_handler.IsPlayerTurn || _handler.IsPlaying || !TouchManager.instance.IsPossible) return;
        _handler.NoteInput(new MatchInput(MatchInput.Kinds.Item, ByComputer: false));
        Item();
    }

    /// <summary>Uses the acting side's item, or keeps the use until the device is free; a side uses its item once.</summary>
    public void Item()
    {
        _used[_handler.IsPlayerTurn ? 0 : 1] = true;
        // Only an item of the other device comes while this device does not decide.
        var fromOther = !_handler.SkillPossible();
        if (fromOther && _handler.otherItem == Define.ItemType.SelectClear) _handler.Skills.Expect(SelectEntries);
        if (_handler.MustQueue) _handler.Pend(new PendingAction(PendingAction.Kinds.Item, FromOther: fromOther));
        else Use(fromOther);
    }

    /// <summary>The local player's item (true) or the opponent's has been used in this match.</summary>
    public bool IsUsed(bool playerSide) => _used[playerSide ? 0 : 1];

    /// <summary>A match taken up in its course: the items used so far are spent, and their buttons off.</summary>
    public void RestoreUsed(bool player, bool other)
    {
        var interactive = InGameUI_Controller.instance.Interactive;
        foreach (var (side, used) in new[] { (true, player), (false, other) })
        {
            _used[side ? 0 : 1] = used;
            if (used) interactive.OffItem(side);
        }
    }

    /// <summary>The item step; on the acting device online it is announced first.</summary>
    public void Use(bool fromOther)
    {
        if (_handler.IsActingOnline) _handler.PV!.Send(MatchMessages.Item);
        _handler.StartCoroutine(ItemCheck(fromOther));
    }

    private IEnumerator ItemCheck(bool fromOther)
    {
        var ui = InGameUI_Controller.instance;
        var playerTurn = _handler.IsPlayerTurn;
        _handler.BeginAction();
        AudioManager.instance.OnUseItem();
        GameManager.instance.AddTurnCount();
        TouchManager.instance.TouchOff();
        ui.Timer.IsTimerPlaying = false;
        ui.Interactive.OffItem(playerTurn);
        var item = playerTurn ? _handler.myItem : _handler.otherItem;
        if (playerTurn) SpendOwnItem(item);
        ui.OnEffectBG(1.2f);
        ui.Info.ShowItem((int)item);
        yield return Util.WaitGet(1.2f);

        var knights = KnightsManager.instance;
        var acting = playerTurn ? knights.PlayerKnight! : knights.OtherKnight!;
        switch (item)
        {
            case Define.ItemType.SelectClear:
                ui.Info.ShowSkillTimer(SelectSeconds, null);
                _handler.Skills.Begin(fromOther, () => SelectEntries, () => TouchManager.instance.RandomSelection(1));
                if (!fromOther)
                {
                    TouchManager.instance.SelectElem(1);
                    _selectCheckCo = _handler.StartCoroutine(SelectItemCheck());
                    yield return Util.WaitGet(SelectSeconds);
                    if (_selectCheckCo is { IsRunning: true })
                    {
                        _handler.StopCoroutine(_selectCheckCo);
                        FinishSelection();
                    }
                }
                else _handler.SkillAction(Define.SkillType.Clear);
                break;
            case Define.ItemType.AddSkillGauge:
                acting.AddSkillGauge(GaugeBonus, playerTurn);
                break;
            case Define.ItemType.MulDamage:
                var safes = SafeController.instance;
                (playerTurn ? safes.OtherSafe : safes.PlayerSafe).HitSafe(acting.Power * MulDamagePerPower, true);
                break;
            case Define.ItemType.Shuffle:
                _handler.ShuffleDelay();
                break;
        }
        yield return Util.WaitGet(1f);
        // The guest's shuffle waits for the master's colours: the board is not played on before they are in.
        if (item == Define.ItemType.Shuffle) yield return Wait.Until(() => !_handler.IsShuffleUnderWay || GameManager.instance.IsGameEnd);
        // The selection's own skill check starts the action step of SelectClear.
        if (item != Define.ItemType.SelectClear) _handler.StartActionStep();
    }

    /// <summary>Takes one of the item from the profile and saves the new count.</summary>
    private static void SpendOwnItem(Define.ItemType item)
    {
        var index = (int)item - 1;
        if (index < 0) return;
        var items = DataManager.instance.User_Data.Items;
        if (index < items.Length) items[index] = Math.Max(0, items[index] - 1);
        DataController.instance.SaveUseItemData(index);
    }

    /// <summary>The selection watch of SelectClear: 0.5 s after the pick, the picked block breaks.</summary>
    private IEnumerator SelectItemCheck()
    {
        yield return Wait.Until(() => TouchManager.instance.IsSelect);
        yield return Util.WaitGet(0.5f);
        _selectCheckCo = null;
        FinishSelection();
    }

    /// <summary>Hands over the picked cell, or a random one when none was picked.</summary>
    private void FinishSelection()
    {
        _selectCheckCo = null;
        var touch = TouchManager.instance;
        _handler.SetElem(touch.GetSelectClearPos(1));
        touch.OffSelectClear();
        _handler.SkillAction(Define.SkillType.Clear);
    }
}
