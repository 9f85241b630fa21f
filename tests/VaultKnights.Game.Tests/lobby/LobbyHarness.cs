using System.Numerics;
using VaultKnights.Backend.Store;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Scenes;
using VaultKnights.Game.Tests.Scenes;
using VaultKnights.Protocol.Profiles;

namespace VaultKnights.Game.Tests.Lobby;

/// <summary>
/// A lobby as the app opens it, on the virtual clock in a data folder of its own: the profile loaded, then the lobby
/// scene. Taps and drags go through the pointer in window pixels; canvas points (y up) are converted.
/// </summary>
internal sealed class LobbyHarness : IDisposable
{
    private readonly string _folder;
    private readonly bool _ownFolder;

    public LobbyHarness(int seed = 3, Action<DataManager>? beforeLobby = null, string? folder = null, bool waitForFade = true,
        Action<Device>? services = null)
    {
        _ownFolder = folder == null;
        _folder = folder ?? Directory.CreateTempSubdirectory("vaultknights-lobby").FullName;
        Run = new PracticeRun(_folder, seed, toLobby: true, services: services);
        if (beforeLobby != null)
        {
            Assert.True(Clock.RunUntil(() => Device.Get<DataManager>()?.User_Data != null && Device.Scenes.ActiveScene == LobbyScene.Name, 10), Run.LogText);
            using (Device.Enter()) beforeLobby(Data);
            Device.Scenes.LoadScene(LobbyScene.Name);
            Clock.Step();
        }
        Assert.True(Clock.RunUntil(() => Device.FindAll<UI_Lobby>().Any() && (!waitForFade || Lobby.FadeAlpha <= 0f), 10), Run.LogText);
        Clock.RunFor(waitForFade ? 0.2 : 1.0 / 60);
    }

    public PracticeRun Run { get; }
    public Device Device => Run.Device;
    public VirtualClock Clock => Run.Clock;
    public DataManager Data => Device.Get<DataManager>()!;
    public LobbyUIManager Lobby => Device.Get<LobbyUIManager>()!;
    public LobbyPanelController Panels => Device.Get<LobbyPanelController>()!;
    public UI_Lobby Home => Device.FindAll<UI_Lobby>().First();
    public T View<T>() where T : VaultKnights.Engine.Scenes.Component => Device.FindAll<T>().First();

    public Canvas Canvas => Device.FindAll<Canvas>().First(c => c.Object.Name == "LobbyCanvas");

    /// <summary>A canvas point (1080 wide reference, y up) in window pixels.</summary>
    public Vector2 Screen(float x, float y) => Canvas.CanvasToScreen(new Vector2(x, y));

    public Vector2 CentreOf(string name) => Device.Find(name)!.GetComponent<RectTransform>()!.ScreenRect.Center;

    public void Tap(string name) => Tap(CentreOf(name));

    public void Tap(Vector2 at)
    {
        Device.Pointer.Press(at);
        Clock.Step();
        Device.Pointer.Release(at);
        Clock.Step();
    }

    /// <summary>A drag from <paramref name="fromCanvas"/> by canvas units in <paramref name="steps"/> equal frames, then a release.</summary>
    public void Drag(Vector2 fromCanvas, float byX, int steps = 10, float byY = 0f)
    {
        var start = Screen(fromCanvas.X, fromCanvas.Y);
        Device.Pointer.Press(start);
        Clock.Step();
        for (var i = 1; i <= steps; i++)
        {
            Device.Pointer.MoveTo(Screen(fromCanvas.X + byX * i / steps, fromCanvas.Y + byY * i / steps));
            Clock.Step();
        }
        Device.Pointer.Release(Device.Pointer.Position);
        Clock.Step();
    }

    public void Settle() => Clock.RunFor(0.5);

    /// <summary>A value of the player's record in the cloud, as JSON ("absent" when missing).</summary>
    public string Stored(string path) =>
        Run.Cloud.Store.Read(TreePath.Parse($"{Define.DataKey.UserData}/{Device.Get<DataController>()!.UserId}/{path}"))?.ToJsonString(RecordJson.Options)
        ?? "absent";

    /// <summary>Runs frames until the named element is shown.</summary>
    public void WaitShown(string name, double seconds = 10) =>
        Assert.True(Clock.RunUntil(() => Device.Find(name) is { ActiveInHierarchy: true }, seconds), $"{name} never showed");

    /// <summary>Steps frames until the condition holds, for answers worked out off the main thread (a sign-in's check).</summary>
    public bool RunUntilReal(Func<bool> condition, double realSeconds = 20)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds) return false;
            Clock.Step();
            Thread.Yield();
        }
        return true;
    }

    public void Dispose()
    {
        Run.Dispose();
        if (_ownFolder) try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
