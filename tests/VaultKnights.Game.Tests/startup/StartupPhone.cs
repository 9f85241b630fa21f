using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Input;
using VaultKnights.Engine.Storage;
using VaultKnights.Engine.Timing;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Game.Scenes;
using VaultKnights.Game.Startup;
using VaultKnights.Game.Tests.Data;
using VaultKnights.Services.Rooms;

namespace VaultKnights.Game.Tests.Startup;

/// <summary>
/// The bare app on a headless device: the embedded cloud and room service of a <see cref="CloudHarness"/> (one phone's
/// preferences, so a new phone is the same one started again), every scene of the build, and the splash loaded.
/// It is driven by taps on named elements and typed keys, on the virtual clock.
/// </summary>
internal sealed class StartupPhone
{
    /// <param name="preferences">Another phone's own preferences (and so its own sign-in); this world's phone by default.</param>
    public StartupPhone(CloudHarness world, Action<StartupPhone>? beforeStart = null, IPreferenceStore? preferences = null)
    {
        World = world;
        var log = new Log("phone");
        Device = new Device("phone", new Preferences(preferences ?? world.Preferences, log), log, seed: 7) { RethrowFaults = true };
        world.Cloud.Attach(Device, preferences != null ? new MemorySessionStore() : world.Session);
        Rooms = new GatedRooms(new InProcessRoomService(world.Registry, Device));
        Device.SetService<IRoomService>(Rooms);
        GameScenes.Register(Device.Scenes);
        Clock = new VirtualClock(Device);
        beforeStart?.Invoke(this);
        Device.Scenes.LoadScene(GameScenes.BuildOrder[0]);
    }

    public CloudHarness World { get; }
    public Device Device { get; }
    public GatedRooms Rooms { get; }
    public VirtualClock Clock { get; }

    public string Scene => Device.Scenes.ActiveScene;
    public LoadUIManager? Screen => Device.Get<LoadUIManager>();
    public DataManager Data => Device.Get<DataManager>()!;
    public string LogText => string.Join("\n", Device.Log.Texts);

    public bool RunUntil(Func<bool> condition, double seconds = 10) => Clock.RunUntil(condition, seconds);

    /// <summary>
    /// Steps frames until the condition holds while work off the main thread (a browser, a provider over HTTP) runs in
    /// real time; gives up after <paramref name="realSeconds"/>.
    /// </summary>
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

    public bool IsShown(string name) => Device.Find(name) is { ActiveInHierarchy: true };

    /// <summary>Waits until the element is on screen, then presses and releases on its middle.</summary>
    public void Tap(string name)
    {
        Assert.True(RunUntil(() => IsShown(name)), $"'{name}' never showed.\n{LogText}");
        var at = Device.Find(name)!.GetComponent<RectTransform>()!.ScreenRect.Center;
        Device.Pointer.Press(at);
        Clock.Step();
        Device.Pointer.Release(at);
        Clock.Step();
    }

    public void Type(string text)
    {
        Device.Keyboard.Type(text);
        Clock.Step();
    }

    public void Paste(string text)
    {
        Device.Keyboard.Paste(text);
        Clock.Step();
    }

    public void Press(Key key)
    {
        Device.Keyboard.Press(key);
        Clock.Step();
    }

    /// <summary>The first start of a new player: guest, a nickname typed into the field, OK.</summary>
    public StartupPhone FirstStartAsGuest(string nickname)
    {
        Tap("GuestButton");
        Tap("NickNameField");
        Type(nickname);
        Tap("OkButton");
        return this;
    }

    public void RunToScene(string scene) => Assert.True(RunUntil(() => Scene == scene && !Device.Scenes.IsLoading), $"Never reached {scene}; at {Scene}.\n{LogText}");
}
