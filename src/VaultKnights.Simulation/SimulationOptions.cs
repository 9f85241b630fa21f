using VaultKnights.Services.Rooms;

namespace VaultKnights.Simulation;

/// <summary>What <c>vaultknights simulate</c> was asked to play.</summary>
public sealed record SimulationOptions
{
    public int Matches { get; init; } = 1;

    /// <summary>Seed of the first match; match i plays with <c>Seed + i</c>.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Worker threads, each playing its share of the matches one after another.</summary>
    public int Parallel { get; init; } = 1;

    /// <summary>A running game server to play through (sign-ins, profiles, rooms); null plays on the embedded services.</summary>
    public Uri? Server { get; init; }

    /// <summary>Share of the matches in which one phone leaves at a random moment (0 to 1).</summary>
    public double LeaveRate { get; init; }
    /// <summary>Share of the matches, 0 to 1, whose guest is compromised (<see cref="HostilePeer"/>).</summary>
    public double HostileRate { get; init; }

    /// <summary>Share of the matches, 0 to 1, in which one phone's connection is lost past the watch and the player comes back (<see cref="Simulation.LongDrop"/>).</summary>
    public double LongDrops { get; init; }

    /// <summary>One-way delay of every delivery to a phone, in milliseconds of the virtual clock.</summary>
    public int LatencyMs { get; init; }

    /// <summary>Each delay varies by up to this many milliseconds either way.</summary>
    public int JitterMs { get; init; }

    /// <summary>Chance per second that a phone's connection drops for a while.</summary>
    public double Loss { get; init; }

    /// <summary>The network of match <paramref name="seed"/>'s phones; phone B's delays and drops draw apart from A's.</summary>
    public NetworkConditions Network(int seed) => new(LatencyMs / 1000.0, JitterMs / 1000.0, Loss, seed);
    /// <summary>Runs every frame of both phones instead of passing over the idle ones: the same matches, for comparing.</summary>
    public bool EveryFrame { get; init; }

    /// <summary>A folder to write both phones' match records into; null records nothing.</summary>
    public string? RecordDir { get; init; }

    /// <summary>With <see cref="RecordDir"/>: only the records of matches with a desync, a freeze or another fault.</summary>
    public bool RecordFailuresOnly { get; init; }
}
