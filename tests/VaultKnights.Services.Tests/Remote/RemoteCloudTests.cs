/*
 * Runs the game's auth and cloud services on a device attached to a TestServer and compares their
 * results with the server's own store. InitializeAsync starts the server, builds a device with its
 * preferences in memory and attaches a RemoteServer to it. Tests pass their requests through Done,
 * which waits for the network and then steps the device by a frame.
 */
using VaultKnights.Backend.Store;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Storage;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Platform;
using VaultKnights.Protocol.Profiles;
using VaultKnights.Services.Remote;
using VaultKnights.Testing;

namespace VaultKnights.Services.Tests.Remote;

/// <summary>The profile through the remote clients: what the game writes is what the server's store holds.</summary>
public sealed class RemoteCloudTests : IAsyncLifetime
{
    private TestServer _server = null!;
    private Device _device = null!;
    private RemoteServer _remote = null!;
    /// <summary>
    /// Handed to a second RemoteAuth as well, where it plays the part of what is kept from one
    /// start to the next.
    /// </summary>
    private readonly MemorySessionStore _session = new();

    public async Task InitializeAsync()
    {
        _server = await TestServer.StartAsync(new() { [TestServer.StoreOnly] = "false" });
        var log = new Log("phone");
        _device = new Device("phone", new Preferences(new MemoryPreferenceStore(), log), log);
        _remote = new RemoteServer(_server.Address);
        _remote.Attach(_device, _session);
    }

    public async Task DisposeAsync()
    {
        _remote.Dispose();
        await _server.DisposeAsync();
    }

    private IAuthService Auth => _device.RequireService<IAuthService>();
    private ICloudDatabase Cloud => _device.RequireService<ICloudDatabase>();
    private JsonTreeStore Store => _server.Services.GetRequiredService<JsonTreeStore>();

    /// <summary>Lets the request come back and its completion run on the device's frame.</summary>
    private T Done<T>(T request, RemoteServer? via = null) where T : CloudRequest
    {
        // The order matters: the answer has to be back before the step, as the completion runs in
        // the frame. A request made through another RemoteServer needs it as via, or the wait
        // would watch the wrong one.
        Assert.True((via ?? _remote).Activity.WhenIdle().Wait(TimeSpan.FromSeconds(10)));
        _device.Step(VirtualClock.FrameSeconds);
        Assert.True(request.IsComplete);
        return request;
    }

    [Fact]
    public void A_profile_saved_through_the_server_is_in_its_store_and_reads_back_the_same()
    {
        var user = Done(Auth.SignInAnonymously()).Result!;
        var profile = new UserData { UserName = "Knightly", Gold = 1234, Rating = 1100 };
        profile.Knights[3].K_Level = 2;
        var node = $"UserData/{user.UserId}";

        Assert.True(Done(Cloud.SetValue(node, profile)).IsSucceeded);
        Assert.True(Done(Cloud.SetValue($"{node}/Time", CloudValue.ServerTimestamp)).IsSucceeded);
        // Changes only the paths it names: Gold goes from 1234 to 1500 and K_Piece becomes 7,
        // while the rating of 1100 and level 2 from the first write must survive.
        Assert.True(Done(Cloud.Update(node, new Dictionary<string, object> { ["Gold"] = 1500, ["Knights/3/K_Piece"] = 7 })).IsSucceeded);

        Assert.Equal("Knightly", Store.Read(TreePath.Parse($"{node}/UserName"))!.GetValue<string>());
        Assert.Equal(1500, Store.Read(TreePath.Parse($"{node}/Gold"))!.GetValue<int>());
        Assert.Equal(7, Store.Read(TreePath.Parse($"{node}/Knights/3/K_Piece"))!.GetValue<int>());
        var stamped = Store.Read(TreePath.Parse($"{node}/Time"))!.GetValue<long>();
        // The server puts its own time in milliseconds in place of the marker, so the check allows
        // a span of a minute and not one value.
        Assert.InRange(stamped, DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeMilliseconds(), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());

        var read = Done(Cloud.Read(node)).Result!;
        var back = RecordJson.Read<UserData>(read.Value, nameof(UserData), [])!;
        Assert.Equal(("Knightly", 1500, 1100, 2, 7), (back.UserName, back.Gold, back.Rating, back.Knights[3].K_Level, back.Knights[3].K_Piece));
        // A path with nothing stored still gives a result, with Exists false.
        Assert.False(Done(Cloud.Read($"{node}/Nothing")).Result!.Exists);
    }

    [Fact]
    public void The_session_is_kept_in_the_session_store_and_comes_back_on_the_next_start_for_the_same_server_only()
    {
        var user = Done(Auth.SignInAnonymously()).Result!;
        // The same address and session store with a new client stand for the next start; the user
        // must be there without signing in again.
        using var again = new RemoteServer(_server.Address);
        var resumed = new RemoteAuth(_device, again, _session);
        Assert.Equal(user.UserId, resumed.CurrentUser?.UserId);
        Assert.True(Done(Cloud.Read($"UserData/{user.UserId}")).IsSucceeded);

        // Only the address differs here, so the kept session must not be offered to it.
        using var elsewhere = new RemoteServer(new Uri("http://127.0.0.1:1/"));
        Assert.Null(new RemoteAuth(_device, elsewhere, _session).CurrentUser);
    }

    [Fact]
    public void Refusals_and_an_unreachable_server_complete_as_failures_with_the_reason()
    {
        // Signed in first, so the refusal concerns the path and not a missing session.
        Done(Auth.SignInAnonymously());
        var refused = Done(Cloud.SetValue("AdminData/GameData", 1));
        Assert.True(refused.IsFaulted);
        Assert.Contains("Permission denied", refused.Error);

        // Two seconds stay well below the ten that Done waits, so the failure arrives in time.
        using var gone = new RemoteServer(new Uri("http://127.0.0.1:1/"), TimeSpan.FromSeconds(2));
        var cloud = new RemoteCloud(_device, gone);
        var request = Done(cloud.CheckAvailability(), gone);
        Assert.True(request.IsFaulted);
        Assert.Contains("could not be reached", request.Error);
    }
}
