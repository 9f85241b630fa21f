using System.Collections;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Data;
using VaultKnights.Game.Online;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Game.Scenes;

namespace VaultKnights.Game.Startup;

/// <summary>
/// The loading scene's manager, made fresh on every arrival. On the first arrival of a run it makes the persistent
/// set; then it connects to the room service (retrying every second until connected), starts the cloud start-up
/// sequence and leaves for "Tutorial" or "Lobby" once the room service is ready and the cloud save has raised
/// <see cref="IsDataLoad"/>.
/// </summary>
public sealed class LoadManager : Component
{
    public const float ConnectRetrySeconds = 1f;

    /// <summary>How long connecting may fail before the loading screen says so.</summary>
    public const float ConnectNoticeSeconds = 10f;

    /// <summary>How long the loading screen stays, once ready, when it says what start-up found damaged.</summary>
    public const float NoticeHoldSeconds = 4f;

    private bool _isConnected;
    private Coroutine? _readinessCheck;
    private IRoomService? _rooms;

    public static LoadManager instance =>
        Device.Current.Get<LoadManager>() ?? throw new InvalidOperationException("No LoadManager on this device.");

    /// <summary>
    /// False for a starter that signs in by itself (a practice run, the simulator's phones): the manager then only
    /// holds <see cref="IsDataLoad"/>, and neither connects, nor starts the sequence, nor leaves the scene.
    /// </summary>
    public bool DrivesStartup { get; init; } = true;

    /// <summary>The templates of the objects that live for the whole run.</summary>
    public IReadOnlyList<Template> _dontDesOBJs { get; init; } = PersistentSet.Templates;

    /// <summary>Set by the cloud save once the profile, the game data and the server time are in memory.</summary>
    public bool IsDataLoad { get; set; }

    /// <summary>The room service confirmed the connection during this visit.</summary>
    public bool IsConnected => _isConnected;

    protected override void Awake()
    {
        if (!ClaimInstance<LoadManager>() || !DrivesStartup) return;
        if (Device.Get<NetworkManager>() == null) PersistentSet.Create(Device, _dontDesOBJs);
        _rooms = Device.GetService<IRoomService>();
        if (_rooms != null)
        {
            _rooms.AutomaticallySyncScene = true;
            _rooms.ConnectedToMaster += OnConnectedToMaster;
        }
    }

    protected override void OnDestroy()
    {
        if (_rooms != null) _rooms.ConnectedToMaster -= OnConnectedToMaster;
    }

    protected override void Start()
    {
        if (!DrivesStartup) return;
        if (_rooms == null) Log.Error("No room service on this device; start-up cannot leave the loading screen");
        else if (!_rooms.IsConnected) StartCoroutine(ConnectCo());
        else _isConnected = true;
        _readinessCheck = StartCoroutine(ReadinessCheckCo());
        Device.Get<DataController>()?.CheckServicesAndLoad();
    }

    // The room-service manager marks the run as having connected (its IsReconnection) on the same event.
    private void OnConnectedToMaster() => _isConnected = true;

    /// <summary>
    /// Connects, and tries again every second until the service answers: a first start whose connection fails would
    /// otherwise wait for ever. After <see cref="ConnectNoticeSeconds"/> the loading screen says it is still trying.
    /// </summary>
    private IEnumerator ConnectCo()
    {
        var waited = 0f;
        var noticed = false;
        _rooms!.Connect();
        while (!_rooms.IsConnectedAndReady)
        {
            yield return Wait.Realtime(ConnectRetrySeconds);
            if (_rooms.IsConnectedAndReady) break;
            waited += ConnectRetrySeconds;
            if (!noticed && waited >= ConnectNoticeSeconds)
            {
                noticed = true;
                Log.Warning($"The room service has not answered for {ConnectNoticeSeconds:0} s; still trying");
                Device.Get<ILoadScreen>()?.ShowStartFailure(StartFailure.Connection, null);
            }
            _rooms.Connect();
        }
        if (noticed) Device.Get<LoadUIManager>()?.HideConnectionNotice();
    }

    private IEnumerator ReadinessCheckCo()
    {
        while (!(_rooms is { IsConnectedAndReady: true } && IsDataLoad)) yield return null;
        // A line about damaged data stays long enough to be read before the screen is left.
        if (StartupNotices.Of(Device).All.Count > 0) yield return Wait.Realtime(NoticeHoldSeconds);
        _readinessCheck = null;
        if (Device.Get<DataManager>()!.User_Data.TutorialNum <= 0) LoadTutorial();
        else
        {
            Device.Get<TextManager>()?.ClearTextList();
            _rooms.LoadLevel(GameScenes.Lobby);
        }
    }

    /// <summary>Stops the readiness check and loads "Tutorial" through the room service.</summary>
    public void LoadTutorial()
    {
        StopCoroutine(_readinessCheck);
        _readinessCheck = null;
        _rooms?.LoadLevel(GameScenes.Tutorial);
    }
}
