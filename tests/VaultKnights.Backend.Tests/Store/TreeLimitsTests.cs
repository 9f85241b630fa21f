/*
 * Runs the shared limit tests on an in-memory SQLite database and adds two checks of its own. One
 * plants a far array index directly in the table and reads it through the store; the other feeds
 * unusable settings to TreeLimits.Validated.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using VaultKnights.Backend.Store;

namespace VaultKnights.Backend.Tests.Store;

/// <summary>The limits on SQLite, and what a file written before the limits may hold.</summary>
public sealed class TreeLimitsTests : TreeLimitsSuite
{
    private readonly BackendDatabase _db = BackendDatabase.OpenInMemory();

    protected override IJsonTreeStore NewStore(TreeLimits limits) => new JsonTreeStore(_db, limits: limits);

    public override void Dispose()
    {
        _db.Dispose();
        base.Dispose();
    }

    [Fact]
    public void AnElementStoredFarPastTheOthersReadsAsAnObjectWithoutFillingTheGap()
    {
        using var db = BackendDatabase.OpenInMemory();
        var store = new JsonTreeStore(db);
        store.Set(TreePath.Parse("UserData/u/Items"), new JsonArray(1, 2, 3, 4));
        // What a store written before the index limit may hold.
        db.Run(c =>
        {
            using var cmd = c.CreateCommand();
            // Plain SQL goes around the store, whose own writes are subject to the index limit.
            cmd.CommandText = "INSERT INTO tree_nodes (path, kind, value) VALUES ('UserData/u/Items/20000000', 2, '7')";
            return cmd.ExecuteNonQuery();
        });

        // As an array this would need 20,000,001 slots. The keys come in text order, which puts
        // "20000000" between "2" and "3".
        Assert.Equal("""{"0":1,"1":2,"2":3,"20000000":7,"3":4}""", store.Read(TreePath.Parse("UserData/u/Items"))!.ToJsonString());
    }


    /// <summary>
    /// The fourth row fails on the pair: a single value of 5000 bytes could never fit in a write of
    /// 4000, and the error names MaxWriteBytes.
    /// </summary>
    [Theory]
    [InlineData("""{"ArrayIndexSlack":-1}""", nameof(TreeLimits.ArrayIndexSlack))]
    [InlineData("""{"MaxDepth":40}""", nameof(TreeLimits.MaxDepth))]
    [InlineData("""{"MaxValueBytes":10}""", nameof(TreeLimits.MaxValueBytes))]
    [InlineData("""{"MaxValueBytes":5000,"MaxWriteBytes":4000}""", nameof(TreeLimits.MaxWriteBytes))]
    [InlineData("""{"MaxNodesPerAccount":0}""", nameof(TreeLimits.MaxNodesPerAccount))]
    public void SettingsNoStoreCouldWorkWithAreRefused(string json, string member)
    {
        // Deserializing accepts the bad numbers; the refusal comes from Validated.
        var limits = JsonSerializer.Deserialize<TreeLimits>(json)!;
        var e = Assert.Throws<ArgumentException>(() => limits.Validated());
        Assert.Equal(member, e.ParamName);
    }
}
