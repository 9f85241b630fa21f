using System.Text.Json;
using System.Text.Json.Nodes;
using VaultKnights.Backend;
using VaultKnights.Backend.Store;
using VaultKnights.Engine.Core;
using VaultKnights.Game.Platform;
using VaultKnights.Protocol.Profiles;

namespace VaultKnights.Services.Local;

/// <summary>
/// The JSON tree of the embedded backend, reached as the signed-in account. Values are taken when the
/// request is made; the completion (success, failure, cancellation) is handed to the device's frame queue.
/// </summary>
public sealed class LocalDatabaseClient : ICloudDatabase
{
    // A key named twice is refused here, not left for the store to stumble on.
    private static readonly JsonDocumentOptions StrictJson = new() { AllowDuplicateProperties = false };

    private readonly Device _device;
    private readonly CloudTree _tree;
    private readonly IAuthService _auth;

    public LocalDatabaseClient(Device device, CloudTree tree, IAuthService auth)
    {
        _device = device;
        _tree = tree;
        _auth = auth;
    }

    /// <summary>Requests made after the client was closed complete as cancelled.</summary>
    public bool IsClosed { get; private set; }

    public void Close() => IsClosed = true;

    public CloudRequest CheckAvailability() =>
        Run(new CloudRequest(), r =>
        {
            _tree.Store.Exists(TreePath.Root);
            return () => r.Succeed();
        });

    public CloudRequest<CloudSnapshot> Read(string path) =>
        Run(new CloudRequest<CloudSnapshot>(), r =>
        {
            var snapshot = new CloudSnapshot(path, _tree.Read(Account, path));
            return () => r.Succeed(snapshot);
        });

    public CloudRequest SetValue(string path, object? value) =>
        Run(new CloudRequest(), r =>
        {
            _tree.Set(Account, path, ToNode(value));
            return () => r.Succeed();
        });

    public CloudRequest SetRawJson(string path, string json) =>
        Run(new CloudRequest(), r =>
        {
            _tree.Set(Account, path, ParseJson(json));
            return () => r.Succeed();
        });

    public CloudRequest Update(string path, IReadOnlyDictionary<string, object> children) =>
        Run(new CloudRequest(), r =>
        {
            var nodes = children.ToDictionary(c => c.Key, c => ToNode(c.Value));
            _tree.Update(Account, path, nodes);
            return () => r.Succeed();
        });

    private string? Account => _auth.CurrentUser?.UserId;

    /// <summary>Does the work now and posts its outcome; a refusal or a store fault becomes a failure.</summary>
    private T Run<T>(T request, Func<T, Action> work) where T : CloudRequest
    {
        if (IsClosed)
        {
            _device.Post(() => request.Cancel("The cloud client was closed."));
            return request;
        }
        Action complete;
        try
        {
            complete = work(request);
        }
        // Values that cannot become JSON (NaN, infinities, cycles, odd types) fail here too, never in the caller.
        catch (Exception e) when (e is TreeStoreException or JsonException or Microsoft.Data.Sqlite.SqliteException
                                       or IOException or ObjectDisposedException or NotSupportedException
                                       or ArgumentException or InvalidOperationException)
        {
            var message = e.Message;
            complete = () => request.Fail(message);
        }
        _device.Post(complete);
        return request;
    }

    /// <summary>A value as the store takes it: the server-timestamp marker as its placeholder, anything else as its JSON.</summary>
    public static JsonNode? ToNode(object? value) =>
        ReferenceEquals(value, CloudValue.ServerTimestamp) ? ServerValue.Timestamp() : RecordJson.ToNode(value);

    private static JsonNode? ParseJson(string json)
    {
        try { return JsonNode.Parse(json, documentOptions: StrictJson); }
        catch (JsonException e) { throw new TreeStoreException($"Value is not valid JSON: {e.Message}", e); }
    }
}
