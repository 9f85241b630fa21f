using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;

namespace VaultKnights.ServerLoad;

/// <summary>
/// Profile reads and writes through the nodes' tree API, as the game makes them: each client is a guest with a
/// profile of its own (the operators' template with a nickname) that writes its tutorial counter one higher each time
/// (a change the profile rules allow, which only ever goes forward) and reads its whole profile back. A client whose
/// node stops answering goes on at the next node. Every write a node confirmed is remembered, so that
/// <see cref="VerifyAsync"/> can tell afterwards whether the store lost any of them.
/// </summary>
public sealed class ProfileLoad(Uri[] nodes)
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly ConcurrentBag<double> _readMs = new();
    private readonly ConcurrentBag<double> _writeMs = new();
    private Writer[] _writers = [];
    private int _failed;

    /// <summary>Writes and reads that failed (no answer, or not a success); a failed write may or may not be stored.</summary>
    public int Failed => _failed;

    /// <summary>Writes the nodes confirmed.</summary>
    public int Confirmed => _writers.Sum(w => w.Confirmed);

    /// <summary>Signs up <paramref name="clients"/> guests round-robin across the nodes and makes their profiles.</summary>
    public async Task SignUpAsync(int clients)
    {
        _writers = await Task.WhenAll(Enumerable.Range(0, clients).Select(async c =>
        {
            using var signUp = await Http.PostAsync(new Uri(nodes[c % nodes.Length], "auth/guest"), null);
            signUp.EnsureSuccessStatusCode();
            var guest = (await signUp.Content.ReadFromJsonAsync<Guest>())!;
            return new Writer(guest.UserId, guest.Token, c % nodes.Length);
        }));
        using var read = new HttpRequestMessage(HttpMethod.Get, new Uri(nodes[0], "tree/AdminData/DefaultUserData"));
        read.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _writers[0].Token);
        using var answer = await Http.SendAsync(read);
        answer.EnsureSuccessStatusCode();
        var template = (await answer.Content.ReadFromJsonAsync<JsonObject>())?["value"] as JsonObject ?? new JsonObject();
        await Task.WhenAll(_writers.Select(async (writer, c) =>
        {
            var profile = (JsonObject)template.DeepClone();
            profile["UserName"] = $"Load{c}";
            using var made = await SendAsync(writer, HttpMethod.Put, "", profile.ToJsonString());
            made.EnsureSuccessStatusCode();
        }));
    }

    /// <summary>Every client writes, then reads, one after the other, until <paramref name="stop"/>.</summary>
    public Task RunAsync(CancellationToken stop) => Task.WhenAll(_writers.Select(w => Task.Run(() => WriteAndReadAsync(w, stop))));

    private async Task WriteAndReadAsync(Writer writer, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            var next = writer.Attempted + 1;
            writer.Attempted = next;
            if (await TimedAsync(writer, HttpMethod.Put, "/TutorialNum", next.ToString(CultureInfo.InvariantCulture), _writeMs)) writer.Confirmed = next;
            await TimedAsync(writer, HttpMethod.Get, "", null, _readMs);
        }
    }

    /// <summary>One request, timed; a failure moves the client to the next node.</summary>
    private async Task<bool> TimedAsync(Writer writer, HttpMethod method, string below, string? body, ConcurrentBag<double> times)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            using var answer = await SendAsync(writer, method, below, body);
            if (answer.IsSuccessStatusCode)
            {
                times.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                return true;
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
        Interlocked.Increment(ref _failed);
        writer.Node = (writer.Node + 1) % nodes.Length;
        return false;
    }

    private Task<HttpResponseMessage> SendAsync(Writer writer, HttpMethod method, string below, string? body)
    {
        var request = new HttpRequestMessage(method, new Uri(nodes[writer.Node], $"tree/UserData/{writer.Account}{below}"));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", writer.Token);
        if (body != null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        return Http.SendAsync(request);
    }

    /// <summary>
    /// Reads every client's profile from <paramref name="node"/>: a confirmed write is lost when the stored counter is
    /// below the last one confirmed. Returns the profiles checked and the writes lost.
    /// </summary>
    public async Task<(int Checked, int Lost)> VerifyAsync(Uri node)
    {
        var lost = 0;
        foreach (var writer in _writers)
        {
            writer.Node = Array.IndexOf(nodes, node);
            using var answer = await SendAsync(writer, HttpMethod.Get, "/TutorialNum", null);
            answer.EnsureSuccessStatusCode();
            var stored = (await answer.Content.ReadFromJsonAsync<JsonObject>())?["value"]?.GetValue<int>() ?? 0;
            if (stored < writer.Confirmed) lost += writer.Confirmed - stored;
        }
        return (_writers.Length, lost);
    }

    public (double P50, double P99, double Max, int Count) Reads => Figures(_readMs);

    public (double P50, double P99, double Max, int Count) Writes => Figures(_writeMs);

    private static (double, double, double, int) Figures(ConcurrentBag<double> times)
    {
        var sorted = times.Order().ToArray();
        if (sorted.Length == 0) return (double.NaN, double.NaN, double.NaN, 0);
        double At(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        return (At(0.5), At(0.99), sorted[^1], sorted.Length);
    }

    private sealed class Writer(string account, string token, int node)
    {
        public string Account { get; } = account;
        public string Token { get; } = token;
        public int Node { get; set; } = node;
        public int Attempted { get; set; }
        public int Confirmed { get; set; }
    }

    private sealed record Guest(string UserId, string Token);
}
