using VaultKnights.Backend.Records;
using VaultKnights.Protocol.Api;
using VaultKnights.Server.Hosting;

namespace VaultKnights.Server.Records;

/// <summary>
/// The signed-in account's match records: POST reports its record of a match just played through this server,
/// GET /matches lists its own, newest first, a page at a time, GET /matches/{id} gives one of its own records.
/// </summary>
public static class MatchApi
{
    public const string Prefix = "/" + MatchRecordsApi.Path;
    public const int DefaultPage = 20;
    public const int MaxPage = 50;

    public static void Map(RouteGroupBuilder matches)
    {
        matches.MapPost("", (MatchRecordsApi.Report? body, HttpContext http, MatchReports reports) =>
        {
            if (body is not { Room: { Length: > 0 } room, Record: { Length: > 0 } record })
                return Results.BadRequest(new { error = "A report needs the room and the record" });
            var answer = reports.Report(Account(http), room, record);
            return answer.Verdict switch
            {
                MatchReports.Verdicts.Kept => Results.Ok(new MatchRecordsApi.ReportAnswer(answer.MatchId!)),
                MatchReports.Verdicts.UnknownRoom => Results.NotFound(new { error = answer.Reason }),
                _ => Results.UnprocessableEntity(new { error = answer.Reason }),
            };
        });
        matches.MapGet("", (long? before, int? count, HttpContext http, IMatchRecords records) =>
        {
            if (count is < 1 or > MaxPage) return Results.BadRequest(new { error = $"count is from 1 to {MaxPage}" });
            var n = count ?? DefaultPage;
            // one more than asked tells whether another page follows
            var page = records.List(Account(http), before, n + 1);
            var shown = page.Take(n).ToList();
            return Results.Ok(new MatchRecordsApi.ListAnswer(
                shown.Select(m => new MatchRecordsApi.Summary(m.MatchId, m.StartedUtc, m.Outcome, m.Bytes)).ToList(),
                page.Count > n ? shown[^1].Seq : null));
        });
        matches.MapGet("/{id}", (string id, HttpContext http, IMatchRecords records) =>
            // another account's match reads as missing: ids are not told apart from ones that do not exist
            records.Read(Account(http), id) is { } text
                ? Results.Text(text, "application/x-ndjson")
                : Results.NotFound(new { error = "No such match of yours" }));
    }

    private static string Account(HttpContext http) => TokenAuthentication.AccountOf(http.User)!;
}
