using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Simulation;

namespace VaultKnights.Game.Tests.Startup;

/// <summary>A room client that cannot reach the service while <see cref="Down"/> is set: connecting is counted and ignored.</summary>
internal sealed class GatedRooms(IRoomService inner) : RoomServiceRelay(inner)
{
    public bool Down { get; set; }
    public int ConnectCalls { get; private set; }

    public override void Connect()
    {
        ConnectCalls++;
        if (!Down) Inner.Connect();
    }
}
