using System.Collections;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;

namespace VaultKnights.Game.Online;

/// <summary>The connection watch, and what the app's pause, resume and quit change.</summary>
public sealed partial class NetworkManager
{
    private void OnConnectedToMaster()
    {
        IsReconnection = true;
        OnConnectedForRejoin();
    }

    private void OnDisconnected(string reason)
    {
        Log.Warning($"Disconnected from the room service: {reason}");
        NoteSessionLost();
        RestartConnectCheck();
    }

    protected override void OnApplicationPause(bool paused)
    {
        _isPause = paused;
        if (!paused) RestartConnectCheck();
    }

    protected override void OnApplicationQuit() => Device.Preferences.DeleteKey(LoginPreference);

    private void RestartConnectCheck()
    {
        StopCoroutine(_connectCheckCo);
        _connectCheckCo = StartCoroutine(ConnectCheckCo());
    }

    /// <summary>Ten good checks 0.1 s apart end the watch; the first bad one shows the reconnect popup.</summary>
    private IEnumerator ConnectCheckCo()
    {
        for (var good = 0; good < 10; good++)
        {
            yield return _watchStep;
            if (_rooms.IsConnectedAndReady) continue;
            if (Device.Get<IReconnectPopup>() is { } popup) popup.ShowReconnectPopup();
            else Log.Warning("The connection is lost and no screen shows a reconnect popup.");
            break;
        }
        _connectCheckCo = null;
    }
}
