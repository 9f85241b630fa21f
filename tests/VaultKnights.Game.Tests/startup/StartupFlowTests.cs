/*
 * Plays the start of the game from the splash to the tutorial or lobby, along with the ways it can
 * be held up: a refused name, a failed save or read, an old version, a room service that is down.
 * Tests drive a StartupPhone by taps and keys and look at the screen, the device's preferences and
 * the cloud store. Phones made on one CloudHarness share its preferences and cloud, so a second
 * phone is the same player starting again. Time is the virtual clock's, so waits are counted in
 * game seconds.
 */
using System.Text.Json.Nodes;
using VaultKnights.Backend.Store;
using VaultKnights.Game.Data;
using VaultKnights.Game.Online;
using VaultKnights.Game.Scenes;
using VaultKnights.Game.Startup;
using VaultKnights.Game.Tests.Data;

namespace VaultKnights.Game.Tests.Startup;

public sealed class StartupFlowTests
{
    [Fact]
    public void FirstStartGoesFromTheSplashThroughGuestAndNicknameToTheStoredProfileAndTheTutorial()
    {
        using var world = new CloudHarness();
        var phone = new StartupPhone(world);
        // LoadScene only asks for the splash; one frame later it is the active scene.
        phone.Clock.Step();
        Assert.Equal(GameScenes.Splash, phone.Scene);
        Assert.True(phone.RunUntil(() => phone.IsShown("GuestButton")), phone.LogText);
        Assert.Equal(GameScenes.Loading, phone.Scene);
        Assert.False(phone.IsShown("GoogleButton")); // no Google settings in this build
        Assert.False(phone.IsShown("AppleButton"));

        phone.FirstStartAsGuest("기사 Kim");
        phone.RunToScene(GameScenes.Tutorial);

        var id = phone.Device.Get<DataController>()!.UserId;
        // The space was rewritten to an underscore by the field, and the inner quotes are there
        // because the store is read as JSON text.
        Assert.Equal("\"기사_Kim\"", world.StoredJson($"UserData/{id}/UserName"));
        Assert.Equal(1, phone.Device.Preferences.GetInt(DataController.LogInCheckKey, 0));
        // The object that carried the scene change must not outlive it among the root objects.
        Assert.DoesNotContain(phone.Device.RootObjects, o => o.Name == nameof(AsyncSceneTransfer));
    }

    /// <summary>
    /// The first phone makes the account, the test then edits the stored tutorial step, and a
    /// second phone starts on the same world with no taps. Step 1 leads to the lobby and step 0 to
    /// the tutorial.
    /// </summary>
    [Theory]
    [InlineData(1, GameScenes.Lobby)]
    [InlineData(0, GameScenes.Tutorial)]
    public void ReturningPlayerGoesOnWithoutInputByTheTutorialStep(int tutorialNum, string expected)
    {
        using var world = new CloudHarness();
        var first = new StartupPhone(world).FirstStartAsGuest("returner");
        first.RunToScene(GameScenes.Tutorial);
        var id = first.Device.Get<DataController>()!.UserId;
        // Written straight to the store before the second phone exists, so its start reads the new
        // value.
        world.Cloud.Store.Set(TreePath.Parse($"UserData/{id}/TutorialNum"), JsonValue.Create(tutorialNum));

        var again = new StartupPhone(world);
        again.RunToScene(expected);
        Assert.Equal(id, again.Device.Get<DataController>()!.UserId);
        Assert.Equal("returner", again.Data.User_Data.UserName);
    }

    [Fact]
    public void WhatStartUpMendedIsSaidUnderTheTitleAndTheLoadingScreenStaysLongEnoughToReadIt()
    {
        using var world = new CloudHarness();
        new StartupPhone(world).FirstStartAsGuest("reader").RunToScene(GameScenes.Tutorial);

        // The notice is added before the splash is even loaded, so it has to be kept on the device
        // until the loading screen can show it.
        var phone = new StartupPhone(world, p => StartupNotices.Of(p.Device).Add(TextName.StoreRestored));
        Assert.True(phone.RunUntil(() => phone.Device.Get<LoadManager>()?.IsDataLoad == true && phone.Rooms.IsConnectedAndReady), phone.LogText);
        // Data and rooms are both ready from here on, so the time still spent on this screen is
        // the hold for reading the notice.
        var ready = phone.Clock.Elapsed;
        Assert.True(phone.IsShown("StartupNotice0"));
        Assert.False(phone.IsShown("StartupNotice1"));
        Assert.Equal(phone.Device.Get<TextManager>()!.GetText(TextName.StoreRestored), phone.Screen!.noticeTexts[0].Value);

        // A notice that comes later (the session made again during sign-in) takes the next line.
        using (phone.Device.Enter()) StartupNotices.Of(phone.Device).Add(TextName.SessionRecovered);
        Assert.True(phone.IsShown("StartupNotice1"));
        phone.RunToScene(GameScenes.Tutorial);
        // The lower bound proves the hold is kept, and the upper one that the later notice does
        // not start a whole new hold.
        Assert.InRange(phone.Clock.Elapsed - ready, LoadManager.NoticeHoldSeconds, LoadManager.NoticeHoldSeconds + 1);
    }

    [Fact]
    public void DataLoadedBeforeTheRoomServiceWaitsForItAndConnectingIsRetriedEverySecond()
    {
        using var world = new CloudHarness();
        new StartupPhone(world).FirstStartAsGuest("waiter").RunToScene(GameScenes.Tutorial);

        // Rooms are shut before the start, so no connection can succeed until the test opens them.
        var phone = new StartupPhone(world, p => p.Rooms.Down = true);
        Assert.True(phone.RunUntil(() => phone.Device.Get<LoadManager>()?.IsDataLoad == true), phone.LogText);
        var calls = phone.Rooms.ConnectCalls;
        phone.Clock.RunFor(3);
        Assert.Equal(GameScenes.Loading, phone.Scene);
        // One try a second makes about three in this time; the range allows for where in the
        // second the count began.
        Assert.InRange(phone.Rooms.ConnectCalls - calls, 2, 4);
        Assert.False(phone.IsShown("ConnectText"));

        // Together with the three seconds above, this is surely past the moment the connecting
        // text is due.
        phone.Clock.RunFor(LoadManager.ConnectNoticeSeconds);
        Assert.True(phone.IsShown("ConnectText"));

        phone.Rooms.Down = false;
        phone.RunToScene(GameScenes.Tutorial);
    }

    [Fact]
    public void ReturningToLoadingTwiceKeepsOneOfEachPersistentManagerAndRunsTheSequenceAgain()
    {
        using var world = new CloudHarness();
        var phone = new StartupPhone(world).FirstStartAsGuest("again");
        phone.RunToScene(GameScenes.Tutorial);
        // Two rounds, because a manager that is doubled or left stale by a return may only show on
        // the next one.
        for (var visit = 0; visit < 2; visit++)
        {
            phone.Device.Get<NetworkManager>()!.Reconection();
            phone.RunToScene(GameScenes.Loading);
            // The flag must be down again on arrival; if it stayed set from the last visit, the
            // sequence would not be shown to run anew.
            Assert.False(phone.Device.Get<LoadManager>()!.IsDataLoad);
            phone.RunToScene(GameScenes.Tutorial);
        }
        Assert.Single(phone.Device.FindAll<NetworkManager>());
        Assert.Single(phone.Device.FindAll<DataController>());
        Assert.Single(phone.Device.FindAll<SigninManager>());
        Assert.Single(phone.Device.FindAll<AppleSigninManager>());
        Assert.Single(phone.Device.FindAll<TextManager>());
    }

    [Fact]
    public void TheLoadingTextStepsEvery0_4SecondsInOneLoopAndTheUpdatePopupComesFromItsSecondEntry()
    {
        using var world = new CloudHarness();
        // Set before the phone starts, so the version check finds a version the app does not
        // match.
        world.Cloud.Store.Set(TreePath.Parse("AdminData/GameData/VersionCode"), JsonValue.Create("2.0.0"));
        var phone = new StartupPhone(world);
        phone.Tap("GuestButton");
        var screen = phone.Screen!;
        Assert.True(phone.RunUntil(() => screen.IsOldVersion), phone.LogText);
        // Both the guest button and a later call start the text; it must still step once per 0.4 s.
        screen.ShowLoadingText();
        // One sample is taken per text period. A second loop running beside the first would move
        // the text two steps between samples and break the expected order.
        var seen = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            seen.Add(screen.loadingText.Value);
            phone.Clock.RunFor(LoadUIManager.LoadTextSeconds);
        }
        // The text may be at any of its three steps when sampling begins. If the first sample is
        // entry 2, the expected indexes are 2, 0, 1, 2, 0, 1.
        var start = LoadUIManager._loadText.ToList().IndexOf(seen[0]);
        Assert.Equal(Enumerable.Range(start, 6).Select(k => LoadUIManager._loadText[k % 3]), seen);
        Assert.True(phone.IsShown("UpdatePopup"));
        // An old version must stop the start before its end, so the closing log line may not
        // appear.
        Assert.DoesNotContain(phone.Device.Log.Texts, t => t == "Load End");

        phone.Tap("DownLoadButton");
        Assert.True(phone.Device.QuitRequested);
    }

    [Fact]
    public void ARefusedNicknameKeepsThePanelAndEnterPressesOk()
    {
        using var world = new CloudHarness();
        var phone = new StartupPhone(world);
        phone.Tap("GuestButton");
        phone.Tap("NickNameField");
        phone.Type("A");
        phone.Tap("OkButton");
        Assert.True(phone.IsShown("NickNamePanel"));
        Assert.Equal(phone.Device.Get<TextManager>()!.GetText("NickNameNotice"), phone.Screen!.nickStateText.Value);
        Assert.True(phone.IsShown("GuestNotice"));

        phone.Tap("NickNameField");
        phone.Type("가나");
        phone.Press(VaultKnights.Engine.Input.Key.Enter);
        Assert.False(phone.IsShown("NickNamePanel"));
        phone.RunToScene(GameScenes.Tutorial);
        // The refused "A" stays in the field and the later typing is added to it, which makes the
        // name three characters long.
        Assert.Equal("A가나", phone.Data.User_Data.UserName);
    }

    [Fact]
    public void TheKeyboardWatchRaisesThePanelWhileTheFieldIsEditedAndLowersItAfter()
    {
        using var world = new CloudHarness();
        var phone = new StartupPhone(world);
        phone.Tap("GuestButton");
        var panel = phone.Screen!.nickNamePanel;
        phone.Tap("NickNameField");
        // Half a second gives the watch time to notice the change of focus and move the panel.
        phone.Clock.RunFor(0.5);
        Assert.Equal(LoadUIManager.RaisedPanelPosition, panel.AnchoredPosition);
        phone.Tap("GuestNotice"); // a touch beside the field ends the editing
        phone.Clock.RunFor(0.5);
        Assert.Equal(System.Numerics.Vector2.Zero, panel.AnchoredPosition);
    }

    [Fact]
    public void AFailedFirstSaveBringsTheNicknamePanelBackWithTheNameKept()
    {
        using var world = new CloudHarness();
        var phone = new StartupPhone(world);
        phone.Tap("GuestButton");
        Assert.True(phone.RunUntil(() => phone.IsShown("NickNamePanel")));
        // Closed only once the panel is up, so the reads before it succeed and the save after OK
        // is what fails.
        world.Cloud.Database.Dispose(); // the store goes away under the game
        phone.Tap("NickNameField");
        phone.Type("keeper");
        phone.Tap("OkButton");
        Assert.True(phone.RunUntil(() => phone.IsShown("NickNamePanel")), phone.LogText);
        Assert.Equal("keeper", phone.Screen!.nickInputField.Text);
        Assert.Equal(phone.Device.Get<TextManager>()!.GetText("SaveFailed"), phone.Screen.nickStateText.Value);
        // The sign-in itself succeeded, so its mark stays set although the profile was not saved.
        Assert.Equal(1, phone.Device.Preferences.GetInt(DataController.LogInCheckKey, 0));
    }
}

/// <summary>
/// Covers the failure panel apart from the normal flow: one read fails, the player taps retry, and
/// the start goes on to the nickname.
/// </summary>
public sealed class StartupFailureScreenTests
{
    [Fact]
    public void AFailedReadShowsRetryAndTheButtonRunsTheStepAgain()
    {
        using var world = new CloudHarness();
        // The wrapper replaces the database service before the first scene loads, so the start
        // already works through it. With one failure for this path, the retry reads normally.
        var phone = new StartupPhone(world, p => p.Device.SetService<VaultKnights.Game.Platform.ICloudDatabase>(
            new FlakyReads(p.Device.RequireService<VaultKnights.Game.Platform.ICloudDatabase>(), p.Device, "AdminData/GameData", failures: 1)));
        phone.Tap("GuestButton");
        Assert.True(phone.RunUntil(() => phone.IsShown("FailurePanel")), phone.LogText);
        Assert.False(phone.IsShown("LoadingText"));
        Assert.Equal(phone.Device.Get<TextManager>()!.GetText("LoadFailed"), phone.Screen!.failureText.Value);

        phone.Tap("RetryButton");
        Assert.False(phone.IsShown("FailurePanel"));
        Assert.True(phone.RunUntil(() => phone.IsShown("NickNamePanel")), phone.LogText);
    }
}
