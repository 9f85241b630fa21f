using System.Collections;
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Online;
using VaultKnights.Game.Presentation.Hud;

namespace VaultKnights.Game.Presentation;

/// <summary>
/// The match's emojis: the button that opens the picker, the player's bubble (one at a time, sent to the opponent) and
/// the opponent's bubble. The widgets are handed in by the HUD's builder; without them only the state is kept.
/// </summary>
public sealed class EmojiManager : Component, IOpponentEmoji
{
    /// <summary>A bubble is up for 2.5 s before it shrinks away.</summary>
    public const float BubbleSeconds = 2.5f;

    /// <summary>The shortest time between two of the opponent's emojis that are shown.</summary>
    public const float OpponentEmojiSeconds = 1f;

    public const int EmojiCount = Pictures.EmojiCount;

    public static EmojiManager instance => Device.Current.Get<EmojiManager>()!;

    public Sprite[] emojis = [];
    private SceneObject? _chatBtn, _emojiPanel, _playerChatBG, _otherChatBG;
    private Image? _playerChatBody, _otherChatBody;
    private Tween? _chatBodyTw, _otherChatBodyTw;
    private bool _isPlaying;
    private double _lastOtherEmoji = double.NegativeInfinity;
    private Coroutine? _otherBubbleCo;

    public bool IsChatBtnShown { get; private set; }
    public bool IsPanelShown { get; private set; }

    /// <summary>The player's bubble is showing.</summary>
    public bool IsPlaying => _isPlaying;

    /// <summary>The emoji in each bubble while it shows: [0] the player's, [1] the opponent's.</summary>
    public int?[] ShownEmoji { get; } = new int?[2];

    protected override void Awake()
    {
        if (ClaimInstance<EmojiManager>()) Device.Register<IOpponentEmoji>(this);
    }

    protected override void OnDestroy() => Device.Unregister<IOpponentEmoji>(this);

    /// <summary>The widgets: the button, the picker, and each bubble with its picture.</summary>
    public void SetWidgets(SceneObject chatBtn, SceneObject emojiPanel, SceneObject playerChatBG, Image playerChatBody, SceneObject otherChatBG, Image otherChatBody)
    {
        (_chatBtn, _emojiPanel, _playerChatBG, _playerChatBody, _otherChatBG, _otherChatBody) = (chatBtn, emojiPanel, playerChatBG, playerChatBody, otherChatBG, otherChatBody);
        _chatBtn.SetActive(IsChatBtnShown);
        _emojiPanel.SetActive(false);
        _playerChatBG.SetActive(false);
        _otherChatBG.SetActive(false);
    }

    /// <summary>Shows the emoji button; the match does so with its first turn.</summary>
    public void ChatBtnActive() => SetChatBtn(true);

    public void OnChatBtn()
    {
        SetChatBtn(false);
        IsPanelShown = true;
        _emojiPanel?.SetActive(true);
    }

    public void OnExitEmojiPanel()
    {
        IsPanelShown = false;
        _emojiPanel?.SetActive(false);
        SetChatBtn(true);
    }

    private void SetChatBtn(bool shown)
    {
        IsChatBtnShown = shown;
        _chatBtn?.SetActive(shown);
    }

    /// <summary>A press on emoji <paramref name="emojiNum"/>: sent and shown unless the player's bubble is up; the picker closes.</summary>
    public void EmojiBtn(int emojiNum)
    {
        if (!_isPlaying)
        {
            Device.Get<NetworkManager>()?.EmojiRPC(emojiNum);
            PlayEmoji(emojiNum);
        }
        OnExitEmojiPanel();
    }

    public void PlayEmoji(int emojiNum)
    {
        if (_isPlaying) return;
        _isPlaying = true;
        StartCoroutine(Bubble(0, emojiNum, _playerChatBG, _playerChatBody, () => _isPlaying = false));
    }

    /// <summary>
    /// The opponent's emoji: one bubble at a time (a new emoji takes the place of the one showing) and at most
    /// one emoji per <see cref="OpponentEmojiSeconds"/>; an honest sender cannot send faster, since its own
    /// bubble blocks it for longer. A flood is dropped, never one routine per message.
    /// </summary>
    public string? OtherPlayEmoji(int emojiNum)
    {
        if (emojiNum < 0 || emojiNum >= EmojiCount) return $"emoji {emojiNum} outside 0..{EmojiCount - 1}";
        var now = Time.UnscaledTime;
        if (now - _lastOtherEmoji < OpponentEmojiSeconds) return $"a second emoji within {OpponentEmojiSeconds} s";
        _lastOtherEmoji = now;
        StopCoroutine(_otherBubbleCo);
        _otherBubbleCo = StartCoroutine(Bubble(1, emojiNum, _otherChatBG, _otherChatBody, () => _otherBubbleCo = null));
        return null;
    }

    private IEnumerator Bubble(int side, int emojiNum, SceneObject? bubble, Image? body, Action? done)
    {
        ShownEmoji[side] = emojiNum;
        // A bubble that takes an earlier one's place stops the earlier picture's pulse.
        (side == 0 ? _chatBodyTw : _otherChatBodyTw)?.Kill();
        if (bubble != null && body != null)
        {
            Device.Tweens.Kill(bubble);
            bubble.SetActive(true);
            bubble.LocalScale = Vector3.Zero;
            bubble.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
            var tween = EmojiAction(emojiNum, body);
            if (side == 0) _chatBodyTw = tween; else _otherChatBodyTw = tween;
        }
        yield return Wait.Seconds(BubbleSeconds);
        if (bubble != null) yield return bubble.ScaleTo(0f, 0.3f).SetEase(Ease.InBack);
        else yield return Wait.Seconds(0.3f);
        bubble?.SetActive(false);
        if (side == 0) { _chatBodyTw?.Kill(); _chatBodyTw = null; }
        else { _otherChatBodyTw?.Kill(); _otherChatBodyTw = null; }
        if (body != null) body.Object.LocalScale = Vector3.One;
        ShownEmoji[side] = null;
        done?.Invoke();
    }

    /// <summary>Puts emoji <paramref name="emojiNum"/> in the picture; the first four pulse, the rest stay still.</summary>
    public Tween? EmojiAction(int emojiNum, Image body)
    {
        if (emojiNum < emojis.Length) body.Sprite = emojis[emojiNum];
        body.Object.LocalScale = Vector3.One;
        return emojiNum <= 3 ? body.Object.ScaleTo(1.1f, 0.4f).SetEase(Ease.OutSine).SetLoops(-1, LoopType.Yoyo).SetCosmetic() : null;
    }
}
