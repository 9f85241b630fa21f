using System.Globalization;
using VaultKnights.Engine;

namespace VaultKnights.Services.Rooms;

/// <summary>
/// One device's connection to the embedded room service under <see cref="NetworkConditions"/>, on the device's
/// real (unscaled) clock. It stamps each delivery with the moment it may arrive (never before the one ahead of it),
/// holds both directions while the connection is down, and keeps what the device sends meanwhile to send it, in
/// order, when the connection is back: sequence numbers and a resend buffer, as an ordered transport that
/// survives short drops works. A drop longer than <see cref="NetworkConditions.ResumeWindowSeconds"/> ends the session instead.
/// </summary>
internal sealed class RoomLink
{
    private readonly Device _device;
    private readonly Queue<Action> _unsent = new();
    private NetworkConditions _conditions = NetworkConditions.Perfect;
    private RandomSource _random = new(1);
    private double _lastDue = double.NegativeInfinity;
    private double _downSince;
    private double _upAt = double.NegativeInfinity;
    private bool _ticking;

    public RoomLink(Device device) => _device = device;

    /// <summary>The connection came back: the deliveries held may run.</summary>
    public event Action? Resumed;

    /// <summary>The connection stayed away past the window: the session is over.</summary>
    public event Action? Expired;

    public NetworkConditions Conditions
    {
        get => _conditions;
        set
        {
            _conditions = value;
            _random = new RandomSource(value.Seed);
            if (value.DropsPerSecond > 0) StartTicking();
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

    /// <summary>Sends now, or keeps the send for when the connection is back.</summary>
    public void Send(Action send)
    {
        if (IsDown) _unsent.Enqueue(send);
        else send();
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
        StartTicking();
    }

    private void StartTicking()
    {
        if (_ticking) return;
        _ticking = true;
        _device.Post(Tick);
    }

    private void Tick()
    {
        if (IsDown) CheckDrop();
        else if (_conditions.DropsPerSecond > 0 && _random.Value() < _conditions.DropsPerSecond * _device.Time.UnscaledDeltaTime)
            LoseFor(NetworkConditions.MinDropSeconds + _random.Value() * (NetworkConditions.MaxDropSeconds - NetworkConditions.MinDropSeconds));
        if (IsDown || _conditions.DropsPerSecond > 0) _device.Post(Tick);
        else _ticking = false;
    }

    private void CheckDrop()
    {
        var away = Now - _downSince;
        if (away >= NetworkConditions.ResumeWindowSeconds)
        {
            IsDown = false;
            LongestDrop = Math.Max(LongestDrop, away);
            _unsent.Clear();
            _device.Log.Warning($"The connection to the room service did not come back within {NetworkConditions.ResumeWindowSeconds.ToString(CultureInfo.InvariantCulture)} s: the session has ended.");
            Expired?.Invoke();
            return;
        }
        if (Now < _upAt) return;
        IsDown = false;
        LongestDrop = Math.Max(LongestDrop, away);
        var waiting = _unsent.Count;
        while (_unsent.TryDequeue(out var send)) send();
        _device.Log.Info($"The connection to the room service is back after {away.ToString("F1", CultureInfo.InvariantCulture)} s; {waiting} call(s) kept meanwhile sent.");
        Resumed?.Invoke();
    }
}
