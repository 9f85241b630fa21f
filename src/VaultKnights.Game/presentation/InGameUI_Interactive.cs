using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Presentation;

/// <summary>
/// The two skill gauges, the skill and item buttons and the skill descriptions. Only the local player's
/// buttons take presses. Holds what it shows; the widgets draw it and forward the presses.
/// </summary>
public class InGameUI_Interactive : Component
{
    private readonly SkillSidePanel[] _sides = { new(), new() };
    private readonly List<Action> _skillHandlers = new();
    private readonly List<Action> _itemHandlers = new();
    private readonly bool[] _explainOpen = new bool[2];
    private readonly int[] _explainStamp = new int[2];

    /// <summary>The local player's panel (0) or the opponent's (1).</summary>
    public SkillSidePanel Side(bool isPlayer) => _sides[isPlayer ? 0 : 1];

    /// <summary>The local player's skill button takes presses.</summary>
    public bool IsSkillBtnInteractable { get; private set; }

    public bool IsSkillActiveEffectShown { get; private set; }

    public bool IsExplainOpen(int panel) => _explainOpen[panel];

    public void InitInfo(int playerKnightNum, int otherKnightNum, int playerItemNum, int otherItemNum)
    {
        var knights = KnightsManager.instance;
        Init(_sides[0], knights.PlayerKnight!, playerKnightNum, playerItemNum);
        Init(_sides[1], knights.OtherKnight!, otherKnightNum, otherItemNum);
        if (playerItemNum == 0) OffItem(true);
        if (otherItemNum == 0) OffItem(false);
    }

    private static void Init(SkillSidePanel side, Knight knight, int knightNum, int itemNum)
    {
        side.SkillIcon = knightNum;
        side.ItemIcon = itemNum;
        side.ElemIcon = knight.MyElem;
        side.ExplainText = knight.SkillText ?? "";
        side.Cost = knight.SkillCost;
        side.GaugeText = "0/" + side.Cost;
        side.GaugeFill = 0f;
        side.IsItemAvailable = true;
    }

    public void SetSkillBtn(Action handler) => _skillHandlers.Add(handler);

    public void SetItemBtn(Action handler) => _itemHandlers.Add(handler);

    /// <summary>A press on the local player's skill button.</summary>
    public void PressSkillBtn()
    {
        if (!IsSkillBtnInteractable) return;
        foreach (var h in _skillHandlers.ToArray()) h();
    }

    /// <summary>A press on the local player's item button.</summary>
    public void PressItemBtn()
    {
        if (!_sides[0].IsItemAvailable) return;
        foreach (var h in _itemHandlers.ToArray()) h();
    }

    public void SkillBtnActive(bool active) => IsSkillBtnInteractable = active;

    /// <summary>Shows a gauge sum; a sum at or above the cost shows a full gauge and the cost on both sides.</summary>
    public virtual void FillSkillGauge(int skillCnt, bool isPlayer)
    {
        var side = Side(isPlayer);
        side.GaugeFill = side.Cost <= 0 ? 1f : (float)skillCnt / side.Cost;
        if (side.GaugeFill >= 1f)
        {
            side.IsSkillOn = true;
            side.IsPulsing = true;
            if (isPlayer) IsSkillActiveEffectShown = true;
            side.GaugeText = side.Cost + "/" + side.Cost;
        }
        else side.GaugeText = skillCnt + "/" + side.Cost;
    }

    /// <summary>Empties the acting side's panel, or with <paramref name="isInvert"/> the other side's.</summary>
    public virtual void ResetSkillUI(bool isInvert)
    {
        var isPlayer = GameHandler.instance.IsPlayerTurn != isInvert;
        var side = Side(isPlayer);
        side.IsSkillOn = false;
        side.GaugeText = "0/" + side.Cost;
        side.GaugeFill = 0f;
        side.IsPulsing = false;
        if (!isPlayer) return;
        IsSkillBtnInteractable = false;
        IsSkillActiveEffectShown = false;
    }

    public virtual void OnPlayerSkillBtnTween() => StartPulse(_sides[0]);
    public void OffPlayerSkillBtnTween() => _sides[0].IsPulsing = false;
    public void OnOtherSkillBtnTween() => StartPulse(_sides[1]);
    public void OffOtherSkillBtnTween() => _sides[1].IsPulsing = false;

    private static void StartPulse(SkillSidePanel side)
    {
        if (side.IsSkillOn) side.IsPulsing = true;
    }

    /// <summary>Opens a skill description (0 the player's, 1 the opponent's), or closes it when open; it closes itself after 3 s.</summary>
    public void SkillExplain(int isPlayer)
    {
        _explainStamp[isPlayer]++;
        if (_explainOpen[isPlayer])
        {
            _explainOpen[isPlayer] = false;
            return;
        }
        _explainOpen[isPlayer] = true;
        StartCoroutine(CloseExplain(isPlayer, _explainStamp[isPlayer]));
    }

    private System.Collections.IEnumerator CloseExplain(int panel, int stamp)
    {
        yield return Wait.Seconds(3.1f);
        if (_explainStamp[panel] == stamp) _explainOpen[panel] = false;
    }

    /// <summary>Marks a side's item as spent: its button takes no more presses.</summary>
    public void OffItem(bool isPlayer) => Side(isPlayer).IsItemAvailable = false;
}
