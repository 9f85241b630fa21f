/*
 * Plays the game, damages or rewrites its files on disk, starts it again, and checks which profile
 * comes back and what the player is told. Start closes the current world and opens a new one on
 * the same folder, so the files are what links one start to the next. A test that overwrites the
 * store first disposes the world and clears the field, then calls Start. Returning covers the
 * starts that should load the profile without a button being pressed.
 */
using System.Text.Json.Nodes;
using VaultKnights.Backend;
using VaultKnights.Backend.Store;
using VaultKnights.Game.Startup;
using VaultKnights.Protocol.Tables;
using VaultKnights.Services.Local;

namespace VaultKnights.Game.Tests.Data;

/// <summary>The data folder's real files damaged between two starts of the game, as a crash, a disk or a hand may leave them.</summary>
public sealed class LocalFilesTests : IDisposable
{
    /// <summary>
    /// A random name keeps cases that run at the same time out of each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vk-files-" + Guid.NewGuid().ToString("N"));
    private CloudHarness? _world;

    public LocalFilesTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // The world goes first, since its store file lies in the folder that is deleted next.
        _world?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private string FileIn(string name) => Path.Combine(_folder, name);

    /// <summary>The game started (again) on the data folder: the store reopened, a new device.</summary>
    private PlayerDevice Start(string name = "phone")
    {
        // The old world has to let go of the store before a new one opens the same files.
        _world?.Dispose();
        _world = new CloudHarness(_folder);
        return _world.NewDevice(name);
    }

    private static PlayerDevice Returning(PlayerDevice phone)
    {
        phone.Do(phone.Controller.CheckServicesAndLoad);
        // The log is passed as the failure message, because a load that never finishes gives no
        // other hint of its cause.
        Assert.True(phone.RunUntil(() => phone.Load.IsDataLoad), string.Join("\n", phone.Log.Texts));
        return phone;
    }

    /// <summary>
    /// The rows are a null where the token text belongs, a duplicated key, JSON cut off in the
    /// middle and an empty file.
    /// </summary>
    [Theory]
    [InlineData("""{"AuthSession":{"string":null}}""")]
    [InlineData("""{"LogInCheck":{"int":1},"LogInCheck":{"int":2}}""")]
    [InlineData("{\"LogInCheck\":{\"int\":1")]
    [InlineData("")]
    public void DamagedPreferencesStartFromDefaultsAndTheGuestButtonFindsTheSameProfile(string damaged)
    {
        var first = Start().FirstStartAsGuest("버티는기사");
        var id = first.Controller.UserId;
        File.WriteAllText(FileIn("prefs.json"), damaged);

        var again = Start("phone again");
        again.Do(again.Controller.CheckServicesAndLoad);
        // Without usable preferences the start stops at the sign-in choices. The guest button must
        // then find the old account through the session file, which is not damaged here.
        Assert.True(again.RunUntil(() => again.Screen.Shown.Contains("ShowLoginBtn")));
        again.Do(() => again.Controller.UserCheckAndLoad());
        Assert.True(again.RunUntil(() => again.Load.IsDataLoad));

        Assert.Equal(id, again.Controller.UserId);
        Assert.Equal("버티는기사", again.Data.User_Data.UserName);
        Assert.DoesNotContain("User Not Exists, Create New UserData", again.Log.Texts);
    }

    [Fact]
    public void ASessionTokenAnOlderBuildKeptInThePreferencesMovesIntoItsOwnFile()
    {
        var first = Start().FirstStartAsGuest();
        var id = first.Controller.UserId;
        var token = File.ReadAllText(FileIn("session.json"));
        File.Delete(FileIn("session.json"));
        var prefs = JsonNode.Parse(File.ReadAllText(FileIn("prefs.json")))!.AsObject();
        // Rebuilds the older layout: the token sits in the preferences as a string entry and the
        // session file is gone.
        prefs[LocalAuthClient.TokenPreference] = new JsonObject { ["string"] = JsonNode.Parse(token)!["token"]!.GetValue<string>() };
        File.WriteAllText(FileIn("prefs.json"), prefs.ToJsonString());

        var again = Returning(Start("phone again"));

        Assert.Equal(id, again.Controller.UserId);
        // The file must match the earlier one exactly, which shows that the old token was moved
        // and no new one issued.
        Assert.Equal(token, File.ReadAllText(FileIn("session.json")));
        Assert.DoesNotContain(LocalAuthClient.TokenPreference, File.ReadAllText(FileIn("prefs.json")));
        Assert.Contains("Moved the sign-in session out of the preferences into its own file", again.Log.Texts);
    }

    [Fact]
    public void ADamagedStoreIsRestoredFromTheBackupOfTheLastGoodStart()
    {
        var first = Start().FirstStartAsGuest("복구된기사");
        first.Do(() => first.Data.AddGold(250));
        // AddGold changes the profile in memory, so it is saved by a separate call before the next
        // start reads the store.
        first.Do(() => first.Controller.SaveSingleData("Gold", first.Data.User_Data.Gold));
        first.Settle();
        var id = first.Controller.UserId;
        Start(); // a good start: the backup now holds the gold
        _world!.Dispose();
        // Clearing the field keeps Start from disposing the same world a second time.
        _world = null;
        File.WriteAllBytes(FileIn("cloud.db"), Enumerable.Range(0, 8192).Select(i => (byte)(i * 31)).ToArray());

        var again = Returning(Start("phone again"));

        Assert.Equal(id, again.Controller.UserId);
        // 750 is the 250 added above on top of the 500 the new profile began with.
        Assert.Equal(("복구된기사", 750), (again.Data.User_Data.UserName, again.Data.User_Data.Gold));
        Assert.Contains(_world!.Warnings, w => w.Contains("restored the backup taken at"));
        // The unreadable store is set aside under a new name and not deleted.
        Assert.Single(Directory.GetFiles(_folder, "cloud.db.broken-*"));
    }

    [Fact]
    public void AStoreWithAnOlderBuildsOperatorsDataIsRefreshedAndTheProfileKept()
    {
        var id = Start().FirstStartAsGuest("오래된기사").Controller.UserId;
        // Writing to the store directly goes round the client, whose rules refuse writes to the
        // operators' data.
        _world!.Cloud.Store.Set(TreePath.Parse("AdminData/GameData"), JsonNode.Parse("""{"DefaultPower":4,"SkillCost":[10,14,12,12,10,13,14,12],"VersionCode":"0.9.0"}"""));
        // The recorded version no longer matches, and that is what makes the next start refresh
        // the data.
        _world.Cloud.Database.SetMeta(CloudTree.AdminVersionMeta, "an older build");

        var again = Returning(Start("phone again"));

        // The expected costs are read from the shipped data file, so a change to that file does
        // not break the test.
        var seed = JsonNode.Parse(DataFiles.ReadText(DataFiles.AdminData))!["GameData"]!;
        Assert.Equal(seed["SkillCost"]!.ToJsonString(), _world.StoredJson("AdminData/GameData/SkillCost"));
        Assert.Equal("1.0.0", again.Data.Game_Data.VersionCode);
        Assert.Equal((id, "오래된기사"), (again.Controller.UserId, again.Data.User_Data.UserName));
        Assert.Contains(_world.Warnings, w => w.Contains("AdminData") && w.Contains("another version"));
    }

    [Fact]
    public void ListsStoredInTheWrongShapeAreRepairedOnLoadAndSavedBackOnce()
    {
        var first = Start().FirstStartAsGuest();
        var node = first.UserNode;
        // The lists are stored as objects keyed by index, with most entries missing. The repair
        // has to put each value back at its index and fill the rest: {"2":7} becomes [0,0,7,0].
        _world!.Cloud.Store.Set(TreePath.Parse($"{node}/Knights"), JsonNode.Parse("""{"0":{"K_Level":3,"K_Piece":2},"5":{"K_Level":1}}"""));
        _world.Cloud.Store.Set(TreePath.Parse($"{node}/Items"), JsonNode.Parse("""{"2":7}"""));

        var again = Returning(Start("phone again"));
        again.Settle();

        Assert.Equal((3, 2, 1), (again.Data.User_Data.Knights[0].K_Level, again.Data.User_Data.Knights[0].K_Piece, again.Data.User_Data.Knights[5].K_Level));
        Assert.Equal([0, 0, 7, 0], again.Data.User_Data.Items);
        Assert.Contains(again.Log.Lines, l => l.Level == VaultKnights.Engine.Diagnostics.LogLevel.Warning && l.Text.Contains("UserData.Knights is stored as an object"));
        Assert.Contains("Saved the repaired profile members: Items, Knights", again.Log.Texts);
        Assert.Equal("[0,0,7,0]", _world.StoredJson($"{node}/Items"));
        Assert.Equal(8, _world.Stored($"{node}/Knights")!.AsArray().Count);

        // Saving a single item must leave the stored list a list, or the third start would have to
        // repair it again.
        again.Do(() => again.Controller.SaveUseItemData(2));
        var third = Returning(Start("third start"));
        Assert.DoesNotContain(third.Log.Texts, t => t.StartsWith("Saved the repaired profile members"));
        Assert.Equal(7, third.Data.User_Data.Items[2]);
    }

    /// <summary>Damages a file the way a full disk, a cut copy or a stray write would.</summary>
    private void Damage(string name, string how)
    {
        // Half of a 101-byte file is 50 bytes. The "random" bytes follow a formula and are the
        // same in each run, beginning 7, 138, 13, and there are at least 64 of them even for a
        // tiny file.
        var bytes = File.ReadAllBytes(FileIn(name));
        File.WriteAllBytes(FileIn(name), how switch
        {
            "empty" => [],
            "truncated" => bytes[..(bytes.Length / 2)],
            _ => Enumerable.Range(0, Math.Max(bytes.Length, 64)).Select(i => (byte)(i * 131 + 7)).ToArray(),
        });
    }

    /// <summary>Each data file damaged after two plays, each way: what start-up says on screen, or nothing when all was as it was.</summary>
    public static TheoryData<string, string, TextName?> DamagedFiles
    {
        get
        {
            // Three kinds of damage to four files make twelve cases. Null means that nothing is to
            // be shown, as a damaged backup or preferences file costs the player no progress.
            var cases = new TheoryData<string, string, TextName?>();
            foreach (var how in new[] { "empty", "truncated", "random bytes" })
            {
                cases.Add("cloud.db", how, TextName.StoreRestored);
                cases.Add("cloud.db.backup", how, null);
                cases.Add("session.json", how, TextName.SessionRecovered);
                cases.Add("prefs.json", how, null);
            }
            return cases;
        }
    }

    /// <summary>
    /// The first play creates the profile and the second start backs it up, so the damage hits a
    /// folder in which every file has been written.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void After_any_one_damaged_file_the_next_start_finds_the_same_profile(string file, string how, TextName? notice)
    {
        var id = Start().FirstStartAsGuest("두번놀기사").Controller.UserId;
        Start(); // the second play: its start backs up the store with the profile
        _world!.Dispose();
        _world = null;
        Damage(file, how);

        var again = Start("phone again");
        var notices = StartupNotices.Of(again.Device);
        // The store holds its own notice, apart from those of the device, so it is added here to
        // let the last check cover both.
        if (_world!.Cloud.RecoveryNotice is { } storeNotice) notices.Add(storeNotice);
        again.Do(again.Controller.CheckServicesAndLoad);
        // Without the preferences the sign-in choices come back, and the guest button goes on.
        if (file == "prefs.json")
        {
            Assert.True(again.RunUntil(() => again.Screen.Shown.Contains("ShowLoginBtn")), string.Join("\n", again.Log.Texts));
            again.Do(() => again.Controller.UserCheckAndLoad());
        }
        Assert.True(again.RunUntil(() => again.Load.IsDataLoad), string.Join("\n", again.Log.Texts));

        Assert.Equal((id, "두번놀기사"), (again.Controller.UserId, again.Data.User_Data.UserName));
        Assert.DoesNotContain("User Not Exists, Create New UserData", again.Log.Texts);
        // Comparing the whole list also catches an extra notice, such as one about the store when
        // only the session was damaged.
        Assert.Equal(notice is { } expected ? [expected] : [], notices.All);
    }

    [Fact]
    public void With_the_store_and_its_backup_both_damaged_the_new_profile_is_said_on_screen()
    {
        Start().FirstStartAsGuest("사라진기사");
        Start();
        _world!.Dispose();
        _world = null;
        // With both copies unreadable there is nothing to restore from, so the notice is StoreLost
        // where a good backup would give StoreRestored.
        Damage("cloud.db", "random bytes");
        Damage("cloud.db.backup", "truncated");

        Start("phone again");
        Assert.Equal(TextName.StoreLost, _world!.Cloud.RecoveryNotice);
        Assert.Contains(_world.Warnings, w => w.Contains("its backup could not be read either"));
        // Counts the files set aside or bearing the backup's name; two must remain in the folder.
        Assert.Equal(2, Directory.GetFiles(_folder, "cloud.db*").Count(f => f.Contains(".broken-") || f.EndsWith(".backup")));
    }

    /// <summary>
    /// Signing out ends the session on purpose, so the next start goes straight to the name field
    /// with a new account. No notice is due, unlike after a damaged session file, where the account
    /// is recovered and the player is told.
    /// </summary>
    [Fact]
    public void After_a_sign_out_a_lost_session_file_means_a_new_guest()
    {
        var first = Start().FirstStartAsGuest("나간기사");
        var id = first.Controller.UserId;
        first.Auth.SignOut();
        var again = Start("phone again");
        again.Do(again.Controller.CheckServicesAndLoad);
        Assert.True(again.RunUntil(() => again.Screen.Shown.Contains("ShowInputField")), string.Join("\n", again.Log.Texts));
        Assert.NotEqual(id, again.Controller.UserId);
        Assert.Empty(StartupNotices.Of(again.Device).All);
    }
}
