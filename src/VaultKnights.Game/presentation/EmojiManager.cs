using VaultKnights.Engine;

namespace VaultKnights.Game.Presentation;

/// <summary>The match's emoji button and bubbles.</summary>
public sealed class EmojiManager : Component
{
    public static EmojiManager instance => Device.Current.Get<EmojiManager>()!;

    public bool IsChatBtnShown { get; private set; }

    protected override void Awake() => ClaimInstance<EmojiManager>();

    /// <summary>Shows the emoji button; the match does so with its first turn.</summary>
    public void ChatBtnActive() => IsChatBtnShown = true;
}
