using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using VaultKnights.Backend.Store;
using VaultKnights.Engine.Core;
using VaultKnights.Game.Platform;
using VaultKnights.Protocol.Profiles;

namespace VaultKnights.Services.Remote;

/// <summary>
/// The JSON tree on the game server, as the signed-in account. Values are taken when the request is
/// made; the completion (success, or a failure with the server's reason, or a time-out) is handed to the
/// device's frame queue once. The server timestamp is written as the placeholder the server resolves.
/// Requests go out one after another in the order they were made: the server judges each write against the
/// profile the writes before it left, so a later one must never overtake an earlier one.
/// </summary>
public sealed class RemoteCloud : ICloudDatabase
{
    private readonly Device _device;
    private readonly RemoteServer _server;
    private readonly object _order = new();
    private Task _last = Task.CompletedTask;

    public RemoteCloud(Device device, RemoteServer server)
    {
        _device = device;
        _server = server;
    }

    public CloudRequest CheckAvailability()
    {
        var request = new CloudRequest();
        // Sent without the token, so it works before sign-in; a success status is enough and the
        // body is ignored.
        Send(request, () => new HttpRequestMessage(HttpMethod.Get, "healthz"), (_, _) => request.Succeed);
        return request;
    }

    public CloudRequest<CloudSnapshot> Read(string path)
    {
        var request = new CloudRequest<CloudSnapshot>();
        Send(request, () => Authorized(HttpMethod.Get, path, null), (body, _) =>
        {
            // Throwing here, inside the send path's try, turns a malformed answer into a failed
            // request.
            var answer = JsonNode.Parse(body) as JsonObject ?? throw new JsonException("The answer is not an object.");
            var value = answer["value"]?.DeepClone();
            // Without an "exists" of true the snapshot holds null, even if the answer carries a
            // value.
            var snapshot = new CloudSnapshot(path, answer["exists"]?.GetValue<bool>() == true ? value : null);
            return () => request.Succeed(snapshot);
        });
        return request;
    }

    /// <summary>
    /// A null value deletes the node, while a value that serializes to null is still sent as a PUT
    /// of the text "null".
    /// </summary>
    public CloudRequest SetValue(string path, object? value) => Write(path, value == null ? null : ToJson(value));

    public CloudRequest SetRawJson(string path, string json) => Write(path, json);

    public CloudRequest Update(string path, IReadOnlyDictionary<string, object> children)
    {
        var request = new CloudRequest();
        string body;
        try
        {
            // Serialized before sending, so later changes to the caller's dictionary have no
            // effect.
            var update = new JsonObject();
            foreach (var (key, value) in children) update[key] = ToNode(value);
            body = update.ToJsonString(RecordJson.Options);
        }
        catch (NotSupportedException e)
        {
            _device.Post(() => request.Fail(e.Message));
            return request;
        }
        Send(request, () => Authorized(HttpMethod.Patch, path, body), (_, _) => request.Succeed);
        return request;
    }

    private CloudRequest Write(string path, string? json)
    {
        var request = new CloudRequest();
        Send(request, () => json == null ? Authorized(HttpMethod.Delete, path, null) : Authorized(HttpMethod.Put, path, json), (_, _) => request.Succeed);
        return request;
    }

    /// <summary>
    /// The timestamp marker is matched by identity and only as the whole value, or as a direct
    /// child in an update.
    /// </summary>
    private static JsonNode? ToNode(object? value) =>
        ReferenceEquals(value, CloudValue.ServerTimestamp) ? ServerValue.Timestamp() : RecordJson.ToNode(value);

    private static string ToJson(object value) => ToNode(value)?.ToJsonString(RecordJson.Options) ?? "null";

    private HttpRequestMessage Authorized(HttpMethod method, string path, string? json)
    {
        var escaped = string.Join('/', path.Trim('/').Split('/').Select(Uri.EscapeDataString));
        var message = new HttpRequestMessage(method, new Uri(_server.Node, "tree/" + escaped));
        if (_server.Token is { } token) message.Headers.Authorization = new("Bearer", token);
        if (json != null) message.Content = new StringContent(json, Encoding.UTF8, "application/json");
        return message;
    }

    /// <summary>Sends the request; <paramref name="done"/> turns the answer's body into the completion (run on the frame).</summary>
    private void Send(CloudRequest request, Func<HttpRequestMessage> make, Func<string, CloudRequest, Action> done)
    {
        lock (_order)
        {
            var previous = _last;
            _last = _server.Activity.Track(async () =>
            {
                await previous.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
                await SendNowAsync(request, make, done);
            });
        }
    }

    private async Task SendNowAsync(CloudRequest request, Func<HttpRequestMessage> make, Func<string, CloudRequest, Action> done)
    {
        Action complete;
        try
        {
            string? sentToken = null;
            using var response = await _server.SendAsync(() =>
            {
                var message = make();
                sentToken = message.Headers.Authorization?.Parameter;
                return message;
            });
            var body = await response.Content.ReadAsStringAsync();
            complete = response.IsSuccessStatusCode ? done(body, request)
                : response.StatusCode == System.Net.HttpStatusCode.Unauthorized ? SessionRefused(request, sentToken, body)
                : Refusal(request, response, body);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException)
        {
            var message = RemoteFailure.Describe(e);
            complete = () => request.Fail(message);
        }
        _device.Post(complete);
    }

    /// <summary>A 401: the session is forgotten on the frame, and the request fails with the error the game answers.</summary>
    private Action SessionRefused(CloudRequest request, string? sentToken, string body)
    {
        var reason = ReasonOf(body, "reason") ?? "no reason given";
        return () =>
        {
            _device.Log.Warning($"The server refused the sign-in session ({reason})");
            _server.EndSession(sentToken);
            request.Fail(AuthErrors.SessionEnded);
        };
    }

    private static string? ReasonOf(string body, string member)
    {
        try { return (JsonNode.Parse(body) as JsonObject)?[member]?.GetValue<string>(); }
        catch (Exception e) when (e is JsonException or InvalidOperationException) { return null; }
    }

    private static Action Refusal(CloudRequest request, HttpResponseMessage response, string body)
    {
        var message = $"{ReasonOf(body, "error") ?? "The server refused the request"} ({(int)response.StatusCode})";
        return () => request.Fail(message);
    }
}
