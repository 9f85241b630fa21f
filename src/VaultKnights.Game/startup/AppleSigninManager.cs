using System.Text;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Data;
using VaultKnights.Game.Platform;
using VaultKnights.Protocol.Accounts;

namespace VaultKnights.Game.Startup;

/// <summary>
/// Sign in with Apple ("LogInCheck" 3), where the platform has an Apple sign-in client; without one (the desktop)
/// each operation writes one log line and does nothing, and a remembered Apple sign-in at start returns to the
/// sign-in choices. Every login draws a fresh nonce.
/// </summary>
public sealed class AppleSigninManager : Component, IAppleSignIn
{
    public const string AppleUserIdKey = "AppleUserId";
    public const int AppleLogInCheck = 3;
    public const int RawNonceLength = 32;

    private IAppleAuthClient? _appleAuthManager;

    public static AppleSigninManager instance =>
        Device.Current.Get<AppleSigninManager>() ?? throw new InvalidOperationException("No AppleSigninManager on this device.");

    /// <summary>The nonce of the current attempt, and its SHA-256 that Apple puts in the identity token.</summary>
    public string rawNonce { get; private set; } = "";

    public string nonce { get; private set; } = "";

    /// <summary>This platform has Sign in with Apple.</summary>
    public bool IsSupported => _appleAuthManager != null;

    protected override void Awake()
    {
        if (!ClaimInstance<AppleSigninManager>()) return;
        Object.KeepAcrossScenes = true;
        Device.Register<IAppleSignIn>(this);
        _appleAuthManager = Device.GetService<IAppleAuthClient>();
        NewNonce();
    }

    protected override void OnDestroy() => Device.Unregister<IAppleSignIn>(this);

    /// <summary>The interactive Apple login; nothing happens while an account is tied to a provider.</summary>
    public void SignInWithApple()
    {
        if (_appleAuthManager == null)
        {
            Log.Info("Sign in with Apple is not available on this platform");
            return;
        }
        if (Device.Preferences.HasKey(DataController.LogInCheckKey) && Device.GetService<IAuthService>()?.CurrentUser is { IsAnonymous: false }) return;
        NewNonce();
        var raw = rawNonce;
        _appleAuthManager.LoginWithAppleId(nonce).OnComplete(login =>
        {
            if (login.IsSucceeded) ProviderAuthentication(login.Result!, raw);
            else Log.Warning("Sign in with Apple failed " + login.Status + " " + login.Error);
        });
    }

    public void SignInWithAppleButtonPressed() => SignInWithApple();

    /// <summary>The Apple login without interaction, at start; on failure the sign-in choices come back.</summary>
    public void AttemptQuickLogin()
    {
        if (_appleAuthManager == null)
        {
            Log.Info("Sign in with Apple is not available on this platform; back to the sign-in choices");
            Device.Get<ILoadScreen>()?.ShowStartFailure(StartFailure.SignIn, null);
            return;
        }
        NewNonce();
        var raw = rawNonce;
        _appleAuthManager.QuickLogin(nonce).OnComplete(login =>
        {
            if (!login.IsSucceeded)
            {
                Log.Warning("Quick Login Failed " + login.Status + " " + login.Error);
                Device.Get<ILoadScreen>()?.ShowStartFailure(StartFailure.SignIn, null);
                return;
            }
            Device.Preferences.SetString(AppleUserIdKey, login.Result!.User);
            Device.Preferences.Save();
            ProviderAuthentication(login.Result, raw);
        });
    }

    void IProviderSignIn.ResumeSignIn() => AttemptQuickLogin();

    /// <summary>
    /// Turns the Apple credential into one of the authentication service and signs in or links with it. The service
    /// checks that the token carries the hash of <paramref name="rawNonce"/>, which is what Apple put in it.
    /// </summary>
    public void ProviderAuthentication(AppleIdCredential credential, string rawNonce)
    {
        var token = Encoding.UTF8.GetString(credential.IdentityToken);
        var providerCredential = new ProviderCredential(ProviderCredential.Apple, token, GenerateSHA256NonceFromRawNonce(rawNonce));
        CredentialSignIn.Run(Device, providerCredential, AppleLogInCheck,
            () => Device.Get<SigninManager>()?.RaiseSignInOffUi(),
            text => Device.Get<SigninManager>()?.ShowPanel().ShowMessage(text));
    }

    public static string GenerateRandomString(int length) => NonceText.Generate(length);

    public static string GenerateSHA256NonceFromRawNonce(string rawNonce) => NonceText.Sha256Hex(rawNonce);

    private void NewNonce()
    {
        rawNonce = GenerateRandomString(RawNonceLength);
        nonce = GenerateSHA256NonceFromRawNonce(rawNonce);
    }
}
