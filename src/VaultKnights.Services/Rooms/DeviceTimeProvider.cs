using VaultKnights.Engine.Core;

namespace VaultKnights.Services.Rooms;

/// <summary>
/// A device's unscaled clock as a <see cref="TimeProvider"/>: the embedded room registry of a simulated match keeps
/// its seats on the match's virtual time, not the computer's. Before a device is attached the clock stands at zero.
/// </summary>
public sealed class DeviceTimeProvider : TimeProvider
{
    private static readonly DateTimeOffset Epoch = new(2025, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The device whose clock this is; the first one attached keeps it.</summary>
    public Device? Device { get; set; }

    public override DateTimeOffset GetUtcNow() => Epoch.AddSeconds(Device?.Time.UnscaledTime ?? 0);
}
