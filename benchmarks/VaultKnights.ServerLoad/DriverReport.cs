namespace VaultKnights.ServerLoad;

/// <summary>
/// What one driver process measured, handed to the run's own process as JSON: its relay times in all and per node,
/// its search-to-seated times, search errors, matches split over two nodes, matches placed per node, and when each of
/// its clients on the killed node saw its socket close (a <see cref="System.Diagnostics.Stopwatch"/> timestamp, 0
/// while still open).
/// </summary>
public sealed record DriverReport(
    LatencyRecord All, LatencyRecord[] ByNode, double[] SearchMs, int SearchErrors, int Crossed, int[] Placed, long[] VictimClosedAt);
