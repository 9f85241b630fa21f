namespace VaultKnights.Protocol.Api;

/// <summary>
/// The bodies of the server's match records API, as both ends write and read them: a device reports its record
/// of a match it just played (POST /matches) and lists its own records (GET /matches), a page at a time.
/// </summary>
public static class MatchRecordsApi
{
    public const string Path = "matches";

    /// <summary>A device's record of the match played in <paramref name="Room"/>; the server refuses a report without both.</summary>
    public sealed record Report(string? Room, string? Record);

    /// <summary>The id under which the server keeps a reported record.</summary>
    public sealed record ReportAnswer(string Id);

    public sealed record Summary(string Id, DateTime Started, string Outcome, int Bytes);

    /// <param name="Matches">One page of summaries, newest first.</param>
    /// <param name="Next">The <c>before</c> of the next page, or null on the last.</param>
    public sealed record ListAnswer(IReadOnlyList<Summary> Matches, long? Next);
}
