using VaultKnights.Engine.Core;

namespace VaultKnights.Simulation;

/// <summary>
/// One phone leaving a simulated match at a moment of it: by leaving the room (the player quits) or by losing
/// the connection; the other phone plays on against the computer.
/// </summary>
/// <param name="ALeaves">Phone A leaves, else phone B.</param>
/// <param name="AtSecond">Game seconds after the match scene began.</param>
/// <param name="Drops">The connection drops instead of the room being left.</param>
public sealed record Departure(bool ALeaves, double AtSecond, bool Drops)
{
    /// <summary>Departures fall within this many game seconds of the start, about a match's length.</summary>
    public const double WithinSeconds = 180;

    /// <summary>A departure for a share <paramref name="rate"/> of matches, drawn from the match's own seed.</summary>
    public static Departure? Draw(int seed, double rate)
    {
        if (rate <= 0) return null;
        // Its own source, so the matches without a departure play as they do without the option.
        var random = new RandomSource(unchecked(seed * 31 + 17));
        if (random.Value() >= rate) return null;
        return new Departure(random.Range(0, 2) == 0, random.Value() * WithinSeconds, random.Range(0, 2) == 0);
    }
}
