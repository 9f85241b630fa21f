using System.Collections;
using System.Globalization;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Timing;

namespace VaultKnights.Services.Rooms;

/// <summary>
/// One device's connection to the embedded room service under <see cref="NetworkConditions"/>, on the device's
/// real (unscaled) clock. It stamps each delivery with the moment it may arrive (never before the one ahead of it),
/// holds both directions while the connection is down, and keeps what the device sends meanwhile to send it, in
/// order, when the connection is back: sequence numbers and a resend buffer, as an ordered transport that
/// survives short drops works. A drop longer than <see cref="NetworkConditions.ResumeWindowSeconds"/> ends the
/// session instead. Every wait is a timed step of the device, so a virtual clock may pass over the frames between.
/// </summary>
internal sealed class RoomLink
{
    private readonly Device _device;
    private readonly Queue<Action> _unsent = new();
    private readonly List<Action> _waitingForUp = new();
    private NetworkConditions _conditions = NetworkConditions.Perfect;
    private RandomSource _random = new(1);
    private Coroutine? _nextDrop;
    private Coroutine? _upCheck;
    private double _lastDue = double.NegativeInfinity;
    private double _downSince;
    private double _upAt = double.NegativeInfinity;
    private double? _heldSince;

    public RoomLink(Device device) => _device = device;

    /// <summary>The connection stayed away past the window: the session is over.</summary>
    public event Action? Expired;

    public NetworkConditions Conditions
    {
        get => _conditions;
        set
        {
            _conditions = value;
            _random = new RandomSource(value.Seed);
            _nextDrop?.Stop();
            _nextDrop = value.DropsPerSecond > 0 ? _device.Scheduler.Start(DropLoop()) : null;
        }
    }

    /// <summary>The connection is lost and the transport is trying to get it back.</summary>
    public bool IsDown { get; private set; }

    /// <summary>Drops seen so far, and the longest in real seconds.</summary>
    public int Drops { get; private set; }
    public double LongestDrop { get; private set; }

    private double Now => _device.Time.UnscaledTime;

    /// <summary>When a delivery handed over now may reach the device: late by the latency, in order.</summary>
    public double DueTime()
    {
        if (_conditions.IsPerfect) return double.NegativeInfinity;
        var jitter = _conditions.JitterSeconds * (2 * _random.Value() - 1);
        var due = Math.Max(Now + Math.Max(0, _conditions.LatencySeconds + jitter), _lastDue);
        _lastDue = due;
        return due;
    }

    public bool CanDeliver(double due) => !IsDown && Now >= due;

    /// <summary>Runs <paramref name="then"/> once a delivery due at <paramref name="due"/> may arrive.</summary>
    public void WhenDeliverable(double due, Action then)
    {
        if (IsDown) _waitingForUp.Add(then);
        else _device.Scheduler.Start(After(due - Now, then));
    }

    /// <summary>
    /// When (real time) the oldest send still kept for the connection's return was made, or null when none is
    /// kept: whatever is kept goes nowhere if the session ends before the connection is back.
    /// </summary>
    public double? HeldSince => _unsent.Count > 0 ? _heldSince : null;

    /// <summary>Sends now, or keeps the send for when the connection is back.</summary>
    public void Send(Action send)
    {
        if (!IsDown)
        {
            send();
            return;
        }
        if (_unsent.Count == 0) _heldSince = Now;
        _unsent.Enqueue(send);
    }

    /// <summary>The connection is lost now for <paramref name="seconds"/> of real time.</summary>
    public void LoseFor(double seconds)
    {
        if (!IsDown)
        {
            IsDown = true;
            _downSince = Now;
            Drops++;
            _device.Log.Warning("The connection to the room service is lost: reconnecting.");
        }
        _upAt = Math.Max(_upAt, Now + seconds);
        _upCheck?.Stop();
        var window = _downSince + NetworkConditions.ResumeWindowSeconds;
        _upCheck = _device.Scheduler.Start(After(Math.Min(_upAt, window) - Now, CheckDrop));
    }

    private IEnumerator DropLoop()
    {
        while (true)
        {
            // Drops come as a Poisson process at the rate asked: the wait to the next is exponential.
            yield return Wait.Realtime((float)(-Math.Log(1 - _random.Value()) / _conditions.DropsPerSecond));
            if (!IsDown) LoseFor(NetworkConditions.MinDropSeconds + _random.Value() * (NetworkConditions.MaxDropSeconds - NetworkConditions.MinDropSeconds));
        }
    }

    private static IEnumerator After(double seconds, Action then)
    {
        if (seconds > 0) yield return Wait.Realtime((float)seconds);
        then();
    }

    private void CheckDrop()
    {
        _upCheck = null;
        var away = Now - _downSince;
        IsDown = false;
        LongestDrop = Math.Max(LongestDrop, away);
        var waiting = _waitingForUp.ToArray();
        _waitingForUp.Clear();
        if (away >= NetworkConditions.ResumeWindowSeconds - 1e-6)
        {
            _unsent.Clear();
            _device.Log.Warning($"The connection to the room service did not come back within {NetworkConditions.ResumeWindowSeconds.ToString(CultureInfo.InvariantCulture)} s: the session has ended.");
            Expired?.Invoke();
        }
        else
        {
            var kept = _unsent.Count;
            while (_unsent.TryDequeue(out var send)) send();
            _device.Log.Info($"The connection to the room service is back after {away.ToString("F1", CultureInfo.InvariantCulture)} s; {kept} call(s) kept meanwhile sent.");
        }
        foreach (var then in waiting) then();
    }
}
