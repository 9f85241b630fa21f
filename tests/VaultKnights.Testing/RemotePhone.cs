using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Storage;
using VaultKnights.Engine.Timing;
using VaultKnights.Services.Remote;

namespace VaultKnights.Testing;

/// <summary>A device on the remote services that notes what its room client reports, stepped until a condition holds.</summary>
public sealed class RemotePhone : IDisposable
{
    /// <param name="session">Where the sign-in is kept: a phone given another's store is that game started again.</param>
    public RemotePhone(Uri address, TimeSpan? timeout = null, ISessionStore? session = null)
    {
        var log = new Log("phone");
        Device = new Device("phone", new Preferences(new MemoryPreferenceStore(), log), log);
        Server = new RemoteServer(address, timeout);
        (Auth, _, Rooms) = Server.Attach(Device, session);
        Rooms.ConnectedToMaster += () => Events.Add("connected");
        Rooms.Disconnected += reason => Events.Add("disconnected " + reason);
        Rooms.JoinedRoom += () => Events.Add("joined");
    }

    public Device Device { get; }
    public RemoteServer Server { get; }
    public RemoteAuth Auth { get; }
    public RemoteRoomService Rooms { get; }
    public List<string> Events { get; } = new();

    /// <summary>Steps the device until the condition holds, letting the network answer between frames.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            Server.Activity.WhenIdle().Wait(TimeSpan.FromSeconds(1));
            Rooms.PingAsync().Wait(TimeSpan.FromSeconds(1));
            Device.Step(VirtualClock.FrameSeconds);
        }
        return true;
    }

    public void Dispose() => Server.Dispose();
}
