using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Data;
using VaultKnights.Game.Platform;
using VaultKnights.Protocol.Accounts;

namespace VaultKnights.Game.Startup;

/// <summary>
/// Google sign-in ("LogInCheck" 2): the interactive sign-in in the browser, with a waiting panel and Cancel; the
/// silent one at start, which resumes the account's own session as a guest's is resumed; and the link of a guest's
/// account to Google, after which <see cref="OnSignIn_OFFUI"/> tells the lobby to hide its account buttons.
/// </summary>
public sealed class SigninManager : Component, IGoogleSignIn
{
    public const int GoogleLogInCheck = 2;

    private IGoogleAuthClient? _client;
    private CloudRequest<ProviderCredential>? _attempt;
    private SignInWaitPanel? _panel;

    public static SigninManager instance =>
        Device.Current.Get<SigninManager>() ?? throw new InvalidOperationException("No SigninManager on this device.");

    /// <summary>Raised after a guest's account has been linked to Google or Apple.</summary>
    public event Action? OnSignIn_OFFUI;

    /// <summary>Google sign-in is set up for this build and offered by the services in use.</summary>
    public bool IsAvailable => _client != null;

    /// <summary>Why Google sign-in is off, for the player (null while it is available).</summary>
    public TextName? UnavailableText { get; private set; }

    /// <summary>A browser sign-in is waiting for the player.</summary>
    public bool IsSigningIn => _attempt is { IsComplete: false };

    /// <summary>The panel shown while the browser sign-in runs, and for its failures.</summary>
    public SignInWaitPanel? Panel => _panel is { IsDestroyed: false } ? _panel : null;

    protected override void Awake()
    {
        if (!ClaimInstance<SigninManager>()) return;
        Object.KeepAcrossScenes = true;
        Device.Register<IGoogleSignIn>(this);
        _client = Device.GetService<IGoogleAuthClient>();
        if (_client != null) return;
        // Complete settings without a client mean the services in use (a game server) take no Google sign-in.
        var settings = Device.GetService<ServiceSettings>()?.Section<GoogleSettings>(GoogleSettings.SectionName);
        if (settings is { Missing: null })
        {
            UnavailableText = TextName.GoogleServerOff;
            Log.Info("Google sign-in is off: the game server in use does not offer it");
            return;
        }
        UnavailableText = TextName.GoogleOff;
        Log.Info($"Google sign-in is off: the service settings have no {settings?.Missing ?? GoogleSettings.SectionName}");
    }

    protected override void OnDestroy() => Device.Unregister<IGoogleSignIn>(this);

    /// <summary>The interactive sign-in: the browser opens and the waiting panel offers Cancel.</summary>
    public void OnSignIn()
    {
        if (_client == null)
        {
            Log.Warning("Google sign-in is not set up in this build");
            return;
        }
        if (IsSigningIn) return;
        _client.ReturnPageText = Device.Get<TextManager>()?.GetText(nameof(TextName.BackToGame)) ?? _client.ReturnPageText;
        ShowPanel().ShowWaiting(CancelSignIn);
        _attempt = _client.SignIn();
        _attempt.OnComplete(OnAuthenticationFinished);
    }

    /// <summary>Ends a waiting browser sign-in as cancelled.</summary>
    public void CancelSignIn() => _client?.CancelSignIn();

    /// <summary>
    /// The silent sign-in at start: the account's own session, remembered on the device like a guest's (no Google
    /// token is kept). Without one the sign-in choices come back.
    /// </summary>
    public void OnSignInSilently()
    {
        if (Device.GetService<IAuthService>()?.CurrentUser is { IsAnonymous: false } user)
        {
            Device.Get<DataController>()?.UserCheckAndLoad(user.UserId);
            return;
        }
        Log.Warning("The silent Google sign-in failed: this device has no Google session; back to the sign-in choices");
        Device.Get<ILoadScreen>()?.ShowStartFailure(StartFailure.SignIn, null);
    }

    void IProviderSignIn.ResumeSignIn() => OnSignInSilently();

    /// <summary>With the browser's result: a guest links it, anyone else signs in with it.</summary>
    public void OnAuthenticationFinished(CloudRequest<ProviderCredential> result)
    {
        if (!result.IsSucceeded)
        {
            if (result.IsCanceled)
            {
                Log.Info("The Google sign-in was cancelled");
                Panel?.Close();
            }
            else
            {
                Log.Warning("The Google sign-in failed: " + result.Error);
                ShowPanel().ShowMessage(TextName.SignInFailed);
            }
            return;
        }
        Panel?.Close();
        CredentialSignIn.Run(Device, result.Result!, GoogleLogInCheck, RaiseSignInOffUi, text => ShowPanel().ShowMessage(text));
    }

    /// <summary>Whether the signed-in account is a guest's.</summary>
    public bool IsAnonymous() => Device.GetService<IAuthService>()?.CurrentUser?.IsAnonymous ?? true;

    internal void RaiseSignInOffUi() => OnSignIn_OFFUI?.Invoke();

    internal SignInWaitPanel ShowPanel() => Panel ?? (_panel = SignInWaitPanel.Create(Device));
}
