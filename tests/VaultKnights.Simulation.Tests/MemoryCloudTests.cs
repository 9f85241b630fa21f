/*
 * Checks the in-memory cloud that simulated phones sign in to and store profiles in: what a guest
 * may read and write, what is refused, and that a refused write leaves the data as it was. Phone
 * attaches a new device to the cloud of the test, and Done runs that device one frame so that its
 * request completes. Requests therefore have to be finished one at a time, in the order the test
 * needs their effects.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Platform;
using VaultKnights.Protocol.Accounts;

namespace VaultKnights.Simulation.Tests;

public class MemoryCloudTests
{
    /// <summary>
    /// Phones made within one test share this cloud, so one can look at what another did. xUnit
    /// makes a new instance for each test case, so no data carries over.
    /// </summary>
    private readonly MemoryCloud _cloud = new();

    private (Device Device, IAuthService Auth, ICloudDatabase Db) Phone()
    {
        var device = new Device("phone");
        _cloud.Attach(device);
        return (device, device.GetService<IAuthService>()!, device.GetService<ICloudDatabase>()!);
    }

    /// <summary>Runs the phone's next frame, where the completions arrive, and gives the request back.</summary>
    private static T Done<T>(Device device, T request) where T : CloudRequest
    {
        // A request must still be open here, so it can pass through Done once, with no frame of
        // its device run since it was made.
        Assert.False(request.IsComplete);
        device.Step(VirtualClock.FrameSeconds);
        Assert.True(request.IsComplete);
        return request;
    }

    [Fact]
    public void A_guest_reads_the_builds_game_data_and_writes_and_reads_back_its_own_profile()
    {
        var (device, auth, db) = Phone();
        var user = Done(device, auth.SignInAnonymously()).Result!;
        var own = $"UserData/{user.UserId}";

        Assert.Equal(user, auth.CurrentUser);
        Assert.Equal(28, user.UserId.Length);
        var game = Done(device, db.Read("AdminData/GameData")).Result!;
        Assert.Equal("1.0.0", game.Value!["VersionCode"]!.GetValue<string>());
        Assert.False(Done(device, db.Read(own)).Result!.Exists);

        Assert.True(Done(device, db.SetRawJson(own, """{"Rating":0,"Knights":[{"K_Level":1},{"K_Level":0}],"Items":[2,2]}""")).IsSucceeded);
        // Keys are paths below the profile, and a number in a path picks an array element:
        // Knights/1/K_Level changes the second knight's 0 to 5 and leaves the first alone.
        Assert.True(Done(device, db.Update(own, new Dictionary<string, object> { ["Knights/1/K_Level"] = 5, ["Rating"] = 1200, ["Items/3"] = 1 })).IsSucceeded);
        Assert.True(Done(device, db.SetValue($"{own}/Time", CloudValue.ServerTimestamp)).IsSucceeded);
        // Setting null removes the node, so the later read finds no Items key although the update
        // had just written to it.
        Assert.True(Done(device, db.SetValue($"{own}/Items", null)).IsSucceeded);

        var profile = Done(device, db.Read(own)).Result!.Value!.AsObject();
        Assert.Equal("""{"K_Level":5}""", profile["Knights"]![1]!.ToJsonString());
        Assert.Equal(1200, profile["Rating"]!.GetValue<int>());
        Assert.False(profile.ContainsKey("Items"));
        // The timestamp placeholder must have been replaced by a time in Unix milliseconds; the
        // range allows one minute back from now.
        Assert.InRange(profile["Time"]!.GetValue<long>(), DateTimeOffset.UtcNow.AddMinutes(-1).ToUnixTimeMilliseconds(), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        // What a reader gets is its own copy.
        profile["Rating"] = 1;
        Assert.Equal(1200, Done(device, db.Read($"{own}/Rating")).Result!.Value!.GetValue<int>());
    }

    public static TheoryData<string, bool> Refusals => new()
    {
        // what the phone tries, signed in or not
        { "read another's profile", true },
        { "write the operators' data", true },
        { "write the profile list", true },
        { "read its profile before signing in", false },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void What_the_access_rule_refuses_fails_and_changes_nothing(string what, bool signedIn)
    {
        var (other, otherAuth, _) = Phone();
        var otherId = Done(other, otherAuth.SignInAnonymously()).Result!.UserId;
        var (device, auth, db) = Phone();
        var own = signedIn ? Done(device, auth.SignInAnonymously()).Result!.UserId : "nobody";

        // The last arm serves the case that is not signed in, where the path ends in the made-up
        // id "nobody".
        CloudRequest request = what switch
        {
            "read another's profile" => db.Read($"UserData/{otherId}"),
            "write the operators' data" => db.SetValue("AdminData/GameData/DefaultPower", 99),
            "write the profile list" => db.SetRawJson("UserData", "{}"),
            _ => db.Read($"UserData/{own}"),
        };

        Assert.True(Done(device, request).IsFaulted);
        Assert.StartsWith("Permission denied", request.Error);
        // The default power is still 4, not the 99 one case tried to write. The other phone reads
        // it because it is signed in for each case.
        Assert.Equal(4, Done(other, other.GetService<ICloudDatabase>()!.Read("AdminData/GameData/DefaultPower")).Result!.Value!.GetValue<int>());
    }

    [Fact]
    public void An_update_with_one_refused_path_writes_none_of_them()
    {
        var (device, auth, db) = Phone();
        var own = $"UserData/{Done(device, auth.SignInAnonymously()).Result!.UserId}";

        // The rating path belongs to the guest and could be written by itself; the operators' path
        // next to it must make the whole update fail, so the rating does not exist afterwards.
        var request = Done(device, db.Update("", new Dictionary<string, object> { [$"{own}/Rating"] = 5, ["AdminData/GameData/DefaultPower"] = 9 }));

        Assert.True(request.IsFaulted);
        Assert.False(Done(device, db.Read($"{own}/Rating")).Result!.Exists);
    }

    [Fact]
    public void Provider_sign_in_is_not_set_up_for_a_simulated_phone()
    {
        var (device, auth, _) = Phone();

        var request = Done(device, auth.SignInWithCredential(new ProviderCredential("google.com", "token", "nonce")));

        Assert.True(request.IsFaulted);
        Assert.Null(auth.CurrentUser);
    }
}
