/*
 * Exercises the permission rules and the operators' data handling of a cloud tree that sits on an
 * in-memory SQLite database. The constructor stores operators' data and two profiles, "me" with
 * Gold 1 and "other" with Gold 2, and the tests start from those values. One group checks which
 * account may read or write which path, first on the bare rule and then through the tree, where a
 * refused call must also leave the stored data alone. The other group checks when operators' data
 * is kept and when it is written anew, damaging the tables by raw SQL between two refreshes.
 */
using System.Text.Json.Nodes;
using VaultKnights.Backend.Permissions;
using VaultKnights.Backend.Store;

namespace VaultKnights.Backend.Tests;

public sealed class CloudTreeTests : IDisposable
{
    private readonly BackendDatabase _db = BackendDatabase.OpenInMemory();
    private readonly CloudTree _tree;

    public CloudTreeTests()
    {
        _tree = new CloudTree(new JsonTreeStore(_db));
        _tree.SeedAdminData(JsonNode.Parse("""{"GameData":{"VersionCode":"1.0.0"}}""")!);
        // The write is made as the account that owns the node, since the tree applies the same
        // access rule here as in the tests.
        _tree.Set("me", "UserData/me", JsonNode.Parse("""{"Gold":1}"""));
        _tree.Set("other", "UserData/other", JsonNode.Parse("""{"Gold":2}"""));
    }

    public void Dispose() => _db.Dispose();

    [Theory]
    [InlineData("me", "AdminData", true, false)]
    [InlineData("me", "AdminData/GameData/VersionCode", true, false)]
    [InlineData("me", "UserData/me", true, true)]
    [InlineData("me", "UserData/me/Knights/3/K_Piece", true, true)]
    [InlineData("me", "UserData/other", false, false)]
    [InlineData("me", "UserData/other/Gold", false, false)]
    [InlineData("me", "UserData", false, false)]
    [InlineData("me", "", false, false)]
    [InlineData("me", "UserDataX/me", false, false)]
    [InlineData("me", "AdminDataX", false, false)]
    [InlineData(null, "AdminData/GameData", false, false)]
    [InlineData("", "UserData/", false, false)]
    public void AccessRuleTable(string? account, string path, bool read, bool write)
    {
        var p = TreePath.Parse(path);
        Assert.Equal(read, AccessRule.CanRead(account, p));
        Assert.Equal(write, AccessRule.CanWrite(account, p));
    }

    [Fact]
    public void AnotherAccountsNodeIsRefusedForReadingAndWriting()
    {
        Assert.Throws<AccessDeniedException>(() => _tree.Read("me", "UserData/other"));
        Assert.Throws<AccessDeniedException>(() => _tree.Set("me", "UserData/other/Gold", 999));
        Assert.Throws<AccessDeniedException>(() => _tree.Set("me", "AdminData/GameData/VersionCode", "9"));
        // Reads back as "other", because "me" may not read that node; the 2 shows that the refused
        // 999 was not stored.
        Assert.Equal("2", _tree.Read("other", "UserData/other/Gold")!.ToJsonString());
        Assert.Equal("\"1.0.0\"", _tree.Read("other", "AdminData/GameData/VersionCode")!.ToJsonString());
    }

    [Fact]
    public void AnUpdateReachingOutsideTheOwnNodeWritesNothing()
    {
        // The permitted path stands first, so a tree that checked and wrote entry by entry would
        // leave Gold at 50 before it met the foreign path. The check has to cover both entries
        // before the first write.
        var sneaky = new Dictionary<string, JsonNode?> { ["UserData/me/Gold"] = 50, ["UserData/other/Gold"] = 0 };
        Assert.Throws<AccessDeniedException>(() => _tree.Update("me", "", sneaky));
        Assert.Equal("1", _tree.Read("me", "UserData/me/Gold")!.ToJsonString());
        Assert.Equal("2", _tree.Read("other", "UserData/other/Gold")!.ToJsonString());
    }

    [Fact]
    public void AdminDataIsSeededOnlyIntoAStoreWithoutIt()
    {
        // False means nothing was written: the constructor has already seeded operators' data, so
        // version 2.0.0 is ignored.
        Assert.False(_tree.SeedAdminData(JsonNode.Parse("""{"GameData":{"VersionCode":"2.0.0"}}""")!));
        Assert.Equal("\"1.0.0\"", _tree.Read("me", "AdminData/GameData/VersionCode")!.ToJsonString());
    }

    private const string Seed = """{"GameData":{"SkillCost":[6,14],"VersionCode":"1.0.0"},"DefaultUserData":{"Gold":500}}""";

    /// <summary>
    /// Returns null for data that can be used and a reason for data that cannot. Only a JSON array
    /// passes; a missing GameData or SkillCost gives the reason.
    /// </summary>
    private static string? NeedsSkillCost(JsonNode admin) => admin["GameData"]?["SkillCost"] is JsonArray ? null : "no SkillCost";

    /// <summary>
    /// Each case holds a description, the change made to the store after a first refresh, and
    /// whether the second refresh must then write. Only the untouched store expects false.
    /// </summary>
    public static TheoryData<string, Action<BackendDatabase>, bool> RefreshCases => new()
    {
        { "a store written from this version", _ => { }, false },
        { "a store of another version", db => db.SetMeta(CloudTree.AdminVersionMeta, "v0"), true },
        { "a store without a version (an older build's)", db => Sql(db, "DELETE FROM store_meta"), true },
        { "a store without operators' data", db => Sql(db, "DELETE FROM tree_nodes WHERE path LIKE 'AdminData%'"), true },
        { "a stored value that is no JSON", db => Sql(db, "UPDATE tree_nodes SET value = '{oops' WHERE path = 'AdminData/GameData/VersionCode'"), true },
        { "data the game cannot read", db => Sql(db, "DELETE FROM tree_nodes WHERE path LIKE 'AdminData/GameData/SkillCost%'"), true },
    };

    [Theory]
    [MemberData(nameof(RefreshCases))]
    public void TheOperatorsDataIsRefreshedWhenMissingUnreadableOrOfAnotherVersionAndProfilesStay(string what, Action<BackendDatabase> before, bool refreshed)
    {
        // The constructor's data has no SkillCost, so this first refresh must give a reason and
        // write the seed under version "v1".
        Assert.NotNull(_tree.RefreshAdminData(JsonNode.Parse(Seed)!, "v1", NeedsSkillCost));
        _tree.Set("me", "UserData/me/Knights", JsonNode.Parse("""[{"K_Level":3}]"""));
        // Plants a mark: the seed says 500, so a 9 found later means the stored data was kept, and
        // 500 means it was replaced.
        Sql(_db, "UPDATE tree_nodes SET value = '9' WHERE path = 'AdminData/DefaultUserData/Gold'");
        before(_db);

        var reason = _tree.RefreshAdminData(JsonNode.Parse(Seed)!, "v1", NeedsSkillCost);

        // A null reason stands for "nothing refreshed", so the outcome is right when its presence
        // matches the flag.
        Assert.True(refreshed == (reason != null), $"{what}: {reason}");
        Assert.Equal(refreshed ? "500" : "9", _tree.Read("me", "AdminData/DefaultUserData/Gold")!.ToJsonString());
        // The profile joins the constructor's Gold with the Knights set above, and must come
        // through a refresh unchanged in both outcomes.
        Assert.Equal("""{"Gold":1,"Knights":[{"K_Level":3}]}""", _tree.Read("me", "UserData/me")!.ToJsonString());
        // Holds in the untouched case too; where the version was altered or deleted, the refresh
        // has to write it back.
        Assert.Equal("v1", _db.GetMeta(CloudTree.AdminVersionMeta));
    }

    /// <summary>
    /// Changes the tables directly, past the tree's access rule and JSON handling, which is how a
    /// case can store text that does not parse.
    /// </summary>
    private static void Sql(BackendDatabase db, string sql) => db.Run(c =>
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteNonQuery();
    });
}
