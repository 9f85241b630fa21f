/*
 * Plays the OpenID provider in sign-in tests, over plain HTTP on a loopback port. The constructor
 * starts listening and leaves Serve looping in the background, which passes one request at a time
 * to Handle. A sign-in takes two steps: /authorize stores the PKCE challenge, nonce and subject in
 * _codes under a fresh code, and /token removes that entry, checks the verifier and answers with a
 * token from IdToken. Tests choose the player through NextSubject, can read the two counters, and
 * can call IdToken directly for flawed tokens. Dispose ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Web;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;

namespace VaultKnights.Testing;

/// <summary>
/// A small OpenID provider on 127.0.0.1 for tests: discovery, published keys, an authorize endpoint that signs the
/// next player in at once (redirecting with a code), and a token endpoint that checks the client and the PKCE verifier
/// before it issues an ID token carrying the attempt's nonce.
/// </summary>
public sealed class TestOpenIdProvider : IDisposable
{
    public const string ClientId = "test-client";
    public const string ClientSecret = "test-secret";

    private readonly HttpListener _listener = new();
    /// <summary>
    /// Sign-ins waiting for their token request, keyed by code. /token removes an entry when it
    /// reads it, so a code works once.
    /// </summary>
    private readonly ConcurrentDictionary<string, (string Challenge, string Nonce, string Subject)> _codes = new();
    private readonly CancellationTokenSource _stop = new();

    public TestOpenIdProvider()
    {
        // The HttpListener prefix needs a definite port, so a listener on port 0 first obtains a
        // free one from the system. It has to stop before the HttpListener can bind the same port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Issuer = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(Issuer + "/");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Issuer { get; }

    /// <summary>The key the provider publishes and signs with.</summary>
    public RsaSecurityKey Key { get; } = NewKey("published");

    /// <summary>The provider account that the next authorize request signs in.</summary>
    public string NextSubject { get; set; } = "subject-1";

    /// <summary>
    /// A field, not a property, because Interlocked.Increment needs a reference to it. Refused
    /// requests count too.
    /// </summary>
    public int TokenRequests;
    /// <summary>
    /// Counts only verifiers that do not match; a wrong client or an unknown code is refused before
    /// this check.
    /// </summary>
    public int RefusedVerifiers;

    /// <summary>An ID token as the provider would issue it; each part can be changed to make a bad one.</summary>
    public string IdToken(string subject, string nonce, string? audience = null, string? issuer = null, DateTime? expires = null, SecurityKey? key = null)
    {
        var now = DateTime.UtcNow;
        // Issue and start times are set one hour before expiry, so an expired token still has a
        // valid span: expiry five minutes ago gives a start 65 minutes ago. By default both equal
        // now.
        var descriptor = new SecurityTokenDescriptor
        {
            Issuer = issuer ?? Issuer,
            Audience = audience ?? ClientId,
            IssuedAt = (expires ?? now.AddHours(1)).AddHours(-1),
            NotBefore = (expires ?? now.AddHours(1)).AddHours(-1),
            Expires = expires ?? now.AddHours(1),
            Claims = new Dictionary<string, object> { ["sub"] = subject, ["nonce"] = nonce, ["name"] = "Test Player" },
            SigningCredentials = new SigningCredentials(key ?? Key, SecurityAlgorithms.RsaSha256),
        };
        return new JsonWebTokenHandler().CreateToken(descriptor);
    }

    /// <summary>
    /// The id ends up in the header of tokens signed with the key. Only Key is listed at /jwks, so
    /// a token signed with another key from here fails verification against that list, even under
    /// the same id.
    /// </summary>
    public static RsaSecurityKey NewKey(string id) => new(RSA.Create(2048)) { KeyId = id };

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                // Dispose closing the listener makes the pending wait throw, which is the normal
                // end of the loop.
                return;
            }
            try
            {
                await Handle(context);
            }
            catch (Exception e)
            {
                // A failing request, such as an authorize call without a state, is answered with
                // 500 and the message, so the loop goes on to the next one.
                await Reply(context, 500, new { error = e.Message });
            }
        }
    }

    private async Task Handle(HttpListenerContext context)
    {
        var path = context.Request.Url!.AbsolutePath;
        switch (path)
        {
            case "/.well-known/openid-configuration":
                await Reply(context, 200, new
                {
                    issuer = Issuer,
                    authorization_endpoint = Issuer + "/authorize",
                    token_endpoint = Issuer + "/token",
                    jwks_uri = Issuer + "/jwks",
                    response_types_supported = new[] { "code" },
                    subject_types_supported = new[] { "public" },
                    id_token_signing_alg_values_supported = new[] { "RS256" },
                    code_challenge_methods_supported = new[] { "S256" },
                });
                break;
            case "/jwks":
                // False leaves out the private half of the key; only modulus and exponent are
                // published.
                var parameters = Key.Rsa.ExportParameters(false);
                await Reply(context, 200, new
                {
                    keys = new[]
                    {
                        new { kty = "RSA", use = "sig", alg = "RS256", kid = Key.KeyId, n = Base64UrlEncoder.Encode(parameters.Modulus), e = Base64UrlEncoder.Encode(parameters.Exponent) },
                    },
                });
                break;
            case "/authorize":
                var query = HttpUtility.ParseQueryString(context.Request.Url.Query);
                // Only S256 is accepted because /token compares against a SHA-256 hash. The nonce
                // must not be empty, as the ID token has to repeat it.
                if (query["code_challenge_method"] != "S256" || query["client_id"] != ClientId || query["nonce"] is not { Length: > 0 } nonce)
                {
                    await Reply(context, 400, new { error = "invalid_request" });
                    return;
                }
                var code = Guid.NewGuid().ToString("N");
                // NextSubject is read here, so changing it afterwards does not affect a code
                // already handed out.
                _codes[code] = (query["code_challenge"]!, nonce, NextSubject);
                context.Response.StatusCode = 302;
                // Parsing the query decoded the state, so it is escaped again to reach the client
                // unchanged.
                context.Response.RedirectLocation = $"{query["redirect_uri"]}?code={code}&state={Uri.EscapeDataString(query["state"]!)}";
                context.Response.Close();
                break;
            case "/token":
                Interlocked.Increment(ref TokenRequests);
                using (var reader = new StreamReader(context.Request.InputStream))
                {
                    var form = HttpUtility.ParseQueryString(await reader.ReadToEndAsync());
                    var (clientId, secret) = Client(context, form);
                    // The order matters: a wrong client id or secret ends the test before
                    // TryRemove, so the code stays usable. With the right client the code is
                    // spent, even if the verifier then fails.
                    if (clientId != ClientId || secret != ClientSecret || !_codes.TryRemove(form["code"] ?? "", out var grant))
                    {
                        await Reply(context, 400, new { error = "invalid_client_or_grant" });
                        return;
                    }
                    // PKCE's S256 rule: the challenge is the SHA-256 of the verifier's ASCII bytes
                    // in unpadded base64url, so 32 hash bytes become 43 characters.
                    var challenge = Base64UrlEncoder.Encode(SHA256.HashData(Encoding.ASCII.GetBytes(form["code_verifier"] ?? "")));
                    if (challenge != grant.Challenge)
                    {
                        Interlocked.Increment(ref RefusedVerifiers);
                        await Reply(context, 400, new { error = "invalid_grant" });
                        return;
                    }
                    await Reply(context, 200, new { access_token = "at-" + grant.Subject, token_type = "Bearer", expires_in = 3600, id_token = IdToken(grant.Subject, grant.Nonce) });
                }
                break;
            default:
                await Reply(context, 404, new { error = "not_found" });
                break;
        }
    }

    private static (string? Id, string? Secret) Client(HttpListenerContext context, System.Collections.Specialized.NameValueCollection form)
    {
        // A client may send its credentials in a Basic header or as form fields; the header wins
        // when both are present.
        var header = context.Request.Headers["Authorization"];
        if (header?.StartsWith("Basic ", StringComparison.Ordinal) == true)
        {
            // Splitting into at most two parts keeps colons in the secret: a:b:c gives a and b:c.
            // Both parts are then unescaped, since OAuth clients URL-encode them before joining.
            var pair = Encoding.UTF8.GetString(Convert.FromBase64String(header[6..])).Split(':', 2);
            return (Uri.UnescapeDataString(pair[0]), Uri.UnescapeDataString(pair[1]));
        }
        return (form["client_id"], form["client_secret"]);
    }

    private static async Task Reply(HttpListenerContext context, int status, object body)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(body);
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }

    public void Dispose()
    {
        // Cancel must come before Close: Serve treats the exception from the closed listener as a
        // normal end only once _stop is cancelled.
        _stop.Cancel();
        _listener.Close();
    }
}
