/*
 * Starts the game repeatedly on one temporary folder and checks that profile, session and store
 * survive bad or outdated content. A test plays a first start as a guest, changes a file or stored
 * node, then starts again and compares the account id and user data with the first run. Start
 * replaces the world on the same folder, while Returning drives a device through loading without
 * pressing the guest button. The order matters: the previous world must be closed before the next
 * opens its files.
 */
using System.Text.Json.Nodes;
using VaultKnights.Backend;
using VaultKnights.Game.Data;
using VaultKnights.Services;

namespace VaultKnights.Game.Tests.Data;

/// <summary>The data folder's real files damaged between two starts of the game, as a crash, a disk or a hand may leave them.</summary>
public sealed class LocalFilesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vk-files-" + Guid.NewGuid().ToString("N"));
    private CloudWorld? _world;

    public LocalFilesTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // The world is closed before the folder is deleted, because it holds the store file open.
        _world?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private string FileIn(string name) => Path.Combine(_folder, name);

    /// <summary>The game started (again) on the data folder: the store reopened, a new device.</summary>
    private PlayerDevice Start(string name = "phone")
    {
        _world?.Dispose();
        _world = new CloudWorld(_folder);
        return _world.NewDevice(name);
    }

    /// <summary>
    /// Succeeds only if the saved session is enough to load the data. If it is not, the device log
    /// becomes the failure message.
    /// </summary>
    private static PlayerDevice Returning(PlayerDevice phone)
    {
        phone.Do(phone.Controller.CheckServicesAndLoad);
        Assert.True(phone.RunUntil(() => phone.Load.IsDataLoad), string.Join("\n", phone.Log.Texts));
        return phone;
    }

    /// <summary>
    /// The rows are a null where text belongs, a repeated member, text cut off in the middle, and
    /// an empty file. Each loses the login flag, so the login button appears, but the session lives
    /// in its own file and still leads to the same account.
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
        // Puts the token where the older layout kept it, with session.json already deleted, so the
        // next start can find it only in the preferences.
        prefs[LocalAuthClient.TokenPreference] = new JsonObject { ["string"] = JsonNode.Parse(token)!["token"]!.GetValue<string>() };
        File.WriteAllText(FileIn("prefs.json"), prefs.ToJsonString());

        var again = Returning(Start("phone again"));

        Assert.Equal(id, again.Controller.UserId);
        Assert.Equal(token, File.ReadAllText(FileIn("session.json")));
        Assert.DoesNotContain(LocalAuthClient.TokenPreference, File.ReadAllText(FileIn("prefs.json")));
        Assert.Contains("Moved the sign-in session out of the preferences into its own file", again.Log.Texts);
    }

    [Fact]
    public void ADamagedStoreIsRestoredFromTheBackupOfTheLastGoodStart()
    {
        var first = Start().FirstStartAsGuest("복구된기사");
        first.Do(() => first.Data.AddGold(250));
        first.Do(() => first.Controller.SaveSingleData("Gold", first.Data.User_Data.Gold));
        first.Settle();
        var id = first.Controller.UserId;
        Start(); // a good start: the backup now holds the gold
        _world!.Dispose();
        // Cleared so that the next Start does not dispose the same world again. Closing it first
        // releases cloud.db for overwriting.
        _world = null;
        // Fills the file with a repeatable byte pattern that is no database. The cast keeps the
        // low eight bits, so index 9 gives 279 and is stored as 23.
        File.WriteAllBytes(FileIn("cloud.db"), Enumerable.Range(0, 8192).Select(i => (byte)(i * 31)).ToArray());

        var again = Returning(Start("phone again"));

        Assert.Equal(id, again.Controller.UserId);
        // A new guest starts with 500 gold, so 750 proves that the backup includes the 250 added
        // before the second start.
        Assert.Equal(("복구된기사", 750), (again.Data.User_Data.UserName, again.Data.User_Data.Gold));
        Assert.Contains(_world!.Warnings, w => w.Contains("restored the backup taken at"));
        Assert.Single(Directory.GetFiles(_folder, "cloud.db.broken-*"));
    }

    [Fact]
    public void AStoreWithAnOlderBuildsOperatorsDataIsRefreshedAndTheProfileKept()
    {
        var id = Start().FirstStartAsGuest("오래된기사").Controller.UserId;
        _world!.Cloud.Store.Set(TreePath.Parse("AdminData/GameData"), JsonNode.Parse("""{"DefaultPower":4,"SkillCost":[10,14,12,12,10,13,14,12],"VersionCode":"0.9.0"}"""));
        // The differing version mark is what makes the next start replace the operator's data. The
        // profile lies outside AdminData and must stay.
        _world.Cloud.Database.SetMeta(CloudTree.AdminVersionMeta, "an older build");

        var again = Returning(Start("phone again"));

        // The expected costs are read from the shipped seed, so the test keeps working when the
        // seed changes.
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
        // Objects with number keys stand in for lists here. Knights has only positions 0 and 5 and
        // must come back as a list of eight, and Items with just position 2 becomes [0,0,7,0].
        _world!.Cloud.Store.Set(TreePath.Parse($"{node}/Knights"), JsonNode.Parse("""{"0":{"K_Level":3,"K_Piece":2},"5":{"K_Level":1}}"""));
        _world.Cloud.Store.Set(TreePath.Parse($"{node}/Items"), JsonNode.Parse("""{"2":7}"""));

        var again = Returning(Start("phone again"));
        // Lets the save of the repaired members finish before the store is inspected.
        again.Settle();

        Assert.Equal((3, 2, 1), (again.Data.User_Data.Knights[0].K_Level, again.Data.User_Data.Knights[0].K_Piece, again.Data.User_Data.Knights[5].K_Level));
        Assert.Equal([0, 0, 7, 0], again.Data.User_Data.Items);
        Assert.Contains(again.Log.Lines, l => l.Level == Engine.LogLevel.Warning && l.Text.Contains("UserData.Knights is stored as an object"));
        Assert.Contains("Saved the repaired profile members: Items, Knights", again.Log.Texts);
        Assert.Equal("[0,0,7,0]", _world.StoredJson($"{node}/Items"));
        Assert.Equal(8, _world.Stored($"{node}/Knights")!.AsArray().Count);

        // An ordinary save of one item must work on the repaired list. The third start then finds
        // nothing to repair, which shows that the first repair really reached the store.
        again.Do(() => again.Controller.SaveUseItemData(2));
        var third = Returning(Start("third start"));
        Assert.DoesNotContain(third.Log.Texts, t => t.StartsWith("Saved the repaired profile members"));
        Assert.Equal(7, third.Data.User_Data.Items[2]);
    }
}
