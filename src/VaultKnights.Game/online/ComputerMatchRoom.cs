using VaultKnights.Game.Platform;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Online;

/// <summary>
/// The room of a match against the computer: this device alone, as master, holding both players'
/// properties. The match sends nothing in it, so a send is a fault of the caller.
/// </summary>
public sealed class ComputerMatchRoom : IMatchRoom
{
    private readonly Dictionary<string, object?> _properties;

    public ComputerMatchRoom(IDictionary<string, object?> properties) => _properties = new Dictionary<string, object?>(properties);

    public bool IsMasterClient => true;

    public int PlayerCount => InRoom ? 1 : 0;

    public bool InRoom { get; private set; } = true;

    public IReadOnlyDictionary<string, object?> CustomProperties => _properties;

    public void Send(CallTarget target, string message, params RoomValue[] args) =>
        throw new InvalidOperationException($"A match against the computer sends no messages (\"{message}\").");

    public void LeaveRoom() => InRoom = false;
}
