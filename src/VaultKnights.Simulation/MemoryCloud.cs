using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using VaultKnights.Backend.Permissions;
using VaultKnights.Backend.Store;
using VaultKnights.Engine.Core;
using VaultKnights.Game.Platform;
using VaultKnights.Protocol.Accounts;
using VaultKnights.Protocol.Tables;
using VaultKnights.Services.Local;

namespace VaultKnights.Simulation;

/// <summary>
/// The cloud of simulated phones: sign-in and the JSON tree kept as plain JSON in memory, with no store file or
/// database behind it, since a simulated match's profiles die with it. A phone signs in as a new guest, reads the
/// operators' data and writes only its own profile, under the same access rule as the embedded store; every
/// completion reaches the phone on its frame queue, as the embedded clients hand theirs, so a match runs through
/// the same frames either way. The operators' data is this build's; readers get copies.
/// </summary>
public sealed class MemoryCloud
{
    private readonly JsonObject _root = new();

    public MemoryCloud()
    {
        using var seed = JsonDocument.Parse(DataFiles.ReadText(DataFiles.AdminData));
        _root[AccessRule.AdminNode] = JsonNode.Parse(seed.RootElement.GetRawText());
        _root[AccessRule.UsersNode] = new JsonObject();
    }

    /// <summary>Gives <paramref name="device"/> a guest sign-in and a database client of this cloud.</summary>
    public void Attach(Device device)
    {
        var auth = new Auth(device);
        device.SetService<IAuthService>(auth);
        device.SetService<ICloudDatabase>(new Database(device, this, auth));
    }

    private JsonNode? Read(string? account, string path)
    {
        var p = TreePath.Parse(path);
        AccessRule.DemandRead(account, p);
        JsonNode? node = _root;
        foreach (var key in p.Segments) node = Child(node, key);
        return node?.DeepClone();
    }

    private void Write(string? account, TreePath path, JsonNode? value)
    {
        AccessRule.DemandWrite(account, path);
        var parent = _root as JsonNode;
        foreach (var key in path.Parent.Segments)
        {
            var next = Child(parent, key);
            if (next is not (JsonObject or JsonArray)) next = Put(parent, key, new JsonObject());
            parent = next!;
        }
        if (value == null) Remove(parent, path.Key);
        else Put(parent, path.Key, Stamped(value));
    }

    private static JsonNode? Child(JsonNode? node, string key) => node switch
    {
        JsonObject o => o[key],
        JsonArray a when TreePath.IsIndex(key, out var i) && i < a.Count => a[i],
        _ => null,
    };

    private static JsonNode Put(JsonNode parent, string key, JsonNode value)
    {
        if (parent is JsonArray array && TreePath.IsIndex(key, out var i))
        {
            while (array.Count <= i) array.Add(null);
            array[i] = value;
            return value;
        }
        if (parent is JsonArray list)
        {
            // A key that is no index makes the array an object of its elements, as the store does.
            var obj = new JsonObject();
            for (var k = 0; k < list.Count; k++) obj[k.ToString(System.Globalization.CultureInfo.InvariantCulture)] = list[k]?.DeepClone();
            list.ReplaceWith(obj);
            parent = obj;
        }
        parent.AsObject()[key] = value;
        return value;
    }

    private static void Remove(JsonNode parent, string key)
    {
        if (parent is JsonObject o) o.Remove(key);
        else if (parent is JsonArray a && TreePath.IsIndex(key, out var i) && i < a.Count) a[i] = null;
    }

    /// <summary>The value with every server-timestamp placeholder replaced by the clock, as the store writes it.</summary>
    private static JsonNode Stamped(JsonNode value)
    {
        if (value is JsonObject { Count: 1 } o && o.TryGetPropertyValue(ServerValue.MarkerKey, out var marker)
            && marker is JsonValue v && v.TryGetValue(out string? name) && name == ServerValue.TimestampName)
            return JsonValue.Create(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        switch (value)
        {
            case JsonObject obj:
                foreach (var key in obj.Select(p => p.Key).ToArray())
                    if (obj[key] is { } child && Stamped(child) is var stamped && !ReferenceEquals(stamped, child)) obj[key] = stamped;
                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++)
                    if (array[i] is { } item && Stamped(item) is var stamped && !ReferenceEquals(stamped, item)) array[i] = stamped;
                break;
        }
        return value;
    }

    /// <summary>Guest accounts only: a simulated phone never signs in with a provider.</summary>
    private sealed class Auth(Device device) : IAuthService
    {
        public AuthUser? CurrentUser { get; private set; }

        public IReadOnlyList<string> SessionPreferenceKeys { get; } = [];

        public CloudRequest<AuthUser> SignInAnonymously()
        {
            var request = new CloudRequest<AuthUser>();
            var user = CurrentUser = new AuthUser(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(14)), "");
            device.Post(() => request.Succeed(user));
            return request;
        }

        public CloudRequest<AuthUser> SignInWithCredential(ProviderCredential credential) => NotSetUp(credential);

        public CloudRequest<AuthUser> LinkWithCredential(ProviderCredential credential) => NotSetUp(credential);

        public void SignOut() => CurrentUser = null;

        private CloudRequest<AuthUser> NotSetUp(ProviderCredential credential)
        {
            var request = new CloudRequest<AuthUser>();
            device.Post(() => request.Fail($"Sign-in with {credential.Provider} is not set up."));
            return request;
        }
    }

    private sealed class Database(Device device, MemoryCloud cloud, Auth auth) : ICloudDatabase
    {
        public CloudRequest CheckAvailability() => Run(new CloudRequest(), r => r.Succeed);

        public CloudRequest<CloudSnapshot> Read(string path) => Run(new CloudRequest<CloudSnapshot>(), r =>
        {
            var snapshot = new CloudSnapshot(path, cloud.Read(Account, path));
            return () => r.Succeed(snapshot);
        });

        public CloudRequest SetValue(string path, object? value) => Run(new CloudRequest(), r =>
        {
            cloud.Write(Account, TreePath.Parse(path), LocalDatabaseClient.ToNode(value));
            return r.Succeed;
        });

        public CloudRequest SetRawJson(string path, string json) => Run(new CloudRequest(), r =>
        {
            cloud.Write(Account, TreePath.Parse(path), JsonNode.Parse(json));
            return r.Succeed;
        });

        public CloudRequest Update(string path, IReadOnlyDictionary<string, object> children) => Run(new CloudRequest(), r =>
        {
            var node = TreePath.Parse(path);
            var writes = children.Select(c => (Path: node.Append(TreePath.Parse(c.Key)), Value: LocalDatabaseClient.ToNode(c.Value))).ToArray();
            foreach (var (child, _) in writes) AccessRule.DemandWrite(Account, child);
            foreach (var (child, value) in writes) cloud.Write(Account, child, value);
            return r.Succeed;
        });

        private string? Account => auth.CurrentUser?.UserId;

        /// <summary>Does the work now and posts its outcome to the frame queue; a refusal becomes a failure.</summary>
        private T Run<T>(T request, Func<T, Action> work) where T : CloudRequest
        {
            Action complete;
            try { complete = work(request); }
            catch (Exception e) when (e is TreeStoreException or JsonException or ArgumentException or InvalidOperationException or NotSupportedException)
            {
                var message = e.Message;
                complete = () => request.Fail(message);
            }
            device.Post(complete);
            return request;
        }
    }
}
