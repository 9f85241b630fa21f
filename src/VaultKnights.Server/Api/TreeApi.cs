using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Options;
using VaultKnights.Backend;
using VaultKnights.Backend.Permissions;
using VaultKnights.Backend.Store;
using VaultKnights.Server.Hosting;
using VaultKnights.Server.ProfileChanges;

namespace VaultKnights.Server.Api;

/// <summary>
/// The cloud tree over HTTP, as the signed-in account: GET reads a path, PUT replaces it with the body's
/// JSON, PATCH writes several children of it at once (all or none), DELETE removes it. The server
/// timestamp placeholder {".sv":"timestamp"} becomes the server's clock. Paths and bodies are checked
/// before they reach the store; the access rule decides what the account may touch.
/// </summary>
public static class TreeApi
{
    public const string Prefix = "/tree";

    public sealed record ReadAnswer(bool Exists, JsonNode? Value);

    public static void Map(RouteGroupBuilder tree)
    {
        tree.MapGet("/{**path}", (string? path, HttpContext http, CloudTree cloud, IOptions<ServerSettings> settings) =>
            Run(http, settings.Value, path, p =>
            {
                var value = cloud.Read(Account(http), p);
                return Results.Ok(new ReadAnswer(value != null, value));
            }));
        tree.MapPut("/{**path}", async (string? path, HttpContext http, CloudTree cloud, ProfileGate gate, IOptions<ServerSettings> settings) =>
        {
            var (body, error) = await ReadBody(http);
            return Run(http, settings.Value, path, p =>
            {
                if (error != null) throw new TreeStoreException(error);
                Checked(http, gate, TreePath.Root, [(p, body)], () => cloud.Set(Account(http), p, body));
                return Results.NoContent();
            });
        });
        tree.MapPatch("/{**path}", async (string? path, HttpContext http, CloudTree cloud, ProfileGate gate, IOptions<ServerSettings> settings) =>
        {
            var (body, error) = await ReadBody(http);
            return Run(http, settings.Value, path, p =>
            {
                if (error != null) throw new TreeStoreException(error);
                if (body is not JsonObject children) return Results.BadRequest(new { error = "An update needs an object of child paths" });
                var update = children.ToDictionary(c => c.Key, c => c.Value?.DeepClone());
                Checked(http, gate, TreePath.Parse(p), update.Select(c => (c.Key, c.Value)).ToArray(), () => cloud.Update(Account(http), p, update));
                return Results.NoContent();
            });
        });
        tree.MapDelete("/{**path}", (string? path, HttpContext http, CloudTree cloud, ProfileGate gate, IOptions<ServerSettings> settings) =>
            Run(http, settings.Value, path, p =>
            {
                Checked(http, gate, TreePath.Root, [(p, null)], () => cloud.Set(Account(http), p, null));
                return Results.NoContent();
            }));
    }

    private static string Account(HttpContext http) => TokenAuthentication.AccountOf(http.User)!;

    /// <summary>
    /// A write that lies wholly in the caller's own profile is stored only as a change the game's rules justify;
    /// any other goes straight to the access rule (which refuses it).
    /// </summary>
    private static void Checked(HttpContext http, ProfileGate gate, TreePath node, IReadOnlyList<(string Path, JsonNode? Value)> writes, Action store)
    {
        if (!http.RequestServices.GetRequiredService<IOptions<ServerSettings>>().Value.ProfileChecks)
        {
            store();
            return;
        }
        var profile = ProfileGate.ProfilePath(Account(http));
        var targets = writes.Select(w => (Path: node.Append(TreePath.Parse(w.Path)), w.Value)).ToArray();
        if (targets.Length == 0 || !targets.All(t => t.Path.IsSameOrBelow(profile)))
        {
            store();
            return;
        }
        gate.Write(Account(http), targets.Select(t => (TreePath.Parse(string.Join('/', t.Path.Segments.Skip(profile.Segments.Count))), t.Value)).ToArray(), store);
    }

    /// <summary>A repeated member name would leave it to chance which value is meant: such a body is refused, as is a deep one.</summary>
    private static readonly JsonDocumentOptions BodyOptions = new() { MaxDepth = 64, AllowDuplicateProperties = false };

    /// <summary>The body as JSON; a body that is not JSON is a bad request, and "null" removes.</summary>
    private static async Task<(JsonNode? Body, string? Error)> ReadBody(HttpContext http)
    {
        try { return (await JsonNode.ParseAsync(http.Request.Body, documentOptions: BodyOptions), null); }
        catch (JsonException e) { return (null, $"The body is not JSON: {e.Message}"); }
        catch (BadHttpRequestException e) { return (null, e.Message); }
    }

    private static IResult Run(HttpContext http, ServerSettings settings, string? path, Func<string, IResult> work)
    {
        var log = http.RequestServices.GetRequiredService<ILogger<CloudTree>>();
        var raw = http.Request.Path.Value?[Prefix.Length..] ?? "";
        if (CheckPath(raw, settings.MaxPathLength) is { } bad)
        {
            log.LogWarning("Tree request of {Account} refused: {Reason}", Account(http), bad);
            return Results.BadRequest(new { error = bad });
        }
        try
        {
            return work(path ?? "");
        }
        catch (ProfileRefusal e)
        {
            return Results.Json(new { error = e.Message, rule = e.Rule }, statusCode: StatusCodes.Status403Forbidden);
        }
        catch (AccessDeniedException e)
        {
            log.LogWarning("Tree request of {Account} refused: {Reason}", Account(http), e.Message);
            return Results.Json(new { error = e.Message }, statusCode: StatusCodes.Status403Forbidden);
        }
        catch (TreeStoreException e)
        {
            log.LogWarning("Tree request of {Account} refused: {Reason}", Account(http), e.Message);
            return Results.BadRequest(new { error = e.Message });
        }
    }

    /// <summary>Why a path as sent is refused: too long, an empty segment, "." or "..", or a control character.</summary>
    private static string? CheckPath(string raw, int maxLength)
    {
        if (raw.Length > maxLength) return $"The path is longer than {maxLength} characters";
        var inner = raw.Trim('/');
        if (inner.Length == 0) return null;
        foreach (var segment in inner.Split('/'))
        {
            var decoded = Uri.UnescapeDataString(segment);
            if (decoded.Length == 0) return "The path has an empty segment";
            if (decoded is "." or "..") return "The path may not walk up";
            if (decoded.Any(char.IsControl)) return "The path holds a control character";
            if (decoded.Contains('/')) return "A path segment may not hold an encoded '/'";
        }
        return null;
    }
}
