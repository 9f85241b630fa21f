using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>
/// The settings panel: sound on or off, the language, and the account buttons. A guest sees the Google button, which
/// links the guest's account to Google (the profile stays); once linked, or for an account already tied to a
/// provider, both buttons are hidden and "Sign out of every device" shows in their place. The Apple button stays
/// hidden: the desktop has no Sign in with Apple. "Delete account" at the bottom opens its confirmation.
/// </summary>
public sealed class UI_Menu : LobbyPanel
{
    private Text _soundLabel = null!;
    // The Google button with its line for the guest, and the Apple button.
    private RectTransform _account = null!, _appleBtn = null!, _signOutEverywhere = null!;
    private SigninManager? _signin;
    private DeleteAccountPopup _deletePopup = null!;

    public string SoundLabel => _soundLabel.Value;

    public static UI_Menu Build(RectTransform strip)
    {
        var rect = Full(strip, "UI_Menu");
        var menu = rect.Object.AddComponent<UI_Menu>();
        menu.myRect = rect;
        Panel(rect, Palette.Background);
        var title = Label(UiKit.Rect(rect, "Title", Top, V(0, -290), V(900, 120)), "", 84f, Palette.Gold);
        LobbyKit.LanguageText(title, nameof(TextName.Setting));
        Row(rect, TextName.Sound, 250);
        menu._soundLabel = LobbyKit.TextButton(rect, "SoundBtn", Center, V(200, 250), V(360, 130), "", Palette.Side[0], menu.OnSound).Label;
        Row(rect, TextName.Language, 60);
        LobbyKit.KeyButton(rect, TextName.CurrentLang, Center, V(200, 60), V(360, 130), Palette.Side[0],
            () => menu.Device.Get<TextManager>()?.ChangeLanguage());
        // The Google button with a line above it that says what the guest gains by it.
        menu._account = UiKit.Rect(rect, "Account", Center, V(0, -230), V(900, 300));
        var notice = Label(UiKit.Rect(menu._account, "GuestNotice", Center, V(0, 70), V(900, 120)), "", 42f, Palette.SteelLight, outline: 0f);
        notice.Wrap = true;
        LobbyKit.LanguageText(notice, nameof(TextName.GuestAccountNotice));
        LobbyKit.KeyButton(menu._account, TextName.GoogleLogin, Center, V(0, -70), V(760, 130), Palette.SteelDark, menu.OnGoogle);
        // A linked account's way to end its sessions on other computers (a guest has no way back in, so none).
        menu._signOutEverywhere = LobbyKit.KeyButton(rect, TextName.SignOutEverywhere, Center, V(0, -230), V(760, 130), Palette.SteelDark,
            menu.OnSignOutEverywhere).Rect;
        menu._appleBtn = LobbyKit.KeyButton(rect, TextName.AppleLogin, Center, V(0, -480), V(760, 130), Palette.SteelDark,
            () => menu.Device.Get<AppleSigninManager>()?.SignInWithApple()).Rect;
        LobbyKit.KeyButton(rect, TextName.DeleteAccount, Bottom, V(0, 300), V(560, 110), Palette.Damage with { A = 0.85f },
            () => menu._deletePopup.Show(), 46f);
        menu._deletePopup = DeleteAccountPopup.Build(rect);
        return menu;
    }

    private static void Row(RectTransform rect, TextName key, float y)
    {
        var label = Label(UiKit.Rect(rect, key + "Label", Center, V(-220, y), V(420, 110)), "", 60f, alignment: TextAlignment.Left);
        LobbyKit.LanguageText(label, key.ToString());
    }

    /// <summary>The Google account button (with its line for the guest) and the Apple one are shown.</summary>
    public bool IsAccountButtonShown => _account.Object.ActiveSelf;

    public bool IsAppleButtonShown => _appleBtn.Object.ActiveSelf;

    public DeleteAccountPopup DeletePopup => _deletePopup;

    protected override void Start()
    {
        // Without the run's sign-in manager there is nothing to link with: the buttons stay hidden.
        _signin = Device.Get<SigninManager>();
        if (_signin != null) _signin.OnSignIn_OFFUI += OnLinked;
        _account.Object.SetActive(_signin?.IsAnonymous() == true);
        _signOutEverywhere.Object.SetActive(_signin?.IsAnonymous() == false);
        _appleBtn.Object.SetActive(false);
        SetSoundLabel(Device.Preferences.GetInt(AudioManager.MutePreference, 0) == 1);
    }

    protected override void OnDestroy()
    {
        if (_signin != null) _signin.OnSignIn_OFFUI -= OnLinked;
    }

    // A build or a server without Google sign-in says so rather than leaving the press unanswered.
    private void OnGoogle()
    {
        if (_signin == null) return;
        if (_signin.UnavailableText is { } why) Device.Get<LobbyUIManager>()?.ShowTextPopup(why.ToString());
        else _signin.OnSignIn();
    }

    public bool IsSignOutEverywhereShown => _signOutEverywhere.Object.ActiveSelf;

    private void OnSignOutEverywhere()
    {
        if (Device.GetService<IAuthService>() is not { } auth) return;
        auth.SignOutEverywhere().OnComplete(result =>
        {
            if (result.IsSucceeded) Device.Get<DataController>()?.StartOverAfterSignOut();
            else
            {
                Log.Warning("Signing out of every device failed: " + result.Error);
                Device.Get<LobbyUIManager>()?.ShowTextPopup(nameof(TextName.SignOutFailed));
            }
        });
    }

    private void OnLinked()
    {
        _account.Object.SetActive(false);
        _signOutEverywhere.Object.SetActive(true);
        _appleBtn.Object.SetActive(false);
        Device.Get<LobbyUIManager>()?.ShowTextPopup(nameof(TextName.AccountLinked));
    }

    private void OnSound()
    {
        var muted = Device.Get<AudioManager>()?.OnOffAudio() ?? false;
        SetSoundLabel(muted);
    }

    private void SetSoundLabel(bool muted) =>
        Device.Get<TextManager>()?.SetChangeText(_soundLabel, muted ? nameof(TextName.Off) : nameof(TextName.On));
}
