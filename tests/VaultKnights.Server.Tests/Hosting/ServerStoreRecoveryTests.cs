using System.Net;
using System.Net.Http.Json;
using VaultKnights.Backend;
using VaultKnights.Testing;

namespace VaultKnights.Server.Tests.Hosting;

/// <summary>The server's store file found damaged at a start: the accounts and profiles come back from the backup the last good start took.</summary>
public sealed class ServerStoreRecoveryTests : IAsyncLifetime
{
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync(new() { [TestServer.StoreOnly] = "false" });

    public async Task DisposeAsync() => await _server.DisposeAsync();

    public static TheoryData<string> Damages => new() { "empty", "cut in half", "zeroed header", "random bytes" };

    private static void Damage(string path, string how)
    {
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, how switch
        {
            "empty" => [],
            "cut in half" => bytes[..(bytes.Length / 2)],
            "zeroed header" => [.. new byte[100], .. bytes[100..]],
            _ => Enumerable.Range(0, bytes.Length).Select(i => (byte)(i * 131 + 7)).ToArray(),
        });
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public async Task A_damaged_store_is_set_aside_and_the_backup_restored_with_a_line_naming_it(string how)
    {
        var (userId, token) = await RawClient.SignInAsync(_server);
        using var http = _server.Client(token);
        Assert.True((await http.PatchAsJsonAsync($"tree/UserData/{userId}", new Dictionary<string, int> { ["Gold"] = 7 })).IsSuccessStatusCode);
        await _server.RestartAsync(); // a good start: backs up the store with the profile in it

        await _server.RestartAsync(() => Damage(_server.StoreFile, how));

        Assert.True(_server.Log.Contains("could not be read"), how);
        Assert.True(_server.Log.Contains("restored the backup taken at"));
        Assert.Single(Directory.GetFiles(_server.Folder, "server.db.broken-*"));
        // The same token still signs the player in, and the profile is the one written before.
        var gold = await http.GetAsync($"tree/UserData/{userId}/Gold");
        Assert.Equal(HttpStatusCode.OK, gold.StatusCode);
        Assert.Equal("""{"exists":true,"value":7}""", await gold.Content.ReadAsStringAsync());
        Assert.True(File.Exists(BackendDatabase.BackupPathOf(_server.StoreFile)));
    }
}
