/*
 * Checks the store that keeps a JSON tree by path in a database. Set replaces a whole node, Update
 * changes several paths below one node together, and Read builds the JSON again, arrays included.
 * Each test starts from the UserData/u1 node written in the constructor and reads results through
 * the Json helper. The clock is a FixedTime, so timestamps can be compared exactly, and the tests
 * about reopening or damage use real files in a temporary folder.
 */
using System.Text.Json.Nodes;

namespace VaultKnights.Backend.Tests;

public sealed class JsonTreeStoreTests : IDisposable
{
    private static readonly DateTimeOffset Noon = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);
    private readonly BackendDatabase _db = BackendDatabase.OpenInMemory();
    private readonly FixedTime _time = new(Noon);
    private readonly JsonTreeStore _store;

    public JsonTreeStoreTests()
    {
        _store = new JsonTreeStore(_db, _time);
        // Knights1 and ItemsBag are here on purpose: their names begin like Knights and Items, so
        // a read or delete that matched on a bare text prefix would catch them too.
        _store.Set(P("UserData/u1"), JsonNode.Parse("""
            {"Gold":10,"UserName":"kim","Items":[1,2,3,4],"Knights":[{"K_Level":1,"K_Piece":0},{"K_Level":0,"K_Piece":5}],
             "Knights1":{"x":1},"ItemsBag":7}
            """));
    }

    public void Dispose() => _db.Dispose();

    private static TreePath P(string s) => TreePath.Parse(s);

    /// <summary>
    /// Gives the word "absent" for a missing node, which no stored value can equal, since a stored
    /// string comes back in quotes.
    /// </summary>
    private string Json(string path) => _store.Read(P(path))?.ToJsonString() ?? "absent";

    [Fact]
    public void ReadGivesArraysBackAndReachesSingleElements()
    {
        Assert.Equal("[1,2,3,4]", Json("UserData/u1/Items"));
        Assert.Equal("3", Json("UserData/u1/Items/2"));
        Assert.Equal("5", Json("UserData/u1/Knights/1/K_Piece"));
        Assert.Equal("""[{"K_Level":1,"K_Piece":0},{"K_Level":0,"K_Piece":5}]""", Json("UserData/u1/Knights"));
        Assert.Equal("\"kim\"", Json("UserData/u1/UserName"));
    }

    /// <summary>
    /// The rows cover an unknown account, an index past the end of an array, a path that goes on
    /// below a plain number, and a top node never written.
    /// </summary>
    [Theory]
    [InlineData("UserData/u2")]
    [InlineData("UserData/u1/Items/9")]
    [InlineData("UserData/u1/Gold/sub")]
    [InlineData("AdminData")]
    public void AbsentNodesReadAsNull(string path) => Assert.Null(_store.Read(P(path)));

    [Fact]
    public void UpdateOfOneElementLeavesItsSiblingsAndNeighboursAlone()
    {
        // The keys are relative to the node being updated. Only the third item and one field of
        // the second knight change.
        _store.Update(P("UserData/u1"), new Dictionary<TreePath, JsonNode?> { [P("Items/2")] = 9, [P("Knights/1/K_Piece")] = 6 });

        Assert.Equal("[1,2,9,4]", Json("UserData/u1/Items"));
        Assert.Equal("""{"K_Level":0,"K_Piece":6}""", Json("UserData/u1/Knights/1"));
        Assert.Equal("7", Json("UserData/u1/ItemsBag"));
        Assert.Equal("""{"x":1}""", Json("UserData/u1/Knights1"));
    }

    [Fact]
    public void ReplacingANodeRemovesItsOldChildrenButNotLookalikeSiblings()
    {
        _store.Set(P("UserData/u1/Items"), new JsonArray(0, 0));
        // Setting null deletes the node and its children.
        _store.Set(P("UserData/u1/Knights"), null);

        Assert.Equal("[0,0]", Json("UserData/u1/Items"));
        Assert.Equal("absent", Json("UserData/u1/Knights"));
        Assert.Equal("7", Json("UserData/u1/ItemsBag"));
        Assert.Equal("""{"x":1}""", Json("UserData/u1/Knights1"));
    }

    [Fact]
    public void TimestampPlaceholderBecomesTheStoreClockInMilliseconds()
    {
        // The placeholder is replaced when it is written, with the time of the store's clock, not
        // the machine's.
        _store.Update(P("UserData/u1"), new Dictionary<TreePath, JsonNode?> { [P("Time")] = ServerValue.Timestamp() });
        Assert.Equal(Noon.ToUnixTimeMilliseconds().ToString(), Json("UserData/u1/Time"));

        // Moving the clock by three seconds shows that the time is read for each write and that
        // Set handles the placeholder as Update does.
        _time.Now = Noon.AddSeconds(3);
        _store.Set(P("UserData/u1/Time"), ServerValue.Timestamp());
        Assert.Equal(Noon.AddSeconds(3).ToUnixTimeMilliseconds(), _store.Read(P("UserData/u1/Time"))!.GetValue<long>());
    }

    [Fact]
    public void EmptyContainersSurviveARoundTrip()
    {
        // An empty array or object has no children to be rebuilt from, so the store must keep the
        // container itself, and its kind, to tell [] from {} and both from an absent node.
        _store.Set(P("UserData/u1/WildPieces"), new JsonArray());
        _store.Set(P("UserData/u1/Extra"), new JsonObject());
        Assert.Equal("[]", Json("UserData/u1/WildPieces"));
        Assert.Equal("{}", Json("UserData/u1/Extra"));

        // Writing the first element must replace the mark for "empty" and still read back as an
        // array.
        _store.Set(P("UserData/u1/WildPieces/0"), 2);
        Assert.Equal("[2]", Json("UserData/u1/WildPieces"));
    }

    [Fact]
    public void WritingBelowAValueTurnsItIntoAnObject()
    {
        // Gold held the number 10. A node cannot be a value and have children, so the value gives
        // way.
        _store.Set(P("UserData/u1/Gold/Bonus"), 1);
        Assert.Equal("""{"Bonus":1}""", Json("UserData/u1/Gold"));
    }

    [Fact]
    public void AnArrayGivenANamedChildReadsAsAnObject()
    {
        _store.Set(P("UserData/u1/Items/extra"), 1);
        // A name that is no index cannot live in an array, so the elements keep their positions as
        // the keys "0" to "3".
        Assert.Equal("""{"0":1,"1":2,"2":3,"3":4,"extra":1}""", Json("UserData/u1/Items"));
    }

    [Fact]
    public void OverlappingUpdateIsRefusedAndWritesNothing()
    {
        // Items and Items/1 overlap, and the outcome would depend on which is written first. The
        // whole update is refused, including the Gold entry that would be fine by itself.
        var update = new Dictionary<TreePath, JsonNode?> { [P("Gold")] = 99, [P("Items")] = new JsonArray(0), [P("Items/1")] = 5 };
        Assert.Throws<TreeStoreException>(() => _store.Update(P("UserData/u1"), update));
        Assert.Equal("10", Json("UserData/u1/Gold"));
        Assert.Equal("[1,2,3,4]", Json("UserData/u1/Items"));
    }

    [Fact]
    public void AWriteInterruptedBeforeCommitLeavesThePreviousTree()
    {
        // The hook throws after the writes and before the commit, which is the moment a crash
        // would do the most harm: all three changes must be rolled back together.
        _db.BeforeCommit = () => throw new IOException("power cut");
        var update = new Dictionary<TreePath, JsonNode?> { [P("Gold")] = 99, [P("Items/0")] = 50, [P("Knights")] = null };
        Assert.Throws<IOException>(() => _store.Update(P("UserData/u1"), update));
        // Cleared so that the last Set can commit and show that the database still works after the
        // failed write.
        _db.BeforeCommit = null;

        Assert.Equal("10", Json("UserData/u1/Gold"));
        Assert.Equal("[1,2,3,4]", Json("UserData/u1/Items"));
        Assert.Equal("5", Json("UserData/u1/Knights/1/K_Piece"));
        _store.Set(P("UserData/u1/Gold"), 11);
        Assert.Equal("11", Json("UserData/u1/Gold"));
    }

    /// <summary>
    /// Refused are an empty segment, the segments "." and "..", the characters $, # and square
    /// brackets, and a line break at the end, which a pattern ending in $ would let through.
    /// </summary>
    [Theory]
    [InlineData("a//b")]
    [InlineData("a/./b")]
    [InlineData("a/../b")]
    [InlineData("a/$b")]
    [InlineData("a/b#")]
    [InlineData("a/[0]")]
    [InlineData("a/b\n")]
    public void BadPathsAreRefused(string path) => Assert.Throws<TreeStoreException>(() => TreePath.Parse(path));

    [Fact]
    public void SurroundingSlashesAreTolerated() => Assert.Equal("UserData/u1", TreePath.Parse("/UserData/u1/").Text);

    /// <summary>
    /// The keys hold a dot, a slash one level down, and nothing at all. A slash inside a key would
    /// read back as two levels of path.
    /// </summary>
    [Theory]
    [InlineData("""{"a.b":1}""")]
    [InlineData("""{"x":{"a/b":1}}""")]
    [InlineData("""{"":1}""")]
    public void ObjectsWithKeysTheTreeCannotHoldAreRefusedWhole(string json)
    {
        Assert.Throws<TreeStoreException>(() => _store.Set(P("UserData/u1/Bad"), JsonNode.Parse(json)));
        // The object is refused as a whole, so no part of it may have been stored.
        Assert.Equal("absent", Json("UserData/u1/Bad"));
    }

    [Fact]
    public void TheTreeIsStillThereAfterReopeningTheFile()
    {
        // Declared first and so disposed last, after both databases have closed their file.
        using var folder = new TempFolder();
        var file = folder.File("cloud.db");
        using (var db = BackendDatabase.Open(file))
            new JsonTreeStore(db).Set(P("UserData/u9"), JsonNode.Parse("""{"Keys":[30,0,0],"UserName":"이순신"}"""));
        using (var db = BackendDatabase.Open(file))
            Assert.Equal("""{"Keys":[30,0,0],"UserName":"이순신"}""", new JsonTreeStore(db).Read(P("UserData/u9"))!.ToJsonString(
                new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
    }

    [Fact]
    public void ABrokenFileIsKeptAsideAndAFreshStoreStarts()
    {
        using var folder = new TempFolder();
        var file = folder.File("cloud.db");
        // The bytes follow a fixed pattern that is no database file, so they can be compared
        // exactly with the file set aside.
        var garbage = Enumerable.Range(0, 4096).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(file, garbage);
        var warnings = new List<string>();

        // Opening does not throw on the damaged file; it reports through the callback and goes on
        // with a new store.
        using var db = BackendDatabase.Open(file, warnings.Add);

        Assert.NotNull(db.MovedAsidePath);
        // The damaged file must be kept byte for byte, so that its contents are not lost, and the
        // warning must name where it went.
        Assert.Equal(garbage, File.ReadAllBytes(db.MovedAsidePath!));
        Assert.Contains(warnings, w => w.Contains("could not be read") && w.Contains(db.MovedAsidePath!));
        var store = new JsonTreeStore(db);
        store.Set(P("UserData/u1/Gold"), 1);
        Assert.Equal("1", store.Read(P("UserData/u1/Gold"))!.ToJsonString());
    }
}
