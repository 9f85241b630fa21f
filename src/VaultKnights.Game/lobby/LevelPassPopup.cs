using System.Numerics;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Tables;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>
/// The safe-level pass (a row per safe level) or the rating pass (a row per rating threshold): one reward per step,
/// step 0 at the bottom. A rating that falls keeps taken steps shown taken and locks the untaken ones again.
/// </summary>
public sealed class LevelPassPopup : PassPopup
{
    private PassType _type;
    private IReadOnlyList<PassReward> _rewards = null!;
    private PassStepButton[] _buttons = null!;
    private Image[] _badges = null!;

    public override PassType Type => _type;
    private protected override bool StepZeroAtBottom => true;

    public bool IsArmed(int step) => _buttons[step].IsArmed;
    public bool IsTaken(int step) => _buttons[step].IsTaken;
    public string InfoText => _info.Value;

    public static LevelPassPopup Build(RectTransform home, PassType type)
    {
        var safe = type == PassType.SafeLevelPass;
        var rewards = safe ? Table.SafeLevelPass : Table.RatingPass;
        var name = safe ? "SafeLevelPassPopup" : "RatingPassPopup";
        var view = Make<LevelPassPopup>(home, name, safe ? nameof(TextName.SafePassTitle) : nameof(TextName.RatingPassTitle), rewards.Count, 250f);
        view._type = type;
        view._rewards = rewards;
        LobbyKit.LanguageText(view._info, safe ? nameof(TextName.SafePassInfo) : nameof(TextName.RatingPassInfo));
        view._buttons = new PassStepButton[rewards.Count];
        view._badges = new Image[rewards.Count];
        for (var s = 0; s < rewards.Count; s++)
        {
            var row = view.Row(s, rewards.Count, $"{name}Row{s}");
            var badge = Rect(row, "Level", new Vector2(0f, 0.5f), V(130, 0), V(170, 170));
            view._badges[s] = Picture(badge, LobbyPictures.StepBack(false));
            if (!safe) Picture(Rect(badge, "Trophy", Center, V(0, 22), V(80, 80)), Presentation.Hud.Pictures.Trophy);
            var label = safe ? (s + 1).ToString() : Values.RatingPassValue[s].ToString();
            Label(Rect(badge, "Text", Center, safe ? Vector2.Zero : V(0, -38), V(160, 70)), label, safe ? 70f : 44f, outline: 5f);
            view._buttons[s] = PassStepButton.Build(row, $"{name}Btn{s}", V(150, 0), V(420, 170), Palette.Side[0]);
        }
        view.RewardInfoSet();
        view.SetPassReward();
        view._popup.Object.SetActive(false);
        return view;
    }

    /// <summary>Steps the player has reached: safe level ≥ s + 1, or rating at or above threshold s.</summary>
    private int Reached => Math.Min(_type == PassType.SafeLevelPass ? Data.GetSafeLevel() : Data.GetRatingPassLevel(), _rewards.Count);

    private int[] Claims => _type == PassType.SafeLevelPass ? Data.User_Data.SafeLevelPass : Data.User_Data.RatingPass;

    public void RewardInfoSet()
    {
        for (var s = 0; s < _rewards.Count; s++) _buttons[s].ShowReward(_rewards[s], Resources, 1.4f, 45f);
    }

    /// <summary>Every reached step armed or taken; above them, taken steps stay shown taken and the rest are locked.</summary>
    public void SetPassReward()
    {
        var reached = Reached;
        var claims = Claims;
        var reachedBack = Resources?.LevelBG is { Length: >= 2 } backs ? backs[1] : LobbyPictures.StepBack(true);
        for (var s = 0; s < _rewards.Count; s++)
        {
            _badges[s].Sprite = s < reached ? reachedBack : LobbyPictures.StepBack(false);
            var taken = s < claims.Length && claims[s] == 1;
            if (taken) GetReward(s);
            else if (s < reached) SetReward(s);
            else _buttons[s].Lock();
        }
    }

    public void SetReward(int index) => _buttons[index].Arm(() => Claim(index));

    public void GetReward(int index) => _buttons[index].Taken(Resources);

    private void Claim(int index)
    {
        // The rating may have fallen since the popup opened: a step no longer reached is not taken.
        if (index >= Reached || Claims[index] == 1) return;
        Rewards.PassReward(_type, index);
        GetReward(index);
        Rewards.Grant(_rewards[index]);
    }

    private protected override void OnShow()
    {
        SetPassReward();
        Lobby?.ReddotCheck(_type);
    }
}
