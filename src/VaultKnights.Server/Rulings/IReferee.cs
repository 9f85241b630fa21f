namespace VaultKnights.Server.Rulings;

/// <summary>Replays a match record headless with the game's own rules and says how the match ends there.</summary>
public interface IReferee
{
    /// <summary>The ruling on <paramref name="record"/> (its text as the device reported it); never throws, never waits past its bound.</summary>
    Task<RefereeRuling> ReplayAsync(string record, CancellationToken cancel = default);
}

/// <summary>
/// What a replay found: how the match ends for the player who recorded it ("Won", "Lost"), or where the replay
/// left the record, or why there is no ruling (the replay failed or ran past its bound).
/// </summary>
public sealed record RefereeRuling(string? Outcome, string? Departure = null, string? Error = null)
{
    public static RefereeRuling Failed(string why) => new(null, Error: why);
}
