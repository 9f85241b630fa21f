using VaultKnights.Backend.Rooms;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Protocol.Rooms;
using VaultKnights.Services.Rooms;
using Xunit;

namespace VaultKnights.Testing;

/// <summary>Devices in one process sharing one embedded room registry, stepped together on a virtual clock.</summary>
public sealed class RoomHarness
{
    public static readonly string[] Scenes = ["Loading", "Lobby", "Main"];

    public RoomHarness(int devices = 2, Action<Device>? onScene = null)
    {
        Devices = Enumerable.Range(0, devices).Select(i => new Device($"device{i}", seed: 100 + i) { RethrowFaults = true }).ToArray();
        Rooms = Devices.Select(d =>
        {
            var service = new InProcessRoomService(Registry, d) { AutomaticallySyncScene = true };
            d.SetService<IRoomService>(service);
            foreach (var scene in Scenes) d.Scenes.Register(scene, dev => onScene?.Invoke(dev));
            return service;
        }).ToArray();
        Clock = new VirtualClock(Devices);
    }

    public RoomRegistry<RoomValue> Registry { get; } = new();
    public Device[] Devices { get; }
    public InProcessRoomService[] Rooms { get; }
    public VirtualClock Clock { get; }

    public void ConnectAll()
    {
        foreach (var r in Rooms) r.Connect();
        Assert.True(Clock.RunUntil(() => Rooms.All(r => r.IsConnectedAndReady), 1));
    }

    /// <summary>Device 0 opens a room of <paramref name="maxPlayers"/>, the others join it; all have seen every join.</summary>
    public void SeatAll(int maxPlayers = 2)
    {
        ConnectAll();
        Rooms[0].CreateRoom("R", new RoomOptions<RoomValue> { MaxPlayers = maxPlayers });
        Clock.Step();
        foreach (var r in Rooms.Skip(1))
        {
            r.JoinRandomRoom(new Dictionary<string, RoomValue>(), 0);
            Clock.Step();
        }
        Assert.True(Clock.RunUntil(() => Rooms.All(r => r.CurrentRoom?.PlayerCount == Rooms.Length), 1));
    }

    /// <summary>Errors logged by any device: a fault in a handler is logged by the frame queue.</summary>
    public IEnumerable<string> Errors => Devices.SelectMany(d => d.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text));
}
