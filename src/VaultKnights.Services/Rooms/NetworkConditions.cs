namespace VaultKnights.Services.Rooms;

/// <summary>
/// A network between a device and the embedded room service, for the simulator and tests: every delivery to the
/// device is late by <see cref="LatencySeconds"/> ± <see cref="JitterSeconds"/> (never overtaking an earlier one,
/// as on an ordered transport), and with <see cref="DropsPerSecond"/> the connection is lost now and then for a
/// random while. A drop up to <see cref="ResumeWindowSeconds"/> is bridged: what was sent either way
/// meanwhile is delivered once, in order, when it comes back; a longer one ends the session.
/// </summary>
/// <param name="Seed">Seeds the delays and drops; they never draw from a device's game randomness.</param>
public sealed record NetworkConditions(double LatencySeconds = 0, double JitterSeconds = 0, double DropsPerSecond = 0, int Seed = 1)
{
    /// <summary>Instant and lossless: what the embedded service is without conditions.</summary>
    public static readonly NetworkConditions Perfect = new();

    /// <summary>Shortest and longest while a random drop lasts.</summary>
    public const double MinDropSeconds = 0.5, MaxDropSeconds = 6;

    /// <summary>
    /// How long a lost connection may stay away and still resume with nothing lost: less than the match's 11 s
    /// watch, so a drop the other phone gives up on has ended here too and shows the reconnect popup.
    /// </summary>
    public const double ResumeWindowSeconds = 10;

    public bool IsPerfect => LatencySeconds <= 0 && JitterSeconds <= 0 && DropsPerSecond <= 0;
}
