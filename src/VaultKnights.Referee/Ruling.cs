using System.Text.Json;
using VaultKnights.Protocol.Records;
using VaultKnights.Simulation;
using VaultKnights.Simulation.Replay;

namespace VaultKnights.Referee;

/// <summary>
/// One request of the server: a match record to replay. The answer says how the match ends in the replay for the
/// player who recorded it ("Won" or "Lost"), or where the replay departs from the record, or why it could not be
/// replayed.
/// </summary>
public static class Ruling
{
    public sealed record Request(long Id, string? Record);

    public sealed record Answered(long Id, string? Outcome, string? Departure, string? Error);

    /// <summary>The answer line to a request line; never throws for what a line holds.</summary>
    public static string Answer(string line)
    {
        Request? request;
        try { request = JsonSerializer.Deserialize<Request>(line, JsonSerializerOptions.Web); }
        catch (JsonException e) { return Write(new Answered(0, null, null, $"the request is not JSON: {e.Message}")); }
        if (request?.Record is not { } text) return Write(new Answered(request?.Id ?? 0, null, null, "the request holds no record"));
        return Write(Replay(request.Id, text));
    }

    private static Answered Replay(long id, string text)
    {
        MatchRecord record;
        try { record = MatchRecordCodec.Read(text); }
        catch (MatchRecordException e) { return new Answered(id, null, null, $"the record is refused: {e.Message}"); }
        ReplayResult result;
        try { result = RecordCheck.Check(record); }
        catch (SimulationException e) { return new Answered(id, null, null, e.Message); }
        if (result.Departure is { } departure) return new Answered(id, null, departure.ToString(), null);
        return result.RecorderWon switch
        {
            true => new Answered(id, nameof(MatchRecordEnd.Outcomes.Won), null, null),
            false => new Answered(id, nameof(MatchRecordEnd.Outcomes.Lost), null, null),
            null => new Answered(id, null, null, "the match does not end in its replay"),
        };
    }

    private static string Write(Answered answer) => JsonSerializer.Serialize(answer, JsonSerializerOptions.Web);
}
