using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Game.Platform.Rooms;

/// <summary>
/// A numbered endpoint of remote calls: calls sent through it reach the view of the same number on the
/// other devices, and the calls arriving for that number go to its receiver.
/// </summary>
public sealed class NetworkView : IDisposable
{
    private readonly IRoomService _service;
    private readonly IDisposable _registration;

    public NetworkView(IRoomService service, int viewId, Action<RemoteCall> receiver)
    {
        _service = service;
        ViewId = viewId;
        _registration = service.RegisterView(viewId, receiver);
    }

    public int ViewId { get; }

    public void RPC(string method, CallTarget target, params RoomValue[] args) => _service.Call(ViewId, method, target, args);

    public void Dispose() => _registration.Dispose();
}
