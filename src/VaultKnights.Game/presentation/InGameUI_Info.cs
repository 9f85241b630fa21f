using System.Collections;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;

namespace VaultKnights.Game.Presentation;

/// <summary>
/// The match's information panel: both safes' hit points, the running damage of a turn, hit and heal
/// numbers, the opponent's name and rating, the skill face, notices and the skill countdown. It changes
/// no match state; the countdown's callback is its one way back into the caller. It holds what it
/// shows; the widgets draw it.
/// </summary>
public class InGameUI_Info : Component
{
    public const int NormalDamageFontSize = 45;
    public const int LargeDamageFontSize = 35;

    private static readonly WaitSeconds OneSecond = Wait.Seconds(1f);

    private static readonly Color[] DamageBGCol =
    {
        new(6 / 255f, 134 / 255f, 1f),
        new(1f, 6 / 255f, 71 / 255f),
    };

    private int _damage;
    private int _playerMaxHP;
    private int _otherMaxHP;
    private Coroutine? _skillTimeEffectCo;

    public string OtherNameText { get; private set; } = "";
    public string OtherRatingText { get; protected set; } = "";
    public int PlayerKnightNum { get; private set; }
    public int OtherKnightNum { get; private set; }

    public string PlayerHPText { get; private set; } = "";
    public string OtherHPText { get; private set; } = "";
    public float PlayerHPFill { get; private set; } = 1f;
    public float OtherHPFill { get; private set; } = 1f;

    /// <summary>Running count of the turn's fire units, as the bullets bring them in.</summary>
    public int Damage => _damage;

    public bool IsDamageShown { get; private set; }
    public string DamageText { get; private set; } = "";
    public int DamageFontSize { get; private set; } = NormalDamageFontSize;
    public Color DamageBGColor { get; private set; } = DamageBGCol[0];

    /// <summary>The rising number over a safe, or null while none shows.</summary>
    public string? PlayerHitText { get; private set; }
    public string? OtherHitText { get; private set; }
    public string? PlayerHealText { get; private set; }
    public string? OtherHealText { get; private set; }

    /// <summary>Knight of the skill face banner while it shows, else null.</summary>
    public int? SkillFaceKnight { get; private set; }

    public bool IsBarrierNotiShown { get; private set; }
    public bool IsTurnNotiShown { get; private set; }
    public bool IsConnectNoticeShown { get; private set; }

    /// <summary>Seconds the notice that the opponent left stays up.</summary>
    public const float OpponentLeftSeconds = 3f;

    /// <summary>The short notice that the opponent left and the computer plays on is up.</summary>
    public bool IsOpponentLeftShown { get; private set; }

    /// <summary>The notice that the other player came back and plays its side again.</summary>
    public bool IsOpponentBackShown { get; private set; }

    /// <summary>The computer plays the opponent's side since the other player went; the plate says so.</summary>
    public bool IsOtherTakenOver { get; private set; }

    /// <summary>Item of the item banner while it shows, else null.</summary>
    public int? ShownItem { get; private set; }

    /// <summary>The countdown's number while it shows, else null.</summary>
    public int? SkillTimerValue { get; private set; }

    public bool IsSkillTimerRunning => _skillTimeEffectCo is { IsRunning: true };

    public void InitInfo(string otherName, int otherRating, int playerKnightNum, int otherKnightNum)
    {
        OtherNameText = otherName;
        OtherRatingText = otherRating.ToString();
        var safes = SafeController.instance;
        _playerMaxHP = safes.PlayerSafe.MaxHP;
        _otherMaxHP = safes.OtherSafe.MaxHP;
        SetHP(true, safes.PlayerSafe.SafeHP);
        SetHP(false, safes.OtherSafe.SafeHP);
        PlayerKnightNum = playerKnightNum;
        OtherKnightNum = otherKnightNum;
    }

    /// <summary>Adds a bullet's fire units to the running damage, shown multiplied by the acting knight's power.</summary>
    public void ShowDamage(int damage)
    {
        _damage += damage;
        var shown = _damage * ActingKnight().Power;
        DamageText = shown.ToString();
        if (shown >= 100) DamageFontSize = LargeDamageFontSize;
        if (IsDamageShown) return;
        IsDamageShown = true;
        DamageBGColor = DamageBGCol[PlayerTurn ? 0 : 1];
    }

    public void ShowHitDamage(int damage, bool isSkill)
    {
        if (!isSkill)
        {
            IsDamageShown = false;
            DamageFontSize = NormalDamageFontSize;
        }
        var text = "-" + damage;
        var playerSide = !PlayerTurn;
        SetHitText(playerSide, text);
        StartCoroutine(EndHitText(playerSide, text, isSkill));
    }

    private IEnumerator EndHitText(bool playerSide, string text, bool isSkill)
    {
        yield return OneSecond;
        if ((playerSide ? PlayerHitText : OtherHitText) == text) SetHitText(playerSide, null);
        if (!isSkill) _damage = 0;
    }

    private void SetHitText(bool playerSide, string? text)
    {
        if (playerSide) PlayerHitText = text; else OtherHitText = text;
    }

    public void SetDamageHPText(int currentHp, int damage) => SetHP(!PlayerTurn, currentHp - damage);

    public void ShowHeal(int healValue)
    {
        var text = "+" + healValue;
        var playerSide = PlayerTurn;
        if (playerSide) PlayerHealText = text; else OtherHealText = text;
        StartCoroutine(EndHealText(playerSide, text));
    }

    private IEnumerator EndHealText(bool playerSide, string text)
    {
        yield return OneSecond;
        if (playerSide && PlayerHealText == text) PlayerHealText = null;
        if (!playerSide && OtherHealText == text) OtherHealText = null;
    }

    public void SetHealHPText(int currentHp, int healValue) => SetHP(PlayerTurn, currentHp + healValue);

    private void SetHP(bool playerSide, int hp)
    {
        var max = playerSide ? _playerMaxHP : _otherMaxHP;
        var text = hp <= 0 ? "0" : hp.ToString();
        var fill = hp <= 0 || max <= 0 ? 0f : (float)hp / max;
        if (playerSide)
        {
            PlayerHPText = text;
            PlayerHPFill = fill;
        }
        else
        {
            OtherHPText = text;
            OtherHPFill = fill;
        }
    }

    public void ShowSkillActionFace()
    {
        var knight = PlayerTurn ? PlayerKnightNum : OtherKnightNum;
        SkillFaceKnight = knight;
        InGameUI_Controller.instance.OnEffectBG(SkillFaceDim);
        StartCoroutine(HideAfter(1.5f, () => { if (SkillFaceKnight == knight) SkillFaceKnight = null; }));
    }

    /// <summary>Seconds the board stays dimmed behind the skill face.</summary>
    protected virtual float SkillFaceDim => 1.2f;

    public void ShowBarrierNoti()
    {
        IsBarrierNotiShown = true;
        StartCoroutine(HideAfter(1.8f, () => IsBarrierNotiShown = false));
    }

    /// <summary>The board was touched out of turn.</summary>
    public void TurnNoti()
    {
        if ((!Object.ActiveInHierarchy && !TurnNotiWhenHidden) || IsTurnNotiShown) return;
        IsTurnNotiShown = true;
        StartCoroutine(HideAfter(1.4f, () => IsTurnNotiShown = false));
    }

    /// <summary>The out-of-turn notice shows even while the panel is hidden.</summary>
    protected virtual bool TurnNotiWhenHidden => false;

    public void ShowItem(int itemIndex)
    {
        ShownItem = itemIndex;
        StartCoroutine(HideAfter(1.1f, () => ShownItem = null));
    }

    public void OnConnectNotice() => IsConnectNoticeShown = true;

    public void OffConnectNotice() => IsConnectNoticeShown = false;

    /// <summary>The other player went and the computer took its side over: a notice, and the plate from now on.</summary>
    public void ShowOpponentLeft()
    {
        if (IsOtherTakenOver) return;
        IsOtherTakenOver = true;
        IsOpponentLeftShown = true;
        StartCoroutine(HideAfter(OpponentLeftSeconds, () => IsOpponentLeftShown = false));
    }

    /// <summary>The other player took its side back from the computer: a notice, and the plate shows its rating again.</summary>
    public void ShowOpponentBack()
    {
        IsOtherTakenOver = false;
        IsOpponentLeftShown = false;
        IsOpponentBackShown = true;
        StartCoroutine(HideAfter(OpponentLeftSeconds, () => IsOpponentBackShown = false));
    }

    /// <summary>
    /// Counts from <paramref name="time"/> down to 0, one number a second, and calls
    /// <paramref name="callback"/> one second after showing 0 (a time of 5 runs 6 s).
    /// </summary>
    public void ShowSkillTimer(int time, Action? callback)
    {
        IsDamageShown = false;
        StopCoroutine(_skillTimeEffectCo);
        _skillTimeEffectCo = StartCoroutine(SkillTimerCount(time, callback));
    }

    private IEnumerator SkillTimerCount(int time, Action? callback)
    {
        for (var i = time; i >= 0; i--)
        {
            SkillTimerValue = i;
            yield return OneSecond;
        }
        _skillTimeEffectCo = null;
        callback?.Invoke();
    }

    public void CloseSkillTimer()
    {
        if (_damage != 0) IsDamageShown = true;
        StopCoroutine(_skillTimeEffectCo);
        _skillTimeEffectCo = null;
        SkillTimerValue = null;
    }

    private static bool PlayerTurn => GameHandler.instance.IsPlayerTurn;

    private static Knight ActingKnight() =>
        (PlayerTurn ? KnightsManager.instance.PlayerKnight : KnightsManager.instance.OtherKnight)!;

    private static IEnumerator HideAfter(float seconds, Action hide)
    {
        yield return Wait.Seconds(seconds);
        hide();
    }
}
