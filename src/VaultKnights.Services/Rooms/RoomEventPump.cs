using System.Collections.Concurrent;
using VaultKnights.Engine.Core;

namespace VaultKnights.Services.Rooms;

/// <summary>
/// Hands room events to one device's frame queue in arrival order, one queued pump per event, so an event
/// that arrives during a frame waits for the next. An event waits, too, until its link lets it arrive (its
/// network delay, a lost connection). While a scene is being replaced the pumps are held back and released as
/// soon as the new scene is built: no call reaches a scene that is going away or one that does not exist yet.
/// </summary>
internal sealed class RoomEventPump
{
    private readonly ConcurrentQueue<(double Due, Action Handle)> _events = new();
    private readonly Device _device;
    private readonly RoomLink _link;
    private bool _holding;
    private int _heldPumps;

    public RoomEventPump(Device device, RoomLink link)
    {
        _device = device;
        _link = link;
        device.Scenes.SceneLoaded += _ => Release();
    }

    /// <summary>Safe from any thread.</summary>
    public void Enqueue(Action handle)
    {
        _events.Enqueue((_link.DueTime(), handle));
        _device.Post(Pump);
    }

    /// <summary>Holds events back until the next scene has been built.</summary>
    public void HoldUntilSceneLoaded() => _holding = true;

    /// <summary>Forgets every event not yet handed over: the connection that carried them is gone.</summary>
    public void Clear() => _events.Clear();

    private void Pump()
    {
        if (_holding)
        {
            _heldPumps++;
            return;
        }
        if (!_events.TryPeek(out var head)) return;
        if (!_link.CanDeliver(head.Due))
        {
            _link.WhenDeliverable(head.Due, () => _device.Post(Pump));
            return;
        }
        if (_events.TryDequeue(out head)) head.Handle();
    }

    private void Release()
    {
        if (!_holding) return;
        _holding = false;
        // The scene is built at the start of a frame, before the queue: the held events run in this same frame.
        for (; _heldPumps > 0; _heldPumps--) _device.Post(Pump);
    }
}
