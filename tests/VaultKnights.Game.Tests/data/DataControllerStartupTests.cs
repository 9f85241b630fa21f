/*
 * Checks the start-up sequence of DataController against an embedded cloud. CheckServicesAndLoad
 * comes first: it checks the services and the required version, then follows the sign-in path kept
 * in the preferences or shows the sign-in choices. UserCheckAndLoad signs in and looks for a
 * profile; a new user gives a nickname, and OnlyFirstSaveData then stores the profile and lets
 * loading finish. The tests read the outcome from the screen calls, the log, the preferences and
 * the store.
 */
using System.Text.Json.Nodes;
using VaultKnights.Backend.Store;
using VaultKnights.Game.Data;
using VaultKnights.Game.Platform;
using VaultKnights.Services.Local;

namespace VaultKnights.Game.Tests.Data;

public sealed class DataControllerStartupTests : IDisposable
{
    /// <summary>
    /// One world per test, as xUnit makes a new instance each time. Phones made by NewDevice share
    /// its preferences and session, so a second one acts as a restart.
    /// </summary>
    private readonly CloudHarness _world = new();

    public void Dispose() => _world.Dispose();

    private int IndexOf(PlayerDevice phone, string line) => phone.Log.Texts.ToList().IndexOf(line);

    [Fact]
    public void AFirstStartAsGuestGoesThroughTheNicknameToLoaded()
    {
        var phone = _world.NewDevice();
        // Left over from an earlier user of the phone: signing in as a new guest has to clear both
        // settings, which is checked below.
        phone.Device.Preferences.SetInt("RecentChar", 5);
        phone.Device.Preferences.SetString("Language", "Kor");

        phone.Do(phone.Controller.CheckServicesAndLoad);
        phone.Settle();
        // No sign-in path is stored yet, so the sequence stops at the choices and waits for a
        // button.
        Assert.Equal(["ShowLoginBtn"], phone.Screen.Shown);

        phone.Do(() => phone.Controller.UserCheckAndLoad());
        Assert.True(phone.RunUntil(() => phone.Screen.Shown.Contains("ShowInputField")));
        var prefs = phone.Device.Preferences;
        // Path 1 is the guest path. It is remembered at sign-in, before a profile exists, so a
        // restart does not ask again.
        Assert.Equal(1, prefs.GetInt(DataController.LogInCheckKey));
        Assert.False(prefs.HasKey("RecentChar"));
        Assert.False(prefs.HasKey("Language"));
        // The session belongs in the session store, and no token may be left in the preferences.
        Assert.NotNull(_world.Session.Load(phone.Log));
        Assert.False(prefs.HasKey(LocalAuthClient.TokenPreference));
        // Nothing is stored until the nickname is given, so a player who quits here leaves no
        // half-made profile.
        Assert.Equal("absent", _world.StoredJson(phone.UserNode));
        // Two seconds without input show that loading really waits for the nickname.
        phone.Clock.RunFor(2);
        Assert.False(phone.Load.IsDataLoad);

        // The nickname has to be in memory before OnlyFirstSaveData, which writes the profile as
        // it stands there.
        phone.Data.User_Data.UserName = "용감한기사";
        phone.Do(phone.Controller.OnlyFirstSaveData);
        Assert.True(phone.RunUntil(() => phone.Load.IsDataLoad));

        var startMs = CloudHarness.Start.ToUnixTimeMilliseconds();
        // The cloud's time is fixed and does not follow the phone's virtual clock, so the stored
        // time is exactly Start although the phone has run for seconds.
        Assert.Equal(startMs, phone.Data.User_Data.Time);
        // The running time has already moved on by one second when loading is reported as done.
        Assert.Equal(CloudHarness.Start.UtcDateTime, phone.Data.CurrentTime.AddSeconds(-1));
        Assert.Equal("\"용감한기사\"", _world.StoredJson($"{phone.UserNode}/UserName"));
        Assert.Equal(startMs.ToString(), _world.StoredJson($"{phone.UserNode}/Time"));
        Assert.Equal("[30,0,0]", _world.StoredJson($"{phone.UserNode}/Keys"));
        Assert.True(IndexOf(phone, "User Not Exists, Create New UserData") < IndexOf(phone, "First Save End"));
        Assert.Contains("GameData Load Success", phone.Log.Texts);
        Assert.Contains(phone.Log.Texts, t => t.StartsWith("User signed in successfully:  (") && t.EndsWith($"({phone.Controller.UserId})"));
        Assert.Empty(phone.Errors);
    }

    [Fact]
    public void AReturningGuestIsLoadedWithoutAnyInput()
    {
        var first = _world.NewDevice().FirstStartAsGuest("돌아온기사");
        var firstId = first.Controller.UserId;
        // A day later, so that the time loaded below cannot be the one kept from the first start.
        _world.Time.Now = CloudHarness.Start.AddDays(1);

        var again = _world.NewDevice("phone again");
        again.Do(again.Controller.CheckServicesAndLoad);
        Assert.True(again.RunUntil(() => again.Load.IsDataLoad));

        // Neither the sign-in choices nor the nickname field may appear: the stored path and
        // session are enough.
        Assert.Equal(["ShowLoadingText"], again.Screen.Shown);
        Assert.Equal(firstId, again.Controller.UserId);
        Assert.Equal("돌아온기사", again.Data.User_Data.UserName);
        Assert.Equal(CloudHarness.Start.AddDays(1).ToUnixTimeMilliseconds(), again.Data.User_Data.Time);
        Assert.DoesNotContain("User Not Exists, Create New UserData", again.Log.Texts);
        Assert.Empty(again.Errors);
    }

    [Theory]
    [InlineData("1.0.1")]
    [InlineData("1.1")]
    [InlineData("2.0.0")]
    public void ANewerRequiredVersionStopsBeforeTheProfileIsRead(string version)
    {
        // Set before the phone starts, since the version is read from the game data during
        // start-up. This build is 1.0.0, and 1.1 shows that a code with two parts is compared as
        // well.
        _world.Cloud.Store.Set(TreePath.Parse("AdminData/GameData/VersionCode"), JsonValue.Create(version));
        var phone = _world.NewDevice();
        // With the guest path stored, the sequence would go on by itself if the version did not
        // stop it.
        phone.Device.Preferences.SetInt(DataController.LogInCheckKey, 1);

        phone.Do(phone.Controller.CheckServicesAndLoad);
        phone.Clock.RunFor(2);

        Assert.True(phone.Screen.IsOldVersion);
        Assert.Contains("스토어로!", phone.Log.Texts);
        Assert.Equal("GameData Load End", phone.Log.Texts.Last());
        // This looks for a whole line, so the line "GameData Load End" does not count as "Load
        // End", which would mean that the profile had been read.
        Assert.DoesNotContain("Load End", phone.Log.Texts);
        Assert.False(phone.Load.IsDataLoad);
    }

    /// <summary>
    /// Parts are compared as numbers from the left: 0.10.9 is older than 1.0.0 because 0 is below
    /// 1, whatever follows. A code that cannot be read, even 1.0.0-beta, must not lock players out,
    /// so it is logged and start-up goes on.
    /// </summary>
    [Theory]
    [InlineData("1.0.0", null)]
    [InlineData("1.0", null)]
    [InlineData("0.9.0", null)]
    [InlineData("0.10.9", null)]
    [InlineData("?", "The game data's VersionCode \"?\" is no version; this build (1.0.0) is taken as current")]
    [InlineData("", "The game data's VersionCode \"\" is no version; this build (1.0.0) is taken as current")]
    [InlineData("1.0.0-beta", "The game data's VersionCode \"1.0.0-beta\" is no version; this build (1.0.0) is taken as current")]
    public void ThisBuildOrAnEarlierOneRequiredGoesOnAndAnUnreadableCodeIsLogged(string version, string? warning)
    {
        _world.Cloud.Store.Set(TreePath.Parse("AdminData/GameData/VersionCode"), JsonValue.Create(version));
        var phone = _world.NewDevice();
        phone.Device.Preferences.SetInt(DataController.LogInCheckKey, 1);

        phone.Do(phone.Controller.CheckServicesAndLoad);
        // The nickname field comes after the version check and the sign-in, so reaching it proves
        // that the version let the phone pass.
        Assert.True(phone.RunUntil(() => phone.Screen.Shown.Contains("ShowInputField")), string.Join("\n", phone.Log.Texts));

        Assert.False(phone.Screen.IsOldVersion);
        Assert.DoesNotContain("스토어로!", phone.Log.Texts);
        // A null warning marks the readable codes, for which there is no line to look for.
        if (warning != null) Assert.Contains(warning, phone.Log.Texts);
    }

    /// <summary>
    /// The valid paths in these tests are 1 for guest, 2 for Google and 3 for Apple; 7 and -1 lie
    /// on either side of them.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void AnUnknownSignInPathShowsTheSignInChoices(int path)
    {
        var phone = _world.NewDevice();
        phone.Device.Preferences.SetInt(DataController.LogInCheckKey, path);
        phone.Do(phone.Controller.CheckServicesAndLoad);
        phone.Settle();
        Assert.Equal(["ShowLoginBtn"], phone.Screen.Shown);
        Assert.Contains($"LogInCheck holds {path}, which is no sign-in path; the sign-in choices are shown", phone.Log.Texts);

        // The guest button goes on from there and puts a path that exists in its place.
        phone.Do(() => phone.Controller.UserCheckAndLoad());
        Assert.True(phone.RunUntil(() => phone.Screen.Shown.Contains("ShowInputField")));
        // The bad value is replaced, or the next start would end at the choices again.
        Assert.Equal(1, phone.Device.Preferences.GetInt(DataController.LogInCheckKey));
    }

    [Fact]
    public void ATemplateWithSixKnightsIsStretchedToEightBeforeTheFirstSave()
    {
        // Six records where the game expects eight, put into the template that new profiles are
        // made from.
        var six = new JsonArray(Enumerable.Range(0, 6).Select(i => (JsonNode)new JsonObject { ["K_Level"] = i == 0 ? 1 : 0, ["K_Piece"] = 0, ["K_Rating"] = 0 }).ToArray());
        _world.Cloud.Store.Set(TreePath.Parse("AdminData/DefaultUserData/Knights"), six);

        var phone = _world.NewDevice().FirstStartAsGuest();

        // The store holds eight, so the resizing took place before the first save and not just in
        // memory afterwards.
        Assert.Equal(8, _world.Stored($"{phone.UserNode}/Knights")!.AsArray().Count);
        Assert.Contains("UserData.Knights has 6 records; resized to 8", phone.Log.Texts);
    }

    [Fact]
    public void AStoredProfileWithGapsAndStrangersIsRepairedInMemoryAndNotOverwritten()
    {
        var phone = _world.NewDevice().FirstStartAsGuest();
        var node = phone.UserNode;
        // Three kinds of damage: a list that is too short, a missing knight record and a field the
        // game does not know.
        _world.Cloud.Store.Set(TreePath.Parse($"{node}/Items"), new JsonArray(1, 2));
        _world.Cloud.Store.Set(TreePath.Parse($"{node}/Knights/3"), null);
        _world.Cloud.Store.Set(TreePath.Parse($"{node}/Nickname2"), "old field");

        var again = _world.NewDevice("again");
        again.Do(again.Controller.CheckServicesAndLoad);
        Assert.True(again.RunUntil(() => again.Load.IsDataLoad));

        // The stored values keep their places and the missing ones are filled with 0.
        Assert.Equal([1, 2, 0, 0], again.Data.User_Data.Items);
        Assert.NotNull(again.Data.User_Data.Knights[3]);
        Assert.Contains("UserData.Nickname2 is not a known member; ignored", again.Log.Texts);
        // Loading repairs the copy in memory and must not write it back: the store keeps the short
        // list and the unknown field.
        Assert.Equal("[1,2]", _world.StoredJson($"{node}/Items"));
        Assert.Equal("\"old field\"", _world.StoredJson($"{node}/Nickname2"));
    }

    [Fact]
    public void AProfileThatIsNoRecordStopsStartUpAndIsKept()
    {
        var phone = _world.NewDevice().FirstStartAsGuest();
        // A bare number stands where the profile should be, so there is something stored but no
        // record to read.
        _world.Cloud.Store.Set(TreePath.Parse(phone.UserNode), JsonValue.Create(42));

        var again = _world.NewDevice("again");
        again.Do(again.Controller.CheckServicesAndLoad);
        again.Clock.RunFor(2);

        Assert.False(again.Load.IsDataLoad);
        // Asking for a nickname would treat the player as new, and the first save would then
        // replace what is stored. Stopping with an error keeps it.
        Assert.DoesNotContain("ShowInputField", again.Screen.Shown);
        Assert.Contains(again.Errors, e => e.StartsWith("The stored profile cannot be read"));
        Assert.Equal("42", _world.StoredJson(phone.UserNode));
    }

    [Fact]
    public void UnreachableServicesStopAtTheFirstStep()
    {
        var phone = _world.NewDevice();
        ((LocalDatabaseClient)_world.Cloud.Attach(phone.Device).Database).Close();
        phone.Do(phone.Controller.CheckServicesAndLoad);
        phone.Clock.RunFor(1);

        // The service check comes before anything is shown, so a failure there leaves the screen
        // without sign-in choices or loading text.
        Assert.Empty(phone.Screen.Shown);
        Assert.Contains(phone.Errors, e => e.StartsWith("The cloud services are not available"));
    }

    [Fact]
    public void ACancelledAnonymousSignInStopsWithItsLogLine()
    {
        var phone = _world.NewDevice();
        phone.Device.Preferences.SetInt(DataController.LogInCheckKey, 1);
        // Closing the sign-in client cancels the anonymous sign-in that the stored guest path
        // starts.
        phone.Auth.Close();

        phone.Do(phone.Controller.CheckServicesAndLoad);
        phone.Clock.RunFor(1);

        Assert.Equal(["SignInAnonymouslyAsync was canceled."], phone.Errors);
        // No user id may remain after a cancelled sign-in, as later paths in the store are built
        // from it.
        Assert.Null(phone.Controller.UserId);
    }

    [Theory]
    [InlineData(2, "Google sign-in is not available on this device; back to the sign-in choices")]
    [InlineData(3, "Apple sign-in is not available on this device; back to the sign-in choices")]
    public void ProviderPathsNeedTheirSignIn(int path, string error)
    {
        // This phone has no provider sign-in registered, so paths 2 and 3 cannot go on.
        var phone = _world.NewDevice();
        phone.Device.Preferences.SetInt(DataController.LogInCheckKey, path);
        phone.Do(phone.Controller.CheckServicesAndLoad);
        phone.Clock.RunFor(1);
        Assert.Equal([error], phone.Errors);
        // The screen is told as well as the log, because the player has to choose another way to
        // sign in.
        Assert.Equal([nameof(StartFailure.SignIn)], phone.Screen.Failures);
    }

    [Fact]
    public void AProviderSignInHandsItsAccountBackToTheSequence()
    {
        var phone = _world.NewDevice();
        phone.Device.Preferences.SetInt(DataController.LogInCheckKey, 2);
        // Registered after the phone is made but before the check runs, which is when path 2 looks
        // for it.
        var google = new ResumingSignIn(phone);
        phone.Device.Register<IGoogleSignIn>(google);

        phone.Do(phone.Controller.CheckServicesAndLoad);
        Assert.True(phone.RunUntil(() => phone.Screen.Shown.Contains("ShowInputField")));
        // The nickname field alone could also be reached as a guest; this shows that the provider
        // was really asked.
        Assert.True(google.Resumed);
    }

    [Fact]
    public void TheGuestButtonBeforeTheServiceCheckIsRefused()
    {
        var phone = _world.NewDevice();
        // CheckServicesAndLoad is left out here. The sign-in relies on it having run, so the call
        // is refused with an error.
        phone.Do(() => phone.Controller.UserCheckAndLoad());
        phone.Clock.RunFor(1);
        Assert.Equal(["UserCheckAndLoad ignored: the cloud services have not been checked yet"], phone.Errors);
    }

    [Fact]
    public void TheFirstSaveIsWrittenOnlyOnce()
    {
        var phone = _world.NewDevice().FirstStartAsGuest();
        // The first start has already used up the waiting profile, so a second call, such as a
        // double tap, is ignored with a log line and cannot write the profile again.
        phone.Do(phone.Controller.OnlyFirstSaveData);
        Assert.Contains("OnlyFirstSaveData ignored: no new profile is waiting for its first save", phone.Log.Texts);
    }

    /// <summary>Stands in for a provider's silent sign-in: signs in and hands the id over, as the real flow will.</summary>
    private sealed class ResumingSignIn(PlayerDevice phone) : IGoogleSignIn
    {
        public bool Resumed { get; private set; }

        public void ResumeSignIn()
        {
            Resumed = true;
            // The id is handed over because the sign-in is already done. Called without one, as by
            // the guest button, the same method signs in as a guest and stores path 1.
            phone.Auth.SignInAnonymously().OnComplete(r => phone.Controller.UserCheckAndLoad(r.Result!.UserId));
        }
    }
}
