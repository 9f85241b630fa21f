using System.Text.Json.Nodes;
using VaultKnights.Backend.Store;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Storage;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Data;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Services.Local;

namespace VaultKnights.Game.Tests.Data;

/// <summary>
/// One embedded cloud (in memory, on a test clock) and one device's stored preferences: devices made
/// from it share both, so a second device is the same phone started again.
/// </summary>
internal sealed class CloudHarness : IDisposable
{
    public static readonly DateTimeOffset Start = new(2024, 3, 9, 10, 0, 0, TimeSpan.Zero);

    public CloudHarness()
    {
        Cloud = LocalCloud.OpenInMemory(Time);
        Preferences = new MemoryPreferenceStore();
        Session = new MemorySessionStore();
    }

    /// <summary>The real files of a data folder: the store, the preferences and the session file, as the game keeps them.</summary>
    public CloudHarness(string dataFolder)
    {
        Cloud = LocalCloud.Open(dataFolder, Warnings.Add, Time);
        Preferences = new JsonFilePreferenceStore(Path.Combine(dataFolder, "prefs.json"));
        Session = Cloud.DefaultSession;
    }

    public FixedTime Time { get; } = new(Start);
    public LocalCloud Cloud { get; }
    public IPreferenceStore Preferences { get; }
    public ISessionStore Session { get; }

    /// <summary>What the store reported while it opened (a recovery, a refresh of the operators' data).</summary>
    public List<string> Warnings { get; } = new();

    /// <summary>The room service the phones of this world reach.</summary>
    public VaultKnights.Backend.Rooms.RoomRegistry<VaultKnights.Protocol.Rooms.RoomValue> Registry { get; } = new();

    /// <summary>This phone started (again).</summary>
    public PlayerDevice NewDevice(string name = "phone") => new(this, name, Preferences, Session);

    /// <summary>Another phone: its own preferences and session, so its own account.</summary>
    public PlayerDevice OtherPhone(string name = "other") => new(this, name, new MemoryPreferenceStore(), new MemorySessionStore());

    public JsonNode? Stored(string path) => Cloud.Store.Read(TreePath.Parse(path));

    public string StoredJson(string path) => Stored(path)?.ToJsonString(RecordJson.Options) ?? "absent";

    public void Dispose() => Cloud.Dispose();
}

/// <summary>A headless device with the persistent data objects, stepped on a virtual clock.</summary>
internal sealed class PlayerDevice
{
    public PlayerDevice(CloudHarness world, string name, IPreferenceStore preferences, ISessionStore session)
    {
        World = world;
        var log = new Log(name);
        Device = new Device(name, new Preferences(preferences, log), log) { RethrowFaults = true };
        Clock = new VirtualClock(Device);
        (Auth, var db) = world.Cloud.Attach(Device, session);
        Database = new CountingDatabase(db);
        Device.SetService<ICloudDatabase>(Database);
        Device.Register<IKnightRoster>(Roster);
        Device.Register<ILoadScreen>(Screen);
        using var _ = Device.Enter();
        var obj = Device.Create("Persistent");
        Data = obj.AddComponent<DataManager>();
        Controller = obj.AddComponent<DataController>();
        Load = obj.AddComponent(new LoadManager { DrivesStartup = false });
    }

    public CloudHarness World { get; }
    public Device Device { get; }
    public VirtualClock Clock { get; }
    public LocalAuthClient Auth { get; }
    public CountingDatabase Database { get; }
    public FakeRoster Roster { get; } = new();
    public FakeLoadScreen Screen { get; } = new();
    public DataManager Data { get; }
    public DataController Controller { get; }
    public LoadManager Load { get; }
    public Log Log => Device.Log;

    public string UserNode => $"UserData/{Controller.UserId}";

    /// <summary>Runs a call as the device's own code would: with the device current.</summary>
    public void Do(Action action)
    {
        using var _ = Device.Enter();
        action();
    }

    public bool RunUntil(Func<bool> condition, double seconds = 5) => Clock.RunUntil(condition, seconds);

    /// <summary>A first start: guest button, nickname, loaded.</summary>
    public PlayerDevice FirstStartAsGuest(string nickname = "tester")
    {
        Do(Controller.CheckServicesAndLoad);
        Assert.True(RunUntil(() => Screen.Shown.Contains(nameof(ILoadScreen.ShowLoginBtn))));
        Do(() => Controller.UserCheckAndLoad());
        Assert.True(RunUntil(() => Screen.Shown.Contains(nameof(ILoadScreen.ShowInputField))), string.Join("\n", Log.Texts));
        Data.User_Data.UserName = nickname;
        Do(Controller.OnlyFirstSaveData);
        Assert.True(RunUntil(() => Load.IsDataLoad), string.Join("\n", Log.Texts));
        return this;
    }

    /// <summary>Steps until every posted completion has been handled.</summary>
    public void Settle() => Clock.StepFrames(3);

    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);
}
