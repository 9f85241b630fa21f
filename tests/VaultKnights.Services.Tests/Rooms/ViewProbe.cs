/*
 * Wraps a NetworkView in a component so that room tests can send calls from a device and read what
 * it received as plain text. Awake opens the view on the device's room service, RPC sends through
 * it, and OnDestroy disposes it.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Platform.Rooms;
using VaultKnights.Protocol.Rooms;

namespace VaultKnights.Services.Tests.Rooms;

/// <summary>A scene object that receives the calls of one view and notes which device's frame handled each.</summary>
internal sealed class ViewProbe : Component
{
    /// <summary>
    /// Read once, in Awake, so it must be set in the initializer before AddComponent.
    /// </summary>
    public int ViewId { get; set; } = 2;
    public string Label { get; set; } = "";
    public List<string> Received { get; } = new();
    private NetworkView? _view;

    protected override void Awake() =>
        _view = new NetworkView(Device.RequireService<IRoomService>(), ViewId,
            call => Received.Add($"{Label}{call.Method} from {call.Sender.ActorNumber} [{string.Join(",", call.Args)}] on {Device.Current.Name}"));

    protected override void OnDestroy() => _view?.Dispose();

    public void RPC(string method, CallTarget target, params RoomValue[] args) => _view!.RPC(method, target, args);
}
