using System.Collections;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.Tweening;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Board;
using VaultKnights.Game.Data;
using VaultKnights.Game.Platform;

namespace VaultKnights.Game.Startup;

/// <summary>
/// The loading screen: the sign-in choices, the loading text, the nickname panel, the update popup, and what start-up
/// says when a step fails. The cloud save drives it through <see cref="ILoadScreen"/>.
/// </summary>
public sealed partial class LoadUIManager : Component, ILoadScreen
{
    public const float LoadTextSeconds = 0.4f;
    public const float BackgroundFadeSeconds = 0.1f;
    public const float DarkenedShade = 0.6f;

    /// <summary>The loading text's steps, each 13 characters.</summary>
    public static readonly IReadOnlyList<string> _loadText = ["Loading .    ", "Loading . .  ", "Loading . . ."];

    public Button googleBtn = null!, guestBtn = null!, appleBtn = null!;
    public Image[] background = [];
    public Text loadingText = null!;
    public Text connectText = null!;

    /// <summary>Shown above the sign-in choices after a sign-in failed.</summary>
    public Text signInNotice = null!;

    /// <summary>How many of start-up's notices (<see cref="StartupNotices"/>) the screen has lines for.</summary>
    public const int NoticeLines = 2;

    /// <summary>The lines under the title that say what start-up found damaged and what became of it.</summary>
    public Text[] noticeTexts = [];

    public SceneObject updatePopup = null!;
    public Button downloadBtn = null!;
    public SceneObject failurePanel = null!;
    public Text failureText = null!;
    public Button retryBtn = null!;

    private Coroutine? _loadingCo;
    private Action? _retry;

    public static LoadUIManager? instance => Device.Current.Get<LoadUIManager>();

    public bool IsOldVersion { get; set; }

    /// <summary>The loading text is running.</summary>
    public bool IsLoadingTextShown => _loadingCo != null;

    protected override void Awake()
    {
        ClaimInstance<LoadUIManager>();
        if (!Device.Register<ILoadScreen>(this)) Log.Warning("LoadUIManager: another loading screen is already registered.");
    }


    protected override void Start()
    {
        googleBtn.OnClick.AddListener(() => Device.Get<SigninManager>()?.OnSignIn());
        guestBtn.OnClick.AddListener(GuestLogin);
        appleBtn.OnClick.AddListener(() => Device.Get<AppleSigninManager>()?.SignInWithApple());
        okBtn.OnClick.AddListener(CheckUserName);
        downloadBtn.OnClick.AddListener(Device.Quit);
        retryBtn.OnClick.AddListener(Retry);
        StartNickname();
        var notices = StartupNotices.Of(Device);
        foreach (var notice in notices.All) ShowNotice(notice);
        notices.Added += ShowNotice;
    }

    protected override void OnDestroy()
    {
        Device.Unregister<ILoadScreen>(this);
        StartupNotices.Of(Device).Added -= ShowNotice;
    }

    private void ShowNotice(TextName notice)
    {
        var line = noticeTexts.FirstOrDefault(t => !t.Object.ActiveSelf);
        if (line == null) return; // every line is taken: the log has the rest
        Device.Get<TextManager>()?.SetChangeText(line, notice.ToString());
        line.Object.SetActive(true);
    }

    /// <summary>Darkens the background and shows the Google (where it is set up) and guest buttons.</summary>
    public void ShowLoginBtn()
    {
        Shade(DarkenedShade);
        googleBtn.Object.SetActive(Device.Get<SigninManager>()?.IsAvailable == true);
        guestBtn.Object.SetActive(true);
    }

    /// <summary>Starts the loading text, brightens the background and hides the sign-in choices.</summary>
    public void CloseLoginBtn()
    {
        ShowLoadingText();
        Shade(1f);
        googleBtn.Object.SetActive(false);
        guestBtn.Object.SetActive(false);
        appleBtn.Object.SetActive(false);
        signInNotice.Object.SetActive(false);
    }

    /// <summary>Starts the loading text; a second call while it runs changes nothing (one loop, steady dots).</summary>
    public void ShowLoadingText()
    {
        failurePanel.SetActive(false);
        _loadingCo ??= StartCoroutine(LoadingTextCo());
    }

    private IEnumerator LoadingTextCo()
    {
        loadingText.Object.SetActive(true);
        for (var step = 0; ; step++)
        {
            loadingText.Value = _loadText[step % _loadText.Count];
            if (step > 0 && IsOldVersion) updatePopup.SetActive(true);
            yield return Util.WaitGet(LoadTextSeconds);
        }
    }

    private void StopLoadingText()
    {
        StopCoroutine(_loadingCo);
        _loadingCo = null;
        loadingText.Object.SetActive(false);
    }

    /// <summary>The guest button: anonymous sign-in, the guest notice on the nickname panel, and the loading text.</summary>
    public void GuestLogin()
    {
        Device.Get<DataController>()?.UserCheckAndLoad();
        guestNotice.SetActive(true);
        CloseLoginBtn();
    }

    public void ShowStartFailure(StartFailure failure, Action? retry)
    {
        var texts = Device.Get<TextManager>();
        switch (failure)
        {
            case StartFailure.SignIn or StartFailure.SessionEnded:
                StopLoadingText();
                texts?.SetChangeText(signInNotice, (failure == StartFailure.SignIn ? TextName.SignInFailed : TextName.SessionEnded).ToString());
                signInNotice.Object.SetActive(true);
                ShowLoginBtn();
                break;
            case StartFailure.Load:
                StopLoadingText();
                _retry = retry;
                texts?.SetChangeText(failureText, nameof(TextName.LoadFailed));
                retryBtn.Object.SetActive(retry != null);
                failurePanel.SetActive(true);
                break;
            case StartFailure.FirstSave:
                StopLoadingText();
                texts?.SetChangeText(nickStateText, nameof(TextName.SaveFailed));
                ShowInputField();
                break;
            case StartFailure.Connection:
                texts?.SetChangeText(connectText, nameof(TextName.ConnectRetry));
                connectText.Object.SetActive(true);
                break;
        }
    }

    /// <summary>The room service answered after the notice was shown.</summary>
    public void HideConnectionNotice() => connectText.Object.SetActive(false);

    private void Retry()
    {
        var retry = _retry;
        _retry = null;
        ShowLoadingText();
        retry?.Invoke();
    }

    private void Shade(float shade)
    {
        foreach (var image in background) image.ColorTo(new Color(shade, shade, shade, image.Color.A), BackgroundFadeSeconds);
    }
}
