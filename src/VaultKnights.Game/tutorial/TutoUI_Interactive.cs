using VaultKnights.Engine.Core;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Tutorial;

/// <summary>
/// The tutorial's skill corners: the panel adds the gauge counts up itself (the tutorial's knights are not charged),
/// a ready pulse makes the player's knight ready, and the guide can lift the player's corner in front of its cover.
/// </summary>
public sealed class TutoUI_Interactive : InGameUI_Interactive
{
    /// <summary>The player's corner of the panel, lifted in front of the guide's cover and put back.</summary>
    public readonly FrontLift _playerUISet = new();
    private int _playerSkillValue;
    private int _otherSkillValue;

    public int PlayerSkillValue => _playerSkillValue;
    public int OtherSkillValue => _otherSkillValue;

    /// <summary><paramref name="skillCnt"/> more blocks for a side; the count shows against the cost.</summary>
    public override void FillSkillGauge(int skillCnt, bool isPlayer)
    {
        var total = isPlayer ? _playerSkillValue += skillCnt : _otherSkillValue += skillCnt;
        base.FillSkillGauge(total, isPlayer);
        // A full gauge starts the pulse, and with it the knight is ready.
        if (isPlayer && Side(true).IsSkillOn) OnPlayerSkillBtnTween();
    }

    public override void ResetSkillUI(bool isInvert)
    {
        base.ResetSkillUI(isInvert);
        if (GameHandler.instance.IsPlayerTurn != isInvert) _playerSkillValue = 0;
    }

    /// <summary>The pulse starting is what readies the tutorial's knight: its button takes presses from now on.</summary>
    public override void OnPlayerSkillBtnTween()
    {
        base.OnPlayerSkillBtnTween();
        if (!Side(true).IsPulsing) return;
        SkillBtnActive(true);
        if (Device.Get<KnightsManager>()?.PlayerKnight is { } knight) knight.isReady = true;
    }

    /// <summary>The player's item is spent: its button takes no more presses.</summary>
    public void OffItem() => OffItem(true);

    /// <summary>Lifts the player's corner in front of the guide's cover (its skill button then takes no presses), or puts it back.</summary>
    public void ShowFrontInfo(bool isFront)
    {
        SkillBtnActive(!isFront);
        _playerUISet.Set(isFront);
    }
}
