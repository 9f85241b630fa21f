using System.Net.Http.Json;
using System.Text.Json;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Game.Records;
using VaultKnights.Protocol.Api;
using VaultKnights.Protocol.Records;

namespace VaultKnights.Services.Remote;

/// <summary>
/// Match records against the game server: every finished record is kept on this machine as before, and an online
/// match's is also reported to the server (off the frame; a server that cannot take it changes nothing here). The
/// recent matches come from the server, so a match played on another machine is listed too, with this machine's
/// matches against the computer beside them; when the server cannot be read, this machine's own are listed.
/// </summary>
public sealed class RemoteMatchRecords(RemoteServer server, IMatchRecordSink local, IMatchHistory? localHistory, Log log) : IMatchRecordSink, IMatchHistory
{
    public void Keep(MatchRecord record)
    {
        local.Keep(record);
        if (!record.Header.IsOnline || record.Header.RoomName is not { } room || record.End is null or { Outcome: MatchRecordEnd.Outcomes.Unfinished }) return;
        var text = MatchRecordCodec.Write(record);
        _ = server.Activity.Track(() => ReportAsync(room, text));
    }

    private async Task ReportAsync(string room, string text)
    {
        try
        {
            using var response = await server.SendAsync(() =>
            {
                var message = Authorized(HttpMethod.Post, MatchRecordsApi.Path);
                message.Content = JsonContent.Create(new MatchRecordsApi.Report(room, text));
                return message;
            }).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
            {
                var answer = await response.Content.ReadFromJsonAsync<MatchRecordsApi.ReportAnswer>(JsonSerializerOptions.Web).ConfigureAwait(false);
                log.Info($"Match record of room {room} kept by the server as {answer?.Id}.");
                return;
            }
            var why = $"{await response.Content.ReadAsStringAsync().ConfigureAwait(false)} ({(int)response.StatusCode})";
            log.Warning($"The server did not keep the match record of room {room}: {why}");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException)
        {
            log.Warning($"The match record of room {room} could not be reported: {RemoteFailure.Describe(e)}");
        }
    }

    /// <summary>The server removed its own records with the account; this machine's go too.</summary>
    public void Forget(string account) => localHistory?.Forget(account);

    public async Task<IReadOnlyList<StoredMatch>> RecentAsync(int count)
    {
        var mine = localHistory == null ? [] : await localHistory.RecentAsync(count).ConfigureAwait(false);
        List<StoredMatch> remote;
        try
        {
            remote = await ServerRecentAsync(count).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException)
        {
            log.Warning($"The server's match records could not be read ({RemoteFailure.Describe(e)}); this machine's are shown.");
            return mine;
        }
        // this machine's online matches are the server's too: only its matches against the computer are added
        var offline = mine.Where(m => m.Record is { Header.IsOnline: false });
        return remote.Concat(offline).OrderByDescending(m => m.Record?.Header.StartedUtc ?? DateTime.MinValue).Take(count).ToList();
    }

    /// <summary>The server's newest records of the signed-in account, each read (or with why it cannot be).</summary>
    public async Task<List<StoredMatch>> ServerRecentAsync(int count)
    {
        if (server.Token == null) return [];
        using var response = await server.SendAsync(() => Authorized(HttpMethod.Get, $"{MatchRecordsApi.Path}?count={Math.Clamp(count, 1, 50)}")).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        var answer = await response.Content.ReadFromJsonAsync<MatchRecordsApi.ListAnswer>(JsonSerializerOptions.Web).ConfigureAwait(false)
            ?? throw new JsonException("The list of matches is empty.");
        var read = new List<StoredMatch>();
        foreach (var match in answer.Matches)
        {
            var where = $"{server.BaseUri}{MatchRecordsApi.Path}/{match.Id}";
            using var record = await server.SendAsync(() => Authorized(HttpMethod.Get, $"{MatchRecordsApi.Path}/{Uri.EscapeDataString(match.Id)}")).ConfigureAwait(false);
            if (!record.IsSuccessStatusCode)
            {
                read.Add(new StoredMatch(where, null, $"the server did not give the record ({(int)record.StatusCode})"));
                continue;
            }
            var text = await record.Content.ReadAsStringAsync().ConfigureAwait(false);
            try { read.Add(new StoredMatch(where, MatchRecordCodec.Read(text), null)); }
            catch (MatchRecordException e) { read.Add(new StoredMatch(where, null, e.Message)); }
        }
        return read;
    }

    private HttpRequestMessage Authorized(HttpMethod method, string path)
    {
        var message = new HttpRequestMessage(method, new Uri(server.Node, path));
        if (server.Token is { } token) message.Headers.Authorization = new("Bearer", token);
        return message;
    }
}
