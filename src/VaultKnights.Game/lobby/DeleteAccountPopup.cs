/*
 * Runs the deletion as one asynchronous request and turns its answer into what the player sees
 * next. Show opens the popup with the button enabled, OnDelete checks for a running request and a
 * sign-in service before asking, and OnDeleted handles the answer. The request and the account id
 * are kept in fields between those last two steps, because the id is needed after the account
 * itself is gone.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Records;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>
/// The confirmation before the account is deleted: it says what is lost, and offers Cancel and Delete. Once the
/// services have deleted the account the game starts over as on a first start; a refusal is said and nothing changes.
/// </summary>
public sealed class DeleteAccountPopup : Component
{
    private RectTransform _popup = null!, _home = null!;
    private Button _deleteBtn = null!;
    private CloudRequest? _deleting;
    /// <summary>
    /// Id of the account being deleted, or null when nobody was signed in at the time of asking.
    /// </summary>
    private string? _deletedAccount;

    public RectTransform Popup => _popup;

    public bool IsShown => _popup.Object.ActiveInHierarchy;

    /// <summary>The deletion was asked for and its answer has not come yet.</summary>
    public bool IsDeleting => _deleting is { IsComplete: false };

    public static DeleteAccountPopup Build(RectTransform home)
    {
        var (popup, box) = LobbyKit.PopupBox(home, "DeleteAccountPopup", V(900, 900), nameof(TextName.DeleteAccount), () => Lobby(home)?.ClosePopupUI());
        var component = popup.Object.AddComponent<DeleteAccountPopup>();
        component._popup = popup;
        component._home = home;
        var text = Label(UiKit.Rect(box, "Text", Top, V(0, -360), V(780, 400)), "", 50f, Palette.SteelLight, outline: 0f);
        text.Wrap = true;
        LobbyKit.LanguageText(text, nameof(TextName.DeleteAccountConfirm));
        LobbyKit.KeyButton(box, TextName.Cancel, Bottom, V(-190, 100), V(340, 130), Palette.Steel, () => Lobby(home)?.ClosePopupUI())
            .Rect.Object.Name = "DeleteCancelBtn";
        var (delete, button, _) = LobbyKit.KeyButton(box, TextName.DeleteAccount, Bottom, V(190, 100), V(340, 130), Palette.Damage, component.OnDelete, 48f);
        delete.Object.Name = "DeleteConfirmBtn";
        component._deleteBtn = button;
        return component;
    }

    private static LobbyUIManager? Lobby(RectTransform home) => home.Device.Get<LobbyUIManager>();

    public void Show()
    {
        // A successful request leaves the button disabled, so each opening enables it again. That
        // can happen while a request is still running, if the popup was cancelled and reopened;
        // OnDelete's own check covers that case.
        _deleteBtn.Interactable = true;
        Lobby(_home)?.ShowPopupUI(_popup, _home, true);
    }

    private void OnDelete()
    {
        // Only an unfinished request blocks the press; after a refusal the player can try again.
        if (IsDeleting) return;
        // Without the service the popup stays open, its button stays enabled and nothing is sent.
        if (Device.GetService<IAuthService>() is not { } auth)
        {
            Log.Warning("No sign-in service on this device: the account cannot be deleted");
            return;
        }
        _deleteBtn.Interactable = false;
        Log.Info("Deleting the account: asked");
        // Read before the request starts, since the current user may no longer be available once
        // the deletion succeeds.
        _deletedAccount = auth.CurrentUser?.UserId;
        _deleting = auth.DeleteAccount();
        _deleting.OnComplete(OnDeleted);
    }

    private void OnDeleted(CloudRequest result)
    {
        if (!result.IsSucceeded)
        {
            Log.Warning("The account could not be deleted: " + result.Error);
            _deleteBtn.Interactable = true;
            // The confirmation is closed before the failure text opens, so the close call does not
            // meet the new popup.
            Lobby(_home)?.ClosePopupUI();
            Lobby(_home)?.ShowTextPopup(nameof(TextName.DeleteAccountFailed));
            return;
        }
        // The match history is forgotten only when an id was known; starting over happens either
        // way and comes last.
        if (_deletedAccount != null) Device.GetService<IMatchHistory>()?.Forget(_deletedAccount);
        Device.Get<DataController>()?.StartOverAfterDeletion();
    }
}
