/*
 * Sends JSON bodies with a repeated member to the tree endpoint and checks that each is answered
 * with 400, logged, and leaves the store untouched. Every case signs in a fresh guest, sends one
 * raw request, then reads the guest's node straight from the server's store.
 */
using System.Net;
using System.Text;
using VaultKnights.Backend.Store;
using VaultKnights.Testing;

namespace VaultKnights.Server.Tests.Api;

/// <summary>A body naming one member twice leaves it to chance which value is meant: every verb refuses it and stores nothing.</summary>
public sealed class RepeatedKeyTests : IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Each case is a verb, a path below the user's node, and the body as raw text. Between them
    /// they repeat a key at the top level, inside an array element and inside a nested object.
    /// </summary>
    public static TheoryData<string, string, string> Bodies => new()
    {
        { "PATCH", "", "{\"Gold\":5,\"Gold\":6}" },
        { "PUT", "", "{\"Gold\":5,\"Gold\":6}" },
        { "PUT", "/Knights", "[{\"K_Level\":1,\"K_Level\":20}]" },
        { "PATCH", "", "{\"Items\":{\"0\":1,\"0\":2}}" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task A_body_with_a_repeated_key_is_a_400_and_changes_nothing(string verb, string under, string body)
    {
        var (user, token) = await RawClient.SignInAsync(_server);
        using var http = _server.Client(token);
        var request = new HttpRequestMessage(new HttpMethod(verb), $"tree/UserData/{user}{under}") { Content = new StringContent(body, Encoding.UTF8, "application/json") };

        var response = await http.SendAsync(request);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("duplicate", (await response.Content.ReadAsStringAsync()).ToLowerInvariant());
        // The whole user node is read even when the request aimed at /Knights, so a partial write
        // anywhere below it would show. Null is expected because a new guest has nothing stored
        // there yet.
        Assert.Null(_server.Services.GetRequiredService<IJsonTreeStore>().Read(TreePath.Parse($"UserData/{user}")));
        Assert.True(_server.Log.Contains("Tree request"));
    }
}
