/*
 * Checks that each save writes its own part of the profile to the cloud store and nothing else.
 * ChangedBy raises the counters in memory, runs one save and compares the stored profile before
 * and after, leaf by leaf. Because so much differs in memory, a save that sent too much would show
 * extra paths. The last two tests cover waiting on a request and a save that fails.
 */
using System.Text.Json.Nodes;
using VaultKnights.Game.Data;

namespace VaultKnights.Game.Tests.Data;

public sealed class DataControllerSaveTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each has its own cloud and phone, and Dispose
    /// closes that cloud afterwards.
    /// </summary>
    private readonly CloudHarness _world = new();
    private readonly PlayerDevice _phone;

    public DataControllerSaveTests()
    {
        // The first start must be finished before a save: it signs the user in and stores the
        // profile that the comparisons start from.
        _phone = _world.NewDevice().FirstStartAsGuest();
        // The knight saves write to the record of the current knight, which is why the expected
        // paths name Knights/3.
        _phone.Roster.CurrentKnight = 3;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>Every leaf of the stored profile by its path.</summary>
    private Dictionary<string, string> StoredLeaves()
    {
        // Keys have the form of the expected paths: the level of the fourth knight is
        // Knights/3/K_Level. An empty object or array has no leaf and so leaves no trace here.
        var leaves = new Dictionary<string, string>();
        void Walk(string path, JsonNode? node)
        {
            switch (node)
            {
                case JsonObject o: foreach (var (k, v) in o) Walk($"{path}/{k}", v); break;
                case JsonArray a: for (var i = 0; i < a.Count; i++) Walk($"{path}/{i}", a[i]); break;
                default: leaves[path.TrimStart('/')] = node?.ToJsonString() ?? "null"; break;
            }
        }
        Walk("", _world.Stored(_phone.UserNode));
        return leaves;
    }

    /// <summary>Changes every counter in memory, runs the save, and returns the stored leaves that changed.</summary>
    private List<string> ChangedBy(Action<DataController> save, out string? successLine)
    {
        var user = _phone.Data.User_Data;
        user.Gold += 11; user.Dia += 12; user.Rating += 13; user.SafeExp += 14; user.RefreshCount += 1; user.LastDay = 9;
        for (var i = 0; i < 4; i++) user.Items[i] += 10 + i;
        foreach (var offer in new[] { user.DailyItem1, user.DailyItem2, user.DailyItem3 }) offer[0] = 1;
        foreach (var k in user.Knights) { k.K_Level += 1; k.K_Piece += 2; k.K_Rating += 3; }

        // The store still holds the first save at this point, since the changes above touched
        // memory alone.
        var before = StoredLeaves();
        // Lines already logged are skipped, so a success line can only come from this save.
        // SingleOrDefault gives null when there is none and throws when there are two.
        var lines = _phone.Log.Lines.Count;
        _phone.Do(() => save(_phone.Controller));
        _phone.Settle();
        successLine = _phone.Log.Lines.Skip(lines).Select(l => l.Text).SingleOrDefault(t => t.EndsWith(" Success"));
        var after = StoredLeaves();
        // The union of both key sets also catches leaves that were added or removed. The order is
        // ordinal, so the expected paths must be listed that way too.
        return after.Keys.Union(before.Keys).Where(k => before.GetValueOrDefault(k) != after.GetValueOrDefault(k)).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// The two flags of SaveDailyItemData decide what goes along with the offers: (true, true) adds
    /// Dia, (true, false) adds RefreshCount, and (false, true) adds neither.
    /// </summary>
    public static TheoryData<string, string[], string> Saves => new()
    {
        { "UseItem2", ["Items/2"], "SaveUseItemData Success" },
        { "EarlyRating", ["Knights/3/K_Rating", "Rating"], "EarlySaveRatingData Success" },
        { "PowerUp", ["Gold", "Knights/3/K_Level", "Knights/3/K_Piece", "SafeExp"], "SaveKnightLevelData Success" },
        { "DailyNewDay", ["DailyItem1/0", "DailyItem2/0", "DailyItem3/0", "LastDay"], "SaveDailyItemData Success" },
        { "DailyForDiamonds", ["DailyItem1/0", "DailyItem2/0", "DailyItem3/0", "Dia", "LastDay"], "SaveDailyItemData Success" },
        { "DailyAfterAd", ["DailyItem1/0", "DailyItem2/0", "DailyItem3/0", "LastDay", "RefreshCount"], "SaveDailyItemData Success" },
        { "Reward", ["Gold", "Items/0", "Items/1", "Items/2", "Items/3"], "SaveGetBoxItemData Success" },
    };

    /// <summary>
    /// The lambdas run inside ChangedBy, after the counters were raised. This matters for Reward,
    /// which copies Gold into its dictionary: built earlier, it would carry the old amount.
    /// </summary>
    private static Action<DataController> SaveOf(string name) => name switch
    {
        "UseItem2" => c => c.SaveUseItemData(2),
        "EarlyRating" => c => c.EarlySaveRatingData(),
        "PowerUp" => c => c.SaveKnightPowerUpData(),
        "DailyNewDay" => c => c.SaveDailyItemData(false, true),
        "DailyForDiamonds" => c => c.SaveDailyItemData(true, true),
        "DailyAfterAd" => c => c.SaveDailyItemData(true, false),
        "Reward" => c => c.SaveRewardData(new Dictionary<string, object> { ["Gold"] = DataManager.instance.User_Data.Gold, ["Items"] = DataManager.instance.User_Data.Items }),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Saves))]
    public void EachSaveWritesExactlyItsPathsAndLogsItsLine(string save, string[] paths, string line)
    {
        var changed = ChangedBy(SaveOf(save), out var success);
        Assert.Equal(paths, changed);
        Assert.Equal(line, success);
        // A save has to send its paths together in one update, so they are stored together or not
        // at all.
        Assert.Single(_phone.Database.Updates);
    }

    [Fact]
    public void ASingleFieldSaveCanBeWaitedOn()
    {
        _phone.Data.User_Data.TutorialNum = 1;
        VaultKnights.Game.Platform.CloudRequest request = null!;
        _phone.Do(() => request = _phone.Controller.SaveSingleData("TutorialNum", 1));
        // The request is still open right after the call; its completion is handled when the
        // phone's clock steps, which Settle does.
        Assert.False(request.IsComplete);
        _phone.Settle();
        Assert.True(request.IsSucceeded);
        Assert.Equal("1", _world.StoredJson($"{_phone.UserNode}/TutorialNum"));
    }

    [Fact]
    public void AFailedSaveIsLoggedNotReportedAsSuccess()
    {
        _phone.Data.User_Data.Gold = 5;
        // The key with a dot makes the update fault. Gold is valid, but it travels in the same
        // update and must not be stored either.
        _phone.Do(() => _phone.Controller.SaveRewardData(new Dictionary<string, object> { ["Gold"] = 5, ["bad.key"] = 1 }));
        _phone.Settle();

        Assert.DoesNotContain("SaveGetBoxItemData Success", _phone.Log.Texts);
        // The names differ: SaveRewardData logs success as SaveGetBoxItemData but a fault under
        // its own name.
        Assert.Contains(_phone.Errors, e => e.StartsWith("SaveRewardData Faulted:"));
        Assert.NotEqual("5", _world.StoredJson($"{_phone.UserNode}/Gold"));
    }
}
