/*
 * Checks the local sign-in and database clients through simulated phones that share one store in
 * the harness. Requests return at once and finish when the phone's frames run, so a test issues
 * its calls, settles the phone, and only then looks at results or at the stored JSON. Most of the
 * cases concern what the store must refuse, and they check that a refused request leaves the data
 * as it was.
 */
using VaultKnights.Game.Platform;
using VaultKnights.Services.Local;

namespace VaultKnights.Game.Tests.Data;

public sealed class LocalCloudClientTests : IDisposable
{
    private readonly CloudHarness _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Settling comes before the result is read, because the sign-in completes only once frames
    /// run.
    /// </summary>
    private static (PlayerDevice Phone, AuthUser User) SignedIn(CloudHarness world)
    {
        var phone = world.NewDevice();
        var request = phone.Auth.SignInAnonymously();
        phone.Settle();
        Assert.True(request.IsSucceeded);
        return (phone, request.Result!);
    }

    [Fact]
    public void CompletionsArriveOnTheNextFrameNotDuringTheCall()
    {
        var (phone, user) = SignedIn(_world);
        var handled = new List<string>();
        var write = phone.Database.SetValue($"UserData/{user.UserId}/Gold", 5);
        write.OnComplete(r => handled.Add("write " + r.Status));
        // The read is issued in the same frame as the write and still gives 5, so requests take
        // effect in the order of the calls.
        var read = phone.Database.Read($"UserData/{user.UserId}/Gold");
        read.OnComplete(r => handled.Add("read " + r.Result!.GetRawJsonValue()));

        Assert.False(write.IsComplete);
        Assert.Empty(handled);
        phone.Clock.Step();
        Assert.Equal(["write Succeeded", "read 5"], handled);
    }

    /// <summary>
    /// A missing node is a successful answer with Exists false, which lets callers tell a new
    /// player from a failed read.
    /// </summary>
    [Fact]
    public void ANodeWithNothingStoredReadsAsNotExisting()
    {
        var (phone, user) = SignedIn(_world);
        var read = phone.Database.Read($"UserData/{user.UserId}");
        phone.Settle();
        Assert.True(read.IsSucceeded);
        Assert.False(read.Result!.Exists);
        Assert.Null(read.Result.GetRawJsonValue());
    }

    /// <summary>
    /// The rows try another account's node, the operators' data and the parent of all the profiles.
    /// </summary>
    [Theory]
    [InlineData("UserData/someone-else/Gold")]
    [InlineData("AdminData/GameData/VersionCode")]
    [InlineData("UserData")]
    public void WritesOutsideTheOwnNodeFailAndChangeNothing(string path)
    {
        var (phone, _) = SignedIn(_world);
        var before = _world.StoredJson(path);
        var write = phone.Database.SetValue(path, 999);
        // An update rooted at the empty path names its target in the child key, so this shows that
        // the rule is applied to each full path and not just to the root of the update.
        var update = phone.Database.Update("", new Dictionary<string, object> { [path] = 1 });
        phone.Settle();

        Assert.True(write.IsFaulted);
        Assert.True(update.IsFaulted);
        Assert.StartsWith("Permission denied", write.Error);
        Assert.Equal(before, _world.StoredJson(path));
    }

    [Fact]
    public void AnotherAccountsProfileCannotBeRead()
    {
        var (first, firstUser) = SignedIn(_world);
        first.Database.SetValue($"UserData/{firstUser.UserId}", new Dictionary<string, int> { ["Gold"] = 7 });
        first.Settle();
        // A device from NewDevice would pick up the first phone's saved session, as the restart
        // test shows, so a second account needs OtherPhone.
        var other = _world.OtherPhone();
        other.Auth.SignInAnonymously();
        other.Settle();

        var read = other.Database.Read($"UserData/{firstUser.UserId}");
        other.Settle();

        Assert.True(read.IsFaulted);
        Assert.Null(read.Result);
    }

    [Fact]
    public void WithoutASignInNothingIsReadable()
    {
        var phone = _world.NewDevice();
        var read = phone.Database.Read("AdminData/GameData");
        phone.Settle();
        Assert.True(read.IsFaulted);
        Assert.Contains("sign in", read.Error);
    }

    [Fact]
    public void TheSessionSurvivesARestartThroughASecretTokenNotTheAccountId()
    {
        var (_, user) = SignedIn(_world);
        var token = _world.Session.Load(new VaultKnights.Engine.Diagnostics.Log("test"))!;
        Assert.NotEqual(user.UserId, token);
        Assert.DoesNotContain(user.UserId, token);

        // A new device in the same world stands for a restart, and it has the user without any
        // sign-in call or frame.
        Assert.Equal(user, _world.NewDevice().Auth.CurrentUser);
    }

    [Fact]
    public void SigningOutEndsTheSessionButKeepsTheProfile()
    {
        var (phone, user) = SignedIn(_world);
        phone.Database.SetValue($"UserData/{user.UserId}/Gold", 3);
        phone.Settle();
        // The token is fetched before the sign-out so that the account lookup below can prove it
        // no longer opens the account.
        var token = _world.Session.Load(phone.Log)!;

        phone.Auth.SignOut();

        Assert.Null(phone.Auth.CurrentUser);
        Assert.Null(_world.NewDevice().Auth.CurrentUser);
        Assert.Null(_world.Cloud.Accounts.FindByToken(token));
        Assert.Equal("3", _world.StoredJson($"UserData/{user.UserId}/Gold"));
    }

    [Fact]
    public void RequestsToAClosedClientAreCancelled()
    {
        var (phone, user) = SignedIn(_world);
        // This client is built only to be closed; it works on the same device, tree and sign-in as
        // the phone's own.
        var client = new LocalDatabaseClient(phone.Device, _world.Cloud.Tree, phone.Auth);
        client.Close();
        phone.Auth.Close();

        var read = client.Read($"UserData/{user.UserId}");
        var signIn = phone.Auth.SignInAnonymously();
        phone.Settle();

        // Closed clients cancel their requests, a different outcome from the faults that refused
        // requests get.
        Assert.True(read.IsCanceled);
        Assert.True(signIn.IsCanceled);
    }

    [Fact]
    public void TheTimestampPlaceholderBecomesTheStoreClock()
    {
        var (phone, user) = SignedIn(_world);
        phone.Database.SetValue($"UserData/{user.UserId}/Time", CloudValue.ServerTimestamp);
        phone.Settle();
        // The placeholder is stored as a plain number of Unix milliseconds, taken from the store's
        // clock and not the device's.
        Assert.Equal(CloudHarness.Start.ToUnixTimeMilliseconds(), _world.Stored($"UserData/{user.UserId}/Time")!.GetValue<long>());
    }

    /// <summary>
    /// The first row spells one key in lower case and it is still read. A MaxDepth of 99 brings a
    /// warning and leaves the other two limits at their defaults of 16 and 2000. A section that is
    /// not an object counts like a missing one.
    /// </summary>
    [Theory]
    [InlineData("""{"CloudStore":{"ArrayIndexSlack":4,"maxnodesperaccount":500}}""", 4, 500, false)]
    [InlineData("""{"CloudStore":{"MaxDepth":99}}""", 16, 2000, true)]
    [InlineData("""{"CloudStore":"big"}""", 16, 2000, false)]
    [InlineData("""{}""", 16, 2000, false)]
    public void TheStoreLimitsComeFromTheSettingsFileWithTheDefaultsForWhatItLeavesOut(string json, int slack, int nodes, bool warned)
    {
        var path = Path.Combine(Path.GetTempPath(), "vk-settings-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        var warnings = new List<string>();
        try
        {
            // Loading the file and reading the limits report into the same list, so a warning from
            // either step is seen.
            var limits = LocalCloud.LimitsFrom(ServiceSettings.Load(path, warnings.Add), warnings.Add);
            Assert.Equal((slack, nodes), (limits.ArrayIndexSlack, limits.MaxNodesPerAccount));
            Assert.Equal(warned, warnings.Any(w => w.Contains("MaxDepth")));
        }
        finally { File.Delete(path); }
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void ValuesWithoutAJsonFormFailAsRequestsInsteadOfThrowingToTheCaller(double value)
    {
        var (phone, user) = SignedIn(_world);
        var set = phone.Database.SetValue($"UserData/{user.UserId}/Gold", value);
        // Dia is a valid number beside the bad Gold. The node must still be absent at the end, so
        // an update is stored whole or not at all.
        var update = phone.Database.Update($"UserData/{user.UserId}", new Dictionary<string, object> { ["Gold"] = value, ["Dia"] = 1 });
        var raw = phone.Database.SetRawJson($"UserData/{user.UserId}", """{"Gold":1,"Gold":2}""");
        phone.Settle();

        Assert.True(set.IsFaulted && update.IsFaulted && raw.IsFaulted);
        Assert.Contains("Duplicate property 'Gold'", raw.Error);
        Assert.Equal("absent", _world.StoredJson($"UserData/{user.UserId}"));
    }

    [Fact]
    public void AWritePastAStoreLimitFailsNamingTheLimit()
    {
        var (phone, user) = SignedIn(_world);
        phone.Database.SetValue($"UserData/{user.UserId}/Items", new[] { 1, 2, 3, 4 });
        // Index 20000000 lies far beyond the four stored items. The write has to fail, because
        // filling the gap would make a huge array.
        var jump = phone.Database.SetValue($"UserData/{user.UserId}/Items/20000000", 1);
        phone.Settle();

        Assert.True(jump.IsFaulted);
        Assert.Contains("ArrayIndexSlack", jump.Error);
        Assert.Equal("[1,2,3,4]", _world.StoredJson($"UserData/{user.UserId}/Items"));
    }
}
