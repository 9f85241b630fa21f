using VaultKnights.Backend.Store;
using VaultKnights.Game.Data;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Records;
using VaultKnights.Game.Scenes;
using VaultKnights.Game.Startup;

namespace VaultKnights.Game.Tests.Lobby;

/// <summary>
/// The settings' "Delete account" on the embedded services: the confirmation, then the loading screen of a first start
/// (this rig's practice starter then signs a new guest in by itself; the game's own start-up shows the choices, as the
/// "account" walk pictures).
/// </summary>
public sealed class DeleteAccountTests
{
    private static UI_Menu OpenSettings(LobbyRig rig)
    {
        rig.Tap("MainBtn4");
        rig.Settle();
        return rig.View<UI_Menu>();
    }

    /// <summary>Notes which accounts' kept matches the lobby asked to forget.</summary>
    private sealed class History : IMatchHistory
    {
        public List<string> Forgotten { get; } = new();
        public Task<IReadOnlyList<StoredMatch>> RecentAsync(int count) => Task.FromResult<IReadOnlyList<StoredMatch>>([]);
        public void Forget(string account) => Forgotten.Add(account);
    }

    private static string? Profile(LobbyRig rig, string id) => rig.Run.Cloud.Store.Read(TreePath.Parse($"UserData/{id}"))?.ToJsonString();

    [Fact]
    public void Cancel_keeps_everything_and_Delete_removes_the_account_and_starts_over_at_the_sign_in_choices()
    {
        using var rig = new LobbyRig();
        using (rig.Device.Enter()) rig.Device.Scenes.Register(GameScenes.Loading, LoadingScene.Build);
        var history = new History();
        rig.Device.SetService<IMatchHistory>(history);
        var menu = OpenSettings(rig);
        var id = rig.Device.Get<DataController>()!.UserId!;
        var before = Profile(rig, id);
        Assert.NotNull(before);
        rig.Device.Preferences.SetInt("SomeSetting", 4);

        rig.Tap("DeleteAccountBtn");
        rig.Settle();
        Assert.True(menu.DeletePopup.IsShown);
        Assert.Equal(rig.Device.Get<TextManager>()!.GetText(TextName.DeleteAccountConfirm),
            rig.Device.Find("DeleteAccountPopup")!.Children.SelectMany(c => c.Children).Select(o => o.GetComponent<VaultKnights.Engine.UI.Text>()?.Value).First(v => v?.Length > 40));
        rig.Tap("DeleteCancelBtn");
        rig.Settle();
        Assert.False(menu.DeletePopup.IsShown);
        Assert.Equal(before, Profile(rig, id));
        Assert.NotNull(rig.Run.Cloud.Accounts.IssueToken(id));
        Assert.Empty(history.Forgotten);

        rig.Tap("DeleteAccountBtn");
        rig.Settle();
        var loads = 0;
        rig.Device.Scenes.SceneLoaded += name => { if (name == GameScenes.Loading) loads++; };
        rig.Tap("DeleteConfirmBtn");
        Assert.True(rig.Clock.RunUntil(() => loads > 0, 10), rig.Run.LogText);

        Assert.Null(Profile(rig, id));
        Assert.Null(rig.Run.Cloud.Accounts.IssueToken(id));
        Assert.Equal([id], history.Forgotten);
        Assert.NotEqual(id, rig.Device.Get<DataController>()!.UserId);
        Assert.False(rig.Device.Preferences.HasKey("SomeSetting"));
        Assert.Contains("The account is deleted; the game starts over as on a first start", rig.Device.Log.Texts);
    }
}
