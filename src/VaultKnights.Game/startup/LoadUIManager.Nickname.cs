using System.Collections;
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Protocol.Profiles;

namespace VaultKnights.Game.Startup;

/// <summary>The nickname panel of a new player: the field's rule, the keyboard watch and the OK button.</summary>
public sealed partial class LoadUIManager
{
    public const float KeyboardWatchSeconds = 0.1f;
    public const float PanelMoveSeconds = 0.15f;

    /// <summary>Where the panel sits while the field is being edited, clear of an on-screen keyboard.</summary>
    public static readonly Vector2 RaisedPanelPosition = new(0f, 400f);

    public RectTransform nickNamePanel = null!;
    public Text nickStateText = null!;
    public InputField nickInputField = null!;
    public Button okBtn = null!;
    public SceneObject guestNotice = null!;

    private Coroutine? _keyboardWatch;
    private Tween? _panelMove;

    /// <summary>The nickname panel is on screen.</summary>
    public bool IsInputFieldShown => nickNamePanel.Object.ActiveSelf;

    private void StartNickname()
    {
        nickInputField.CharacterLimit = NicknameRule.MaxLength;
        nickInputField.ValueChanged += text =>
        {
            nickInputField.Text = NicknameRule.Clean(text);
            nickStateText.Value = "";
        };
        nickInputField.OnSubmit.AddListener(CheckUserName);
    }

    /// <summary>Darkens the background, shows the nickname panel and starts the keyboard watch.</summary>
    public void ShowInputField()
    {
        Shade(DarkenedShade);
        nickNamePanel.Object.SetActive(true);
        _keyboardWatch ??= StartCoroutine(KeyboardWatchCo());
    }

    /// <summary>Hides the nickname panel and stops the keyboard watch.</summary>
    public void CloseInputField()
    {
        nickInputField.Blur();
        nickNamePanel.Object.SetActive(false);
        StopCoroutine(_keyboardWatch);
        _keyboardWatch = null;
    }

    /// <summary>The OK button (and Enter): a name of two letters or more becomes the new profile's name and is saved.</summary>
    public void CheckUserName()
    {
        var name = nickInputField.Text;
        if (!NicknameRule.IsLongEnough(name))
        {
            Device.Get<TextManager>()?.SetChangeText(nickStateText, nameof(TextName.NickNameNotice));
            return;
        }
        CloseInputField();
        Device.Get<DataManager>()!.User_Data.UserName = name;
        Device.Get<DataController>()!.OnlyFirstSaveData();
        ShowLoadingText();
    }

    // While the field is edited the panel rises (a phone's keyboard would cover it); afterwards it comes back.
    private IEnumerator KeyboardWatchCo()
    {
        while (true)
        {
            yield return Util.WaitGet(KeyboardWatchSeconds);
            var atRest = nickNamePanel.AnchoredPosition.Y == 0f;
            if (nickInputField.IsFocused && atRest) MovePanel(RaisedPanelPosition);
            else if (!nickInputField.IsFocused && !atRest && _panelMove is not { IsPlaying: true }) MovePanel(Vector2.Zero);
        }
    }

    private void MovePanel(Vector2 to)
    {
        _panelMove?.Kill();
        _panelMove = nickNamePanel.AnchorPosTo(to, PanelMoveSeconds).SetEase(Ease.OutQuad);
    }
}
