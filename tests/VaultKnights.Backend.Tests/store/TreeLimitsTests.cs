/*
 * Exercises the write limits of JsonTreeStore through CloudTree, on an in-memory database seeded
 * with one small profile. Refused writes must name the limit they hit and leave the profile as it
 * was; writes exactly at a limit must succeed. Further tests cover values that JSON cannot carry,
 * an array with a huge gap already in the database, and limit settings that contradict themselves.
 * The numbers in Small and in the cases depend on each other, so changing one can make a case hit
 * a different limit.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace VaultKnights.Backend.Tests;

public sealed class TreeLimitsTests : IDisposable
{
    private const string Me = "me";
    private const string Profile = """{"Gold":10,"UserName":"kim","Items":[1,2,3,4],"Knights":[{"K_Level":1},{"K_Level":0}]}""";
    /// <summary>
    /// Low enough to reach with short values. MaxWriteBytes lies above MaxBytesPerAccount so that
    /// one write can pass the first check and still break the account's quota. ArrayIndexSlack
    /// keeps its default, which the Items cases pin at 16: with four elements, index 20 is accepted
    /// and 21 refused.
    /// </summary>
    private static readonly TreeLimits Small = new() { MaxNodesPerAccount = 100, MaxBytesPerAccount = 1000, MaxUpdateChildren = 8, MaxWriteBytes = 1500, MaxValueBytes = 256, MaxDepth = 8 };

    private readonly BackendDatabase _db = BackendDatabase.OpenInMemory();
    private readonly CloudTree _tree;

    public TreeLimitsTests()
    {
        _tree = new CloudTree(new JsonTreeStore(_db, limits: Small));
        _tree.Set(Me, "UserData/me", JsonNode.Parse(Profile));
    }

    public void Dispose() => _db.Dispose();

    /// <summary>
    /// Makes many nodes from few bytes: 120 zeros take 241 characters as JSON, well under
    /// MaxWriteBytes, but exceed 100 nodes. 1100 zeros take 2201 characters and hit the write
    /// limit.
    /// </summary>
    private static JsonArray Zeros(int n) => new(Enumerable.Range(0, n).Select(_ => (JsonNode?)0).ToArray());

    /// <summary>
    /// Wraps the number 1 in depth objects, so Nested(2) is {"n":{"n":1}}. Below the three segments
    /// of UserData/me/Deep, Nested(5) reaches exactly the depth of 8 and Nested(6) goes one past
    /// it.
    /// </summary>
    private static JsonNode Nested(int depth) => depth == 0 ? 1 : new JsonObject { ["n"] = Nested(depth - 1) };

    private static Dictionary<string, JsonNode?> Paths(int n) => Enumerable.Range(0, n).ToDictionary(i => $"Extra{i}", i => (JsonNode?)i);

    /// <summary>
    /// Each case is sized to break its own limit. Ninety Hangul letters take 270 bytes in UTF-8,
    /// over 256, though they are only 90 characters. Eight values of 250 stay within the child and
    /// value limits but add up to 2000, over the 1500 for a write. Four values of 240 make 960,
    /// which passes as a write but exceeds 1000 together with the stored profile.
    /// </summary>
    public static TheoryData<string, Action<CloudTree>, string> Refusals => new()
    {
        { "an element far past the array's end", t => t.Set(Me, "UserData/me/Items/20000000", 1), nameof(TreeLimits.ArrayIndexSlack) },
        { "an element just past the slack", t => t.Set(Me, "UserData/me/Items/21", 1), nameof(TreeLimits.ArrayIndexSlack) },
        { "a knight member far past the list", t => t.Update(Me, "UserData/me", new Dictionary<string, JsonNode?> { ["Knights/500/K_Piece"] = 1 }), nameof(TreeLimits.ArrayIndexSlack) },
        { "a long nickname", t => t.Set(Me, "UserData/me/UserName", new string('x', 300)), nameof(TreeLimits.MaxValueBytes) },
        { "a long nickname in Hangul bytes", t => t.Set(Me, "UserData/me/UserName", new string('한', 90)), nameof(TreeLimits.MaxValueBytes) },
        { "a write of many small values", t => t.Set(Me, "UserData/me/WildPieces", Zeros(1100)), nameof(TreeLimits.MaxWriteBytes) },
        { "an update whose values add up", t => t.Update(Me, "UserData/me", Enumerable.Range(0, 8).ToDictionary(i => $"S{i}", _ => (JsonNode?)new string('y', 250))), nameof(TreeLimits.MaxWriteBytes) },
        { "an update of too many paths", t => t.Update(Me, "UserData/me", Paths(9)), nameof(TreeLimits.MaxUpdateChildren) },
        { "a value nested past what a path can reach", t => t.Set(Me, "UserData/me/Deep", Nested(6)), nameof(TreeLimits.MaxDepth) },
        { "a path deeper than the limit", t => t.Set(Me, "UserData/me/a/b/c/d/e/f/g", 1), nameof(TreeLimits.MaxDepth) },
        { "more nodes than the account may hold", t => t.Set(Me, "UserData/me/WildPieces", Zeros(120)), nameof(TreeLimits.MaxNodesPerAccount) },
        { "more bytes than the account may hold", t => t.Update(Me, "UserData/me", Enumerable.Range(0, 4).ToDictionary(i => $"S{i}", _ => (JsonNode?)new string('y', 240))), nameof(TreeLimits.MaxBytesPerAccount) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AWritePastALimitIsRefusedWholeNamingTheLimit(string what, Action<CloudTree> write, string limit)
    {
        var refusal = Assert.Throws<TreeLimitException>(() => write(_tree));

        // Compared by hand so that a failure prints the description of the case.
        Assert.True(limit == refusal.Limit, what);
        Assert.Contains(limit, refusal.Message);
        // The full profile is compared because an update with several paths must not be stored in
        // part. Sorted is needed since the store may return members in another order than Profile
        // has them.
        Assert.Equal(JsonNode.Parse(Profile)!.ToJsonString(), Sorted(_tree.Read(Me, "UserData/me")));
    }

    [Fact]
    public void WritesWithinTheLimitsAreStored()
    {
        // The furthest index allowed for a list of four; reading it back gives 21 elements, the
        // gap included.
        _tree.Set(Me, "UserData/me/Items/20", 5);
        _tree.Set(Me, "UserData/me/Knights/2/K_Level", 1);
        // Eighty Hangul letters take 240 bytes, just within the 256 for one value.
        _tree.Set(Me, "UserData/me/UserName", new string('한', 80));
        _tree.Set(Me, "UserData/me/UserName", "kim");
        _tree.Set(Me, "UserData/me/Deep", Nested(5));
        _tree.Update(Me, "UserData/me", Paths(8));

        Assert.Equal(21, _tree.Read(Me, "UserData/me/Items")!.AsArray().Count);
        Assert.Equal(3, _tree.Read(Me, "UserData/me/Knights")!.AsArray().Count);
    }

    [Fact]
    public void TheQuotaCountsEachAccountApart()
    {
        // 60 and 50 zeros make 110 nodes, over the limit of 100 if both accounts were counted
        // together, yet each fits alone.
        _tree.Set("other", "UserData/other", new JsonObject { ["WildPieces"] = Zeros(60) });
        _tree.Set(Me, "UserData/me/WildPieces", Zeros(50));
        Assert.Equal(50, _tree.Read(Me, "UserData/me/WildPieces")!.AsArray().Count);
    }

    /// <summary>
    /// Factories rather than values, so each case builds its node inside the recorded call. The
    /// text 1e400 is valid JSON, but the largest double is about 1.8e308.
    /// </summary>
    public static TheoryData<string, Func<JsonNode?>> Unstorable => new()
    {
        { "NaN", () => JsonValue.Create(double.NaN) },
        { "infinity", () => JsonValue.Create(double.PositiveInfinity) },
        { "a number too large for a double", () => JsonNode.Parse("1e400") },
        { "NaN inside a list", () => new JsonArray(1, JsonValue.Create(float.NegativeInfinity)) },
        { "a repeated key", () => JsonNode.Parse("""{"Gold":1,"Gold":2}""") },
        { "a repeated key deeper down", () => JsonNode.Parse("""{"Knights":[{"K_Level":1,"K_Level":9}]}""") },
    };

    [Theory]
    [MemberData(nameof(Unstorable))]
    public void ValuesJsonCannotCarryAreRefusedAsRequestsNotCrashes(string what, Func<JsonNode?> value)
    {
        var refusal = Record.Exception(() => _tree.Set(Me, "UserData/me/Bad", value()));
        // Checks the exception's type and, on failure, names the one that came instead, or says
        // "stored" if the write went through.
        Assert.True(refusal is TreeStoreException, $"{what}: {refusal?.GetType().Name ?? "stored"}");
        Assert.Null(_tree.Read(Me, "UserData/me/Bad"));
    }

    [Fact]
    public void AnElementStoredFarPastTheOthersReadsAsAnObjectWithoutFillingTheGap()
    {
        // A separate store with default limits. The distant element is inserted by SQL because a
        // normal write would be refused.
        using var db = BackendDatabase.OpenInMemory();
        var store = new JsonTreeStore(db);
        store.Set(TreePath.Parse("UserData/u/Items"), new JsonArray(1, 2, 3, 4));
        // What a store written before the index limit may hold.
        db.Run(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "INSERT INTO tree_nodes (path, kind, value) VALUES ('UserData/u/Items/20000000', 2, '7')";
            return cmd.ExecuteNonQuery();
        });

        // As an array this would need 20,000,001 elements, so it is read as an object. Its keys
        // come in text order, which puts "20000000" between "2" and "3".
        Assert.Equal("""{"0":1,"1":2,"2":3,"20000000":7,"3":4}""", store.Read(TreePath.Parse("UserData/u/Items"))!.ToJsonString());
    }

    /// <summary>
    /// Members missing from the JSON keep their defaults, so each row has one fault. When a single
    /// value may be larger than a whole write, as with 5000 against 4000, the write limit is the
    /// one named.
    /// </summary>
    [Theory]
    [InlineData("""{"ArrayIndexSlack":-1}""", nameof(TreeLimits.ArrayIndexSlack))]
    [InlineData("""{"MaxDepth":40}""", nameof(TreeLimits.MaxDepth))]
    [InlineData("""{"MaxValueBytes":10}""", nameof(TreeLimits.MaxValueBytes))]
    [InlineData("""{"MaxValueBytes":5000,"MaxWriteBytes":4000}""", nameof(TreeLimits.MaxWriteBytes))]
    [InlineData("""{"MaxNodesPerAccount":0}""", nameof(TreeLimits.MaxNodesPerAccount))]
    public void SettingsNoStoreCouldWorkWithAreRefused(string json, string member)
    {
        var limits = JsonSerializer.Deserialize<TreeLimits>(json)!;
        var e = Assert.Throws<ArgumentException>(() => limits.Validated());
        Assert.Equal(member, e.ParamName);
    }

    /// <summary>
    /// Writes JSON with object members in the sequence of Order, at each level; arrays keep theirs.
    /// A key absent from Order gets index -1 and goes first, so a leftover member still makes the
    /// comparison fail.
    /// </summary>
    private static string Sorted(JsonNode? node) => node switch
    {
        JsonObject o => "{" + string.Join(",", o.OrderBy(p => Array.IndexOf(Order, p.Key)).Select(p => $"\"{p.Key}\":{Sorted(p.Value)}")) + "}",
        JsonArray a => "[" + string.Join(",", a.Select(Sorted)) + "]",
        _ => node?.ToJsonString() ?? "null",
    };

    /// <summary>
    /// Must list the keys in the order Profile uses them, since the expected text is not sorted.
    /// </summary>
    private static readonly string[] Order = ["Gold", "UserName", "Items", "Knights", "K_Level"];
}
