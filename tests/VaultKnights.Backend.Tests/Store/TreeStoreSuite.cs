/*
 * Describes the behaviour shared by the tree stores: reading, updating, replacing, rolling back
 * and writing in parallel. A derived class supplies the store and a way to fail its commits. The
 * first use of Store creates it on a fixed clock and seeds the profile u1, which most expectations
 * here start from. Tests write through Store and usually compare the JSON text that Json returns,
 * where "absent" stands for a node that reads as null.
 */
using System.Text.Json.Nodes;
using VaultKnights.Backend.Store;
using VaultKnights.Testing;

namespace VaultKnights.Backend.Tests.Store;

/// <summary>What every tree store must do, run on each of them (<see cref="JsonTreeStoreTests"/>, <see cref="PostgresTreeStoreTests"/>).</summary>
public abstract class TreeStoreSuite : IDisposable
{
    protected static readonly DateTimeOffset Noon = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);
    private readonly FixedTime _time = new(Noon);
    private IJsonTreeStore? _store;

    /// <summary>A fresh, empty store on the test's clock.</summary>
    protected abstract IJsonTreeStore NewStore(TimeProvider time);

    /// <summary>Makes every commit run <paramref name="beforeCommit"/> first (null: commit as usual).</summary>
    protected abstract void FailCommits(Action? beforeCommit);

    /// <summary>
    /// Lazy, so that NewStore runs after the derived class is fully constructed and not from this
    /// class's constructor.
    /// </summary>
    protected IJsonTreeStore Store => _store ??= Seeded(NewStore(_time));

    private static IJsonTreeStore Seeded(IJsonTreeStore store)
    {
        // Knights1 and ItemsBag begin with the names of their neighbours Knights and Items. A
        // store that picks children by a bare text prefix, without the separator, would read or
        // delete them too.
        store.Set(P("UserData/u1"), JsonNode.Parse("""
            {"Gold":10,"UserName":"kim","Items":[1,2,3,4],"Knights":[{"K_Level":1,"K_Piece":0},{"K_Level":0,"K_Piece":5}],
             "Knights1":{"x":1},"ItemsBag":7}
            """));
        return store;
    }

    public virtual void Dispose() => GC.SuppressFinalize(this);

    protected static TreePath P(string s) => TreePath.Parse(s);

    private string Json(string path) => Store.Read(P(path))?.ToJsonString() ?? "absent";

    [ServiceFact]
    public void ReadGivesArraysBackAndReachesSingleElements()
    {
        Assert.Equal("[1,2,3,4]", Json("UserData/u1/Items"));
        Assert.Equal("3", Json("UserData/u1/Items/2"));
        Assert.Equal("5", Json("UserData/u1/Knights/1/K_Piece"));
        Assert.Equal("""[{"K_Level":1,"K_Piece":0},{"K_Level":0,"K_Piece":5}]""", Json("UserData/u1/Knights"));
        Assert.Equal("\"kim\"", Json("UserData/u1/UserName"));
    }

    /// <summary>
    /// Four ways to be absent: a profile never written, an index past the four elements, a child
    /// below a plain number, and a top-level node never written.
    /// </summary>
    [ServiceTheory]
    [InlineData("UserData/u2")]
    [InlineData("UserData/u1/Items/9")]
    [InlineData("UserData/u1/Gold/sub")]
    [InlineData("AdminData")]
    public void AbsentNodesReadAsNull(string path) => Assert.Null(Store.Read(P(path)));

    [ServiceFact]
    public void UpdateOfOneElementLeavesItsSiblingsAndNeighboursAlone()
    {
        // The keys are paths relative to the first argument, so Items/2 means UserData/u1/Items/2.
        Store.Update(P("UserData/u1"), new Dictionary<TreePath, JsonNode?> { [P("Items/2")] = 9, [P("Knights/1/K_Piece")] = 6 });

        Assert.Equal("[1,2,9,4]", Json("UserData/u1/Items"));
        Assert.Equal("""{"K_Level":0,"K_Piece":6}""", Json("UserData/u1/Knights/1"));
        Assert.Equal("7", Json("UserData/u1/ItemsBag"));
        Assert.Equal("""{"x":1}""", Json("UserData/u1/Knights1"));
    }

    [ServiceFact]
    public void ReplacingANodeRemovesItsOldChildrenButNotLookalikeSiblings()
    {
        Store.Set(P("UserData/u1/Items"), new JsonArray(0, 0));
        // Writing null removes the node with everything below it.
        Store.Set(P("UserData/u1/Knights"), null);

        Assert.Equal("[0,0]", Json("UserData/u1/Items"));
        Assert.Equal("absent", Json("UserData/u1/Knights"));
        Assert.Equal("7", Json("UserData/u1/ItemsBag"));
        Assert.Equal("""{"x":1}""", Json("UserData/u1/Knights1"));
    }

    [ServiceFact]
    public void TimestampPlaceholderBecomesTheStoreClockInMilliseconds()
    {
        Store.Update(P("UserData/u1"), new Dictionary<TreePath, JsonNode?> { [P("Time")] = ServerValue.Timestamp() });
        Assert.Equal(Noon.ToUnixTimeMilliseconds().ToString(), Json("UserData/u1/Time"));

        // Moving the clock between the writes shows that the placeholder is resolved at each
        // write, through Set as well as Update.
        _time.Now = Noon.AddSeconds(3);
        Store.Set(P("UserData/u1/Time"), ServerValue.Timestamp());
        Assert.Equal(Noon.AddSeconds(3).ToUnixTimeMilliseconds(), Store.Read(P("UserData/u1/Time"))!.GetValue<long>());
    }

    [ServiceFact]
    public void EmptyContainersSurviveARoundTrip()
    {
        Store.Set(P("UserData/u1/WildPieces"), new JsonArray());
        Store.Set(P("UserData/u1/Extra"), new JsonObject());
        Assert.Equal("[]", Json("UserData/u1/WildPieces"));
        Assert.Equal("{}", Json("UserData/u1/Extra"));

        // The first element must take over from whatever marks the array as empty, and the node
        // must stay an array.
        Store.Set(P("UserData/u1/WildPieces/0"), 2);
        Assert.Equal("[2]", Json("UserData/u1/WildPieces"));
    }

    [ServiceFact]
    public void WritingBelowAValueTurnsItIntoAnObject()
    {
        // Gold held 10; a node cannot be both a value and a parent, so the number is gone
        // afterwards.
        Store.Set(P("UserData/u1/Gold/Bonus"), 1);
        Assert.Equal("""{"Bonus":1}""", Json("UserData/u1/Gold"));
    }

    [ServiceFact]
    public void AnArrayGivenANamedChildReadsAsAnObject()
    {
        // One key that is not an index is enough: the elements stay, with their indexes as member
        // names.
        Store.Set(P("UserData/u1/Items/extra"), 1);
        Assert.Equal("""{"0":1,"1":2,"2":3,"3":4,"extra":1}""", Json("UserData/u1/Items"));
    }

    [ServiceFact]
    public void OverlappingUpdateIsRefusedAndWritesNothing()
    {
        // Items and Items/1 overlap, so the result would depend on which is applied first. Gold is
        // valid by itself and is there to show that nothing of a refused update is kept.
        var update = new Dictionary<TreePath, JsonNode?> { [P("Gold")] = 99, [P("Items")] = new JsonArray(0), [P("Items/1")] = 5 };
        Assert.Throws<TreeStoreException>(() => Store.Update(P("UserData/u1"), update));
        Assert.Equal("10", Json("UserData/u1/Gold"));
        Assert.Equal("[1,2,3,4]", Json("UserData/u1/Items"));
    }

    [ServiceFact]
    public void AWriteInterruptedBeforeCommitLeavesThePreviousTree()
    {
        // Store is created and seeded by this call at the latest, before the failing hook is set,
        // so only the update below is interrupted.
        FailCommits(() => throw new IOException("power cut"));
        var update = new Dictionary<TreePath, JsonNode?> { [P("Gold")] = 99, [P("Items/0")] = 50, [P("Knights")] = null };
        Assert.Throws<IOException>(() => Store.Update(P("UserData/u1"), update));
        // Has to be cleared before the last write, which shows that the store still works after
        // the rollback.
        FailCommits(null);

        Assert.Equal("10", Json("UserData/u1/Gold"));
        Assert.Equal("[1,2,3,4]", Json("UserData/u1/Items"));
        Assert.Equal("5", Json("UserData/u1/Knights/1/K_Piece"));
        Store.Set(P("UserData/u1/Gold"), 11);
        Assert.Equal("11", Json("UserData/u1/Gold"));
    }

    /// <summary>
    /// A dot, a slash and an empty name. The second sits one level down, so checking only the
    /// outermost keys would miss it.
    /// </summary>
    [ServiceTheory]
    [InlineData("""{"a.b":1}""")]
    [InlineData("""{"x":{"a/b":1}}""")]
    [InlineData("""{"":1}""")]
    public void ObjectsWithKeysTheTreeCannotHoldAreRefusedWhole(string json)
    {
        Assert.Throws<TreeStoreException>(() => Store.Set(P("UserData/u1/Bad"), JsonNode.Parse(json)));
        Assert.Equal("absent", Json("UserData/u1/Bad"));
    }

    [ServiceFact]
    public void AnArrayWrittenPastItsDensityReadsAsAnObjectOfItsElementsAndAsAnArrayOnceFilled()
    {
        Store.Set(P("UserData/u2/Slots"), new JsonArray(0));
        var index = 0;
        // The index grows before each write, so the steps 0 to 5 land on 16, 32 and so on up to
        // 96.
        for (var step = 0; step < 6; step++) Store.Set(P($"UserData/u2/Slots/{index += 16}"), step);

        // Seven elements spread over 97 positions are too sparse for an array, so they read as an
        // object with the indexes as keys.
        Assert.Equal("""{"0":0,"16":0,"32":1,"48":2,"64":3,"80":4,"96":5}""", Json("UserData/u2/Slots"));
        Assert.Equal("3", Json("UserData/u2/Slots/64"));

        // The same highest index, 96, but with each position filled, so it reads as an array
        // again.
        Store.Set(P("UserData/u2/Slots"), new JsonArray(Enumerable.Range(0, 97).Select(i => (JsonNode?)i).ToArray()));
        Assert.Equal(97, Store.Read(P("UserData/u2/Slots"))!.AsArray().Count);
    }

    [ServiceFact]
    public void ReadsAboveTheProfilesGatherThemAndARemovedProfileLeavesTheOthers()
    {
        Store.Set(P("UserData/u2"), JsonNode.Parse("""{"Gold":2}"""));
        Store.Set(P("AdminData/GameData/VersionCode"), "1.0.0");

        Assert.Equal("""{"u1":10,"u2":2}""", Gold(Store.Read(P("UserData"))!));
        // The empty path is the root, which gathers the profiles and the data outside them.
        Assert.Equal("""{"GameData":{"VersionCode":"1.0.0"}}""", Store.Read(P(""))!["AdminData"]!.ToJsonString());
        Assert.True(Store.Exists(P("UserData/u2/Gold")));

        Store.Set(P("UserData/u1"), null);
        Assert.Equal("""{"u2":2}""", Gold(Store.Read(P("UserData"))!));
        Assert.False(Store.Exists(P("UserData/u1")));

        // Replacing the parent drops u2, which the new value does not mention, while AdminData
        // beside it stays.
        Store.Set(P("UserData"), JsonNode.Parse("""{"u3":{"Gold":3}}"""));
        Assert.Equal("""{"u3":3}""", Gold(Store.Read(P("UserData"))!));
        Assert.Equal("\"1.0.0\"", Json("AdminData/GameData/VersionCode"));
    }

    /// <summary>
    /// Reduces each profile to its Gold and sorts by name, so the order of the profiles does not
    /// matter. The clone is needed because a JsonNode can have only one parent.
    /// </summary>
    private static string Gold(JsonNode users) =>
        new JsonObject(users.AsObject().OrderBy(u => u.Key).Select(u => KeyValuePair.Create(u.Key, u.Value!["Gold"]?.DeepClone()))).ToJsonString();

    [ServiceFact]
    public void StoreNotesAreKeptApartFromTheTree()
    {
        Assert.Null(Store.GetMeta("note"));
        Store.SetMeta("note", "a");
        Store.SetMeta("note", "b");
        Assert.Equal("b", Store.GetMeta("note"));
        // The note must not turn up as a node of the same name.
        Assert.Null(Store.Read(P("note")));
    }

    /// <summary>
    /// The first row makes the writers compete to create and change one profile; the second has
    /// them create different profiles at the same moment.
    /// </summary>
    public static TheoryData<string, Func<int, string>> Writers => new()
    {
        { "all to one new profile", _ => "UserData/shared" },
        { "each to its own new profile", w => $"UserData/p{w}" },
    };

    [ServiceTheory]
    [MemberData(nameof(Writers))]
    public async Task ConcurrentWritersLoseNoWriteAndCollideOnNoKey(string what, Func<int, string> profileOf)
    {
        const int writers = 12, writes = 8;
        // Fetched before the tasks start: the lazy property is not synchronized, and parallel
        // first reads could create and seed several stores.
        var store = Store;
        await Task.WhenAll(Enumerable.Range(0, writers).Select(w => Task.Run(() =>
        {
            // Each writer has its own branch W{w} with keys n0 to n7, while Last is overwritten by
            // whoever comes later. An update that put back an old copy of the profile would wipe
            // out another writer's keys.
            for (var i = 0; i < writes; i++)
                store.Update(P(profileOf(w)), new Dictionary<TreePath, JsonNode?> { [P($"W{w}/n{i}")] = i, [P("Last")] = w }, P(profileOf(w)));
        })));

        // Eight keys per writer are expected; a lost write shows as a smaller count, and a missing
        // branch as null.
        for (var w = 0; w < writers; w++)
            Assert.True(writes == store.Read(P($"{profileOf(w)}/W{w}"))?.AsObject().Count, $"{what}: writer {w}");
        Assert.Equal("\"kim\"", Json("UserData/u1/UserName"));
    }
}
