/*
 * Builds one row per table step and keeps the free button, premium button and badge of each in
 * arrays that share the step index. Build draws every row once from the saved claims; after that,
 * each opening refreshes the progress bar and arms only the rows reached since. The field
 * _currentPassLevel holds the level the rows were last drawn for, which is how later openings know
 * where to resume. A press goes through Claim, which records the claim, shows the button as taken
 * and then grants the reward.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Tables;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>
/// The battle pass: 30 steps paid for with pass chips, each with a free and a premium reward open to every player.
/// Past the last step the progress shows that step full and no row is current.
/// </summary>
public sealed class BattlePassPopup : PassPopup
{
    private PassStepButton[] _free = null!, _pay = null!;
    private Image[] _badges = null!;
    private RectTransform _currentMark = null!;
    private Image _gauge = null!;
    private Text _progressText = null!, _stepText = null!;
    /// <summary>
    /// Number of steps reached when the rows were last drawn, which is also the index of the first
    /// unreached row. It can lag behind the profile until OpenReward runs, so the progress display
    /// reads the level afresh instead.
    /// </summary>
    private int _currentPassLevel;

    public override PassType Type => PassType.BattlePass;
    private protected override bool StepZeroAtBottom => false;

    public bool IsArmed(int step, bool isFree) => (isFree ? _free : _pay)[step].IsArmed;
    public bool IsTaken(int step, bool isFree) => (isFree ? _free : _pay)[step].IsTaken;
    public string ProgressText => _progressText.Value;
    public string StepText => _stepText.Value;
    public float Fill => _gauge.FillAmount;
    public bool IsCurrentMarkShown => _currentMark.Object.ActiveSelf;

    public static BattlePassPopup Build(RectTransform home)
    {
        var steps = Table.BattlePass;
        var view = Make<BattlePassPopup>(home, "BattlePassPopup", nameof(TextName.BattlePassTitle), steps.Count, 400f);
        var box = view._box;
        var step = Rect(box, "Step", Top, V(-350, -220), V(150, 150));
        Picture(step, LobbyPictures.StepBack(true));
        view._stepText = Label(Rect(step, "Text", Center, Vector2.Zero, V(140, 80)), "1", 64f, outline: 5f);
        view._gauge = LobbyKit.Gauge(box, "PassProgress", Top, V(110, -200), V(560, 70), Palette.GaugeReady);
        view._progressText = Label(Rect(box, "ProgressText", Top, V(110, -200), V(540, 64)), "", 44f, outline: 4f);
        Picture(Rect(box, "Chip", Top, V(-225, -200), V(100, 100)), Pictures.Chip);
        LobbyKit.LanguageText(Label(Rect(box, "FreeLabel", Top, V(-60, -330), V(280, 60)), "", 44f, Palette.SideLight[0], outline: 4f), nameof(TextName.PassFree));
        LobbyKit.LanguageText(Label(Rect(box, "PremiumLabel", Top, V(260, -330), V(280, 60)), "", 44f, Palette.Gold, outline: 4f), nameof(TextName.PassPremium));
        view._info.Object.SetActive(false);

        view._free = new PassStepButton[steps.Count];
        view._pay = new PassStepButton[steps.Count];
        view._badges = new Image[steps.Count];
        for (var s = 0; s < steps.Count; s++)
        {
            var row = view.Row(s, steps.Count, $"BattlePassRow{s}");
            var badge = Rect(row, "Level", new Vector2(0f, 0.5f), V(100, 0), V(140, 140));
            view._badges[s] = Picture(badge, LobbyPictures.StepBack(false));
            Label(Rect(badge, "Text", Center, Vector2.Zero, V(130, 70)), s.ToString(), 60f, outline: 5f);
            view._free[s] = PassStepButton.Build(row, $"BattlePassFreeBtn{s}", V(-40, 0), V(300, 176), Palette.Side[0]);
            view._pay[s] = PassStepButton.Build(row, $"BattlePassPayBtn{s}", V(280, 0), V(300, 176), Palette.GoldDark);
        }
        view._currentMark = Rect(view._content, "CurrentStep", Top, Vector2.Zero, V(896, RowHeight - 6));
        Panel(view._currentMark, Color.Clear, 38f, Palette.GaugeReady, 8f);
        view.RewardInfoSet();
        // Must be set before SetPassReward, which reads it to decide which rows are reached; the
        // button and badge arrays must be filled by then too.
        view._currentPassLevel = view.Data.GetPassLevel(false);
        view.SetPassReward();
        view._popup.Object.SetActive(false);
        return view;
    }

    public void RewardInfoSet()
    {
        for (var s = 0; s < _free.Length; s++)
        {
            _free[s].ShowReward(Table.BattlePass[s].Free, Resources, 1.32f, 0f);
            _pay[s].ShowReward(Table.BattlePass[s].Premium, Resources, 1.32f, 0f);
        }
    }

    /// <summary>Every reached step's two tracks by its claim state (1 free taken, 2 premium taken, 3 both); the rest locked.</summary>
    public void SetPassReward()
    {
        // Capped because the level can pass the table's end. With 30 rows, level 3 shows rows 0 to
        // 2 and locks the rest, while level 32 becomes 30, so every row is shown and the mark is
        // hidden.
        var reached = Math.Min(_currentPassLevel, _free.Length);
        for (var s = 0; s < _free.Length; s++)
        {
            if (s < reached) ShowStep(s);
            else
            {
                _free[s].Lock();
                _pay[s].Lock();
            }
        }
        MarkCurrent(reached);
    }

    private void ShowStep(int s)
    {
        // The state is a pair of bits, one for each track, so the tracks are tested separately:
        // state 2 arms the free button and shows the premium one as taken.
        var state = Data.User_Data.BattlePass[s];
        // Falls back to the lobby's own picture when the loaded set is missing or has fewer than
        // two backs.
        _badges[s].Sprite = Resources?.LevelBG is { Length: >= 2 } backs ? backs[1] : LobbyPictures.StepBack(true);
        if ((state & 1) != 0) GetReward(s, true); else SetFreeReward(s);
        if ((state & 2) != 0) GetReward(s, false); else SetPayReward(s);
    }

    /// <summary>The first step not reached is the current one; past the last there is none.</summary>
    private void MarkCurrent(int reached)
    {
        _currentMark.Object.SetActive(reached < _free.Length);
        // Rows run downward from step 0, so the mark's centre lies half a row past the reached
        // ones: with 3 reached it sits 3.5 row heights below the top, on row 3.
        if (reached < _free.Length) _currentMark.AnchoredPosition = V(0, -(reached + 0.5f) * RowHeight);
    }

    public void SetFreeReward(int index) => _free[index].Arm(() => Claim(index, true));

    public void SetPayReward(int index) => _pay[index].Arm(() => Claim(index, false));

    public void GetReward(int index, bool isFree) => (isFree ? _free : _pay)[index].Taken(Resources);

    private void Claim(int index, bool isFree)
    {
        var bit = isFree ? 1 : 2;
        // Checked against the saved state at press time, so a track that is already claimed pays
        // nothing, whatever its button shows.
        if ((Data.User_Data.BattlePass[index] & bit) != 0) return;
        // The claim is recorded before the reward is granted, and it carries only this track's
        // bit, leaving the other track open.
        Rewards.BattlePassReward(index, bit);
        GetReward(index, isFree);
        var step = Table.BattlePass[index];
        Rewards.Grant(isFree ? step.Free : step.Premium);
    }

    /// <summary>Chips within the current step over what it needs, and its number; past the last step, the last step full.</summary>
    public void SetPassProgress()
    {
        var values = Values.BattlePassValue;
        var level = Data.GetPassLevel(false);
        // The level doubles as the index of the step in progress, so it must be below the count
        // before it is used to look up the need. At or past the count, the last need stands on
        // both sides and the bar reads full.
        var (left, need) = level >= values.Count ? (values[^1], values[^1]) : (Data.GetPassChip(false), values[level]);
        _progressText.Value = $"{left}/{need}";
        // A need of zero counts as full, which avoids dividing by it. The cast keeps the fraction:
        // 30 of 120 chips gives 0.25, where integer division would give 0.
        _gauge.FillAmount = need <= 0 ? 1f : Math.Clamp((float)left / need, 0f, 1f);
        // Shown counting from one: level 4 reads "5", and the number stops at the last step.
        _stepText.Value = Math.Min(level + 1, values.Count).ToString();
    }

    /// <summary>Arms the steps reached since the popup last looked.</summary>
    public void OpenReward()
    {
        var level = Data.GetPassLevel(false);
        // With no new level the rows are left as they are, so buttons already taken are not
        // touched again.
        if (level <= _currentPassLevel) return;
        // Going from level 3 to 5 draws only rows 3 and 4. The loop needs the old level, so the
        // field is updated after it.
        for (var s = _currentPassLevel; s < Math.Min(level, _free.Length); s++) ShowStep(s);
        _currentPassLevel = level;
        MarkCurrent(Math.Min(level, _free.Length));
    }

    /// <summary>
    /// The red dot is cleared by opening the popup, even if rewards are left unclaimed.
    /// </summary>
    private protected override void OnShow()
    {
        SetPassProgress();
        OpenReward();
        Lobby?.CloseReddot(PassType.BattlePass);
    }
}
