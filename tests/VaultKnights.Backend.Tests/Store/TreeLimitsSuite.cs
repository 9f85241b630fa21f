/*
 * Checks that a write past a limit is refused whole with the limit's name, and that writes just
 * inside are stored. A derived class supplies the store through NewStore; the first use of Tree
 * wraps it in a CloudTree with the Small limits and seeds Profile for the account "me". The
 * refusal cases are tuned to Small and to the seeded profile, so a change to either can make a
 * case hit another limit or none.
 */
using System.Text.Json.Nodes;
using VaultKnights.Backend.Store;
using VaultKnights.Testing;

namespace VaultKnights.Backend.Tests.Store;

/// <summary>The limits every tree store keeps, run on each of them.</summary>
public abstract class TreeLimitsSuite : IDisposable
{
    private const string Me = "me";
    private const string Profile = """{"Gold":10,"UserName":"kim","Items":[1,2,3,4],"Knights":[{"K_Level":1},{"K_Level":0}]}""";
    /// <summary>
    /// MaxWriteBytes lies above MaxBytesPerAccount so that one write can pass the first and still
    /// break the second: four values of 240 bytes make 960, which fits in 1500 but not in 1000
    /// beside the profile.
    /// </summary>
    private static readonly TreeLimits Small = new() { MaxNodesPerAccount = 100, MaxBytesPerAccount = 1000, MaxUpdateChildren = 8, MaxWriteBytes = 1500, MaxValueBytes = 256, MaxDepth = 8 };

    private CloudTree? _tree;

    /// <summary>A fresh, empty store keeping <paramref name="limits"/>.</summary>
    protected abstract IJsonTreeStore NewStore(TreeLimits limits);

    private CloudTree Tree => _tree ??= Seeded(new CloudTree(NewStore(Small)));

    private static CloudTree Seeded(CloudTree tree)
    {
        tree.Set(Me, "UserData/me", JsonNode.Parse(Profile));
        return tree;
    }

    public virtual void Dispose() => GC.SuppressFinalize(this);

    private static JsonArray Zeros(int n) => new(Enumerable.Range(0, n).Select(_ => (JsonNode?)0).ToArray());

    /// <summary>
    /// Adds one path segment per level: Nested(2) is {"n":{"n":1}}.
    /// </summary>
    private static JsonNode Nested(int depth) => depth == 0 ? 1 : new JsonObject { ["n"] = Nested(depth - 1) };

    private static Dictionary<string, JsonNode?> Paths(int n) => Enumerable.Range(0, n).ToDictionary(i => $"Extra{i}", i => (JsonNode?)i);

    /// <summary>
    /// Each row has to break the limit it names before any other. Items holds four elements, so
    /// index 21 is the first one refused and 20 is still stored below. Ninety Hangul letters are
    /// only 90 characters but 270 bytes in UTF-8, over the 256 allowed. Deep is the third segment,
    /// so Nested(6) reaches depth 9 where 8 is the limit.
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

    [ServiceTheory]
    [MemberData(nameof(Refusals))]
    public void AWritePastALimitIsRefusedWholeNamingTheLimit(string what, Action<CloudTree> write, string limit)
    {
        var refusal = Assert.Throws<TreeLimitException>(() => write(Tree));

        // Compared inside Assert.True so that a failure prints the name of the case.
        Assert.True(limit == refusal.Limit, what);
        Assert.Contains(limit, refusal.Message);
        // The whole profile is compared, so a write that was stored in part before the refusal
        // shows up.
        Assert.Equal(JsonNode.Parse(Profile)!.ToJsonString(), Sorted(Tree.Read(Me, "UserData/me")));
    }

    [ServiceFact]
    public void WritesWithinTheLimitsAreStored()
    {
        // Sits on the boundary: 21 is refused in the table above. The array then reads back with
        // 21 elements, gap included.
        Tree.Set(Me, "UserData/me/Items/20", 5);
        Tree.Set(Me, "UserData/me/Knights/2/K_Level", 1);
        // 80 letters of three bytes make 240, under the 256 for one value.
        Tree.Set(Me, "UserData/me/UserName", new string('한', 80));
        Tree.Set(Me, "UserData/me/UserName", "kim");
        // Three segments down to Deep and five below it reach exactly the depth limit of 8.
        Tree.Set(Me, "UserData/me/Deep", Nested(5));
        Tree.Update(Me, "UserData/me", Paths(8));

        Assert.Equal(21, Tree.Read(Me, "UserData/me/Items")!.AsArray().Count);
        Assert.Equal(3, Tree.Read(Me, "UserData/me/Knights")!.AsArray().Count);
    }

    [ServiceFact]
    public void TheQuotaCountsEachAccountApart()
    {
        // 60 and 50 elements together pass the 100 nodes of one account, so the second write would
        // fail if the accounts shared a quota.
        Tree.Set("other", "UserData/other", new JsonObject { ["WildPieces"] = Zeros(60) });
        Tree.Set(Me, "UserData/me/WildPieces", Zeros(50));
        Assert.Equal(50, Tree.Read(Me, "UserData/me/WildPieces")!.AsArray().Count);
    }

    /// <summary>
    /// Functions rather than values, so that each node is built inside the recorded call.
    /// System.Text.Json accepts these when they are created or parsed and complains only once they
    /// are read or written out, which is where the store has to answer with its own exception.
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

    [ServiceTheory]
    [MemberData(nameof(Unstorable))]
    public void ValuesJsonCannotCarryAreRefusedAsRequestsNotCrashes(string what, Func<JsonNode?> value)
    {
        var refusal = Record.Exception(() => Tree.Set(Me, "UserData/me/Bad", value()));
        // A value that was wrongly accepted leaves no exception and is reported as "stored".
        Assert.True(refusal is TreeStoreException, $"{what}: {refusal?.GetType().Name ?? "stored"}");
        Assert.Null(Tree.Read(Me, "UserData/me/Bad"));
    }

    /// <summary>
    /// Puts object members in the order of Profile, so the comparison does not depend on the order
    /// a store returns them in. A key missing from Order gets index -1 and comes first; it is not
    /// dropped, so a stray member still fails the test.
    /// </summary>
    private static string Sorted(JsonNode? node) => node switch
    {
        JsonObject o => "{" + string.Join(",", o.OrderBy(p => Array.IndexOf(Order, p.Key)).Select(p => $"\"{p.Key}\":{Sorted(p.Value)}")) + "}",
        JsonArray a => "[" + string.Join(",", a.Select(Sorted)) + "]",
        _ => node?.ToJsonString() ?? "null",
    };

    private static readonly string[] Order = ["Gold", "UserName", "Items", "Knights", "K_Level"];
}
