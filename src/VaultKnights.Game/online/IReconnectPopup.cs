namespace VaultKnights.Game.Online;

/// <summary>
/// The reconnect popup of the screen that is showing (match, lobby or tutorial). That screen registers
/// itself under this interface in the device's registry while it is present; the popup's button calls
/// <see cref="NetworkManager.Reconection"/>.
/// </summary>
public interface IReconnectPopup
{
    void ShowReconnectPopup();
}
