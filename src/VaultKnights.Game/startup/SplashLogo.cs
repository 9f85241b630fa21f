using System.Collections;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;

namespace VaultKnights.Game.Startup;

/// <summary>The splash's logo: it fades in, stays a moment, fades out, and then the splash hands over.</summary>
public sealed class SplashLogo : Component
{
    public const float FadeSeconds = 0.6f;
    public const float HoldSeconds = 1.2f;

    public CanvasGroup Group { get; set; } = null!;
    public AsyncSceneTransfer Transfer { get; set; } = null!;

    /// <summary>The fade has ended and the hand-over was asked for.</summary>
    public bool IsFinished { get; private set; }

    protected override void Start() => StartCoroutine(ShowCo());

    private IEnumerator ShowCo()
    {
        Group.Alpha = 0f;
        yield return Group.FadeTo(1f, FadeSeconds).SetEase(Ease.OutSine);
        yield return Wait.Seconds(HoldSeconds);
        yield return Group.FadeTo(0f, FadeSeconds).SetEase(Ease.InSine);
        IsFinished = true;
        Transfer.Transfer();
    }
}
