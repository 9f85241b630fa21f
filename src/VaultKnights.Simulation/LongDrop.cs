using VaultKnights.Engine.Core;
using VaultKnights.Game.Online;
using VaultKnights.Services.Rooms;

namespace VaultKnights.Simulation;

/// <summary>
/// One phone's connection lost for longer than the match's watch: its session ends, the other phone lets the computer
/// play its side, and when the connection is back the player presses "Back to the match".
/// </summary>
/// <param name="ALoses">Phone A loses its connection, else phone B.</param>
/// <param name="AtSecond">Game seconds after the match scene began.</param>
/// <param name="Seconds">How long the connection stays away before the player presses the button.</param>
public sealed record LongDrop(bool ALoses, double AtSecond, double Seconds)
{
    /// <summary>Drops begin within this many game seconds of the start, well before most matches end.</summary>
    public const double WithinSeconds = 60;

    /// <summary>Shortest and longest drop: past the match's 11 s watch, and up to beyond the seat's time.</summary>
    public const double MinSeconds = 12, MaxSeconds = 90;

    /// <summary>
    /// The player is back while the room still keeps the seat: the session ends when the connection has been away for
    /// the resume window, and the seat is kept from then on.
    /// </summary>
    public bool WithinSeatTime => Seconds < NetworkConditions.ResumeWindowSeconds + NetworkManager.SeatKeptSeconds;

    /// <summary>A long drop for a share <paramref name="rate"/> of matches, drawn from the match's own seed.</summary>
    public static LongDrop? Draw(int seed, double rate)
    {
        if (rate <= 0) return null;
        // Its own source, so the matches without a drop play as they do without the option.
        var random = new RandomSource(unchecked(seed * 31 + 29));
        if (random.Value() >= rate) return null;
        return new LongDrop(random.Range(0, 2) == 0, 5 + random.Value() * (WithinSeconds - 5), MinSeconds + random.Value() * (MaxSeconds - MinSeconds));
    }
}
