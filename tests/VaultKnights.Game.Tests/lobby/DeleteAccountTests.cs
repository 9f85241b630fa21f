/*
 * Walks through deleting an account from the settings, first cancelling and then confirming, in
 * one lobby. The cancel must leave the stored profile, the account and the match history alone.
 * The confirmation must remove the profile and the account, have the history forgotten, clear the
 * preferences and load the loading scene, where a different user id takes over.
 */
using VaultKnights.Backend.Store;
using VaultKnights.Game.Data;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Records;
using VaultKnights.Game.Scenes;
using VaultKnights.Game.Startup;

namespace VaultKnights.Game.Tests.Lobby;

/// <summary>
/// The settings' "Delete account" on the embedded services: the confirmation, then the loading screen of a first start
/// (this harness's practice starter then signs a new guest in by itself; the game's own start-up shows the choices, as the
/// "account" walk pictures).
/// </summary>
public sealed class DeleteAccountTests
{
    private static UI_Menu OpenSettings(LobbyHarness harness)
    {
        harness.Tap("MainBtn4");
        harness.Settle();
        return harness.View<UI_Menu>();
    }

    /// <summary>Notes which accounts' kept matches the lobby asked to forget.</summary>
    private sealed class History : IMatchHistory
    {
        public List<string> Forgotten { get; } = new();
        public Task<IReadOnlyList<StoredMatch>> RecentAsync(int count) => Task.FromResult<IReadOnlyList<StoredMatch>>([]);
        public void Forget(string account) => Forgotten.Add(account);
    }

    /// <summary>
    /// The stored profile as JSON text, so two readings can be compared whole; null when the store
    /// holds nothing for the id.
    /// </summary>
    private static string? Profile(LobbyHarness harness, string id) => harness.Run.Cloud.Store.Read(TreePath.Parse($"UserData/{id}"))?.ToJsonString();

    [Fact]
    public void Cancel_keeps_everything_and_Delete_removes_the_account_and_starts_over_at_the_sign_in_choices()
    {
        using var harness = new LobbyHarness();
        using (harness.Device.Enter()) harness.Device.Scenes.Register(GameScenes.Loading, LoadingScene.Build);
        var history = new History();
        // Replaces the match history before the popup is used, so the deletion's Forget call
        // reaches this list.
        harness.Device.SetService<IMatchHistory>(history);
        var menu = OpenSettings(harness);
        var id = harness.Device.Get<DataController>()!.UserId!;
        var before = Profile(harness, id);
        Assert.NotNull(before);
        // A key the account code has no reason to know: its absence at the end shows that all
        // preferences were cleared, not just the account's.
        harness.Device.Preferences.SetInt("SomeSetting", 4);

        harness.Tap("DeleteAccountBtn");
        harness.Settle();
        Assert.True(menu.DeletePopup.IsShown);
        // Looks through the popup's grandchildren for the first text longer than 40 characters,
        // which picks out the confirmation sentence and passes over short labels such as those on
        // buttons.
        Assert.Equal(harness.Device.Get<TextManager>()!.GetText(TextName.DeleteAccountConfirm),
            harness.Device.Find("DeleteAccountPopup")!.Children.SelectMany(c => c.Children).Select(o => o.GetComponent<VaultKnights.Engine.UI.Text>()?.Value).First(v => v?.Length > 40));
        harness.Tap("DeleteCancelBtn");
        harness.Settle();
        Assert.False(menu.DeletePopup.IsShown);
        Assert.Equal(before, Profile(harness, id));
        // A token can be issued while the account exists; after the deletion the same call must
        // return null.
        Assert.NotNull(harness.Run.Cloud.Accounts.IssueToken(id));
        Assert.Empty(history.Forgotten);

        harness.Tap("DeleteAccountBtn");
        harness.Settle();
        var loads = 0;
        // Attached after the cancel, so the count covers the confirmed deletion alone.
        harness.Device.Scenes.SceneLoaded += name => { if (name == GameScenes.Loading) loads++; };
        harness.Tap("DeleteConfirmBtn");
        Assert.True(harness.Clock.RunUntil(() => loads > 0, 10), harness.Run.LogText);

        Assert.Null(Profile(harness, id));
        Assert.Null(harness.Run.Cloud.Accounts.IssueToken(id));
        Assert.Equal([id], history.Forgotten);
        // The loading scene has already signed in a new guest, so an id is present again but must
        // not be the deleted one.
        Assert.NotEqual(id, harness.Device.Get<DataController>()!.UserId);
        Assert.False(harness.Device.Preferences.HasKey("SomeSetting"));
        Assert.Contains("The account is deleted; the game starts over as on a first start", harness.Device.Log.Texts);
    }
}
