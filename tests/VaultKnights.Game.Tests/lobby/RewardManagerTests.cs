/*
 * Checks what RewardManager draws, adds to the profile and saves for boxes, single items, wins and
 * losses. The constructor starts a guest device against a fresh CloudHarness, and xUnit builds the
 * class anew for each test, so no profile carries over. Most grants go through Grant, which
 * insists on exactly one database update and returns its paths and values. CurrentItem then tells
 * what was drawn, User what the profile holds and Stored what arrived in the cloud. Win and loss
 * rewards first need a stake placed with SetEarlyRatingValue.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Platform;
using VaultKnights.Game.Tests.Data;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Game.Tests.Lobby;

public sealed class RewardManagerTests : IDisposable
{
    /// <summary>
    /// Knight indexes grouped by start rank, from 0 to 2. Knight 1 is the only one of the rank
    /// above and is written as [1] where it is needed.
    /// </summary>
    private static readonly int[] Grade0 = [0, 3, 4], Grade1 = [5, 7], Grade2 = [2, 6];

    private readonly CloudHarness _world = new();
    private readonly PlayerDevice _phone;
    private readonly RewardManager _rewards;
    private readonly List<string> _shown = new();

    public RewardManagerTests()
    {
        _phone = _world.NewDevice().FirstStartAsGuest();
        // One object plays both the lobby info and the reward view, so that its single list shows
        // the order of the calls between the two.
        var screens = new Screens(_shown);
        _phone.Device.Register<ILobbyInfo>(screens);
        using var _ = _phone.Device.Enter();
        _rewards = _phone.Device.Create("Rewards").AddComponent<RewardManager>();
        _rewards.SetUI(screens);
    }

    public void Dispose() => _world.Dispose();

    private Protocol.Profiles.UserData User => _phone.Data.User_Data;
    private BoxItem Item => _rewards.CurrentItem;

    private IReadOnlyDictionary<string, object> Grant(Action<RewardManager> grant)
    {
        var before = _phone.Database.Updates.Count;
        _phone.Do(() => grant(_rewards));
        // The save has to finish before the updates are counted, or the new one would be missed.
        _phone.Settle();
        // A grant split over two updates could be saved by halves, for instance a price without
        // its reward, so more than one is a failure.
        Assert.Equal(before + 1, _phone.Database.Updates.Count);
        return _phone.Database.Updates[^1];
    }

    private string Stored(string path) => _world.StoredJson($"{_phone.UserNode}/{path}");

    /// <summary>
    /// Each pair is a knight index and a number of pieces. Only pairs of the given grade are looked
    /// at, no knight may appear twice, and both bounds are inclusive. With zeroDropped a draw of 0
    /// leaves no pair, so fewer pairs than picks are allowed, but a pair that exists must hold at
    /// least 1.
    /// </summary>
    private static void AssertPieces(List<int[]> pieces, int[] grade, int picks, int min, int max, bool zeroDropped = false)
    {
        var ofGrade = pieces.Where(p => grade.Contains(p[0])).ToList();
        Assert.True(zeroDropped ? ofGrade.Count <= picks : ofGrade.Count == picks, $"{ofGrade.Count} pairs for grade [{string.Join(",", grade)}]");
        Assert.Equal(ofGrade.Count, ofGrade.Select(p => p[0]).Distinct().Count());
        Assert.All(ofGrade, p => Assert.InRange(p[1], Math.Max(1, min), max));
    }

    private void AssertItems(int min, int max)
    {
        // The range applies to the sum over the item kinds, not to each kind; repeated draws of a
        // kind must be merged into one pair.
        Assert.InRange(Item.Items.Sum(p => p[1]), min, max);
        Assert.All(Item.Items, p => Assert.InRange(p[0], 0, 3));
        Assert.Equal(Item.Items.Count, Item.Items.Select(p => p[0]).Distinct().Count());
    }

    [Fact]
    public void TheRewardDrawsFollowTheDevicesSeedSoARunWithASeedGrantsTheSameAgain()
    {
        (int Gold, int Dia) Draw(int seed)
        {
            // A new device for each draw, so equal results can come only from the equal seed.
            var device = new Device("seeded", seed: seed);
            using var _ = device.Enter();
            var random = device.Create("Rewards").AddComponent<RewardManager>().Random;
            return (random.Range(100, 150), random.Range(2, 5));
        }

        Assert.Equal(Draw(6), Draw(6));
        // Guards against a seed that is ignored, which would satisfy the line above as well.
        Assert.True(Enumerable.Range(0, 8).Select(Draw).Distinct().Count() > 1, "every seed drew the same");
    }

    [Fact]
    public void BoxDrawsStayInTheirRangesOverManySeeds()
    {
        // Counts how often the rare pieces turned up: slot 0 for rank 2 in middle boxes, slot 1
        // for knight 1 in high boxes.
        var optional = new int[3];
        for (var seed = 0; seed < 150; seed++)
        {
            // Fixed seeds make the counts below the same on each run, so the test cannot fail by
            // chance.
            _rewards.Random = new RandomSource(seed);
            Grant(r => r.GetLowSafeReward(0, true));
            Assert.Equal((1, 0), (Item.BoxLevel, Item.Dia));
            Assert.InRange(Item.Gold, 100, 149);
            Assert.Empty(Item.Keys);
            AssertPieces(Item.Pieces, Grade0, 2, 10, 15);
            AssertPieces(Item.Pieces, Grade1, 1, 5, 10);
            AssertItems(1, 3);

            Grant(r => r.GetMiddleSafeReward(0, true));
            Assert.Equal(2, Item.BoxLevel);
            Assert.InRange(Item.Gold, 200, 299);
            Assert.InRange(Item.Dia, 2, 4);
            AssertPieces(Item.Pieces, Grade0, 2, 20, 30);
            AssertPieces(Item.Pieces, Grade1, 2, 5, 10);
            AssertPieces(Item.Pieces, Grade2, 1, 0, 3, zeroDropped: true);
            if (Item.Pieces.Any(p => Grade2.Contains(p[0]))) optional[0]++;
            AssertItems(2, 5);

            Grant(r => r.GetHighSafeReward(0, true));
            Assert.Equal(3, Item.BoxLevel);
            Assert.InRange(Item.Gold, 500, 599);
            Assert.InRange(Item.Dia, 10, 19);
            AssertPieces(Item.Pieces, Grade0, 3, 33, 50);
            AssertPieces(Item.Pieces, Grade1, 2, 5, 10);
            AssertPieces(Item.Pieces, Grade2, 1, 2, 5);
            AssertPieces(Item.Pieces, [1], 1, 0, 2, zeroDropped: true);
            if (Item.Pieces.Any(p => p[0] == 1)) optional[1]++;
            AssertItems(6, 8);
        }
        // About 0.39 x 0.75 x 150 = 44 hits are expected.
        Assert.InRange(optional[0], 20, 65);   // 39% of draws, three quarters of them above 0
        // About 0.09 x 2/3 x 150 = 9 hits are expected.
        Assert.InRange(optional[1], 2, 20);    // 9% of draws, two thirds of them above 0
    }

    [Fact]
    public void EveryGrantIsOneSaveAndBoxesAndSingleItemsAreShownAfterTheLobbyRefresh()
    {
        _phone.Roster.CurrentKnight = 0;
        // A win and a loss settle a stake, so one is placed first. It runs outside Grant, whose
        // count covers only the updates made by the reward itself.
        _phone.Do(() => _phone.Data.SetEarlyRatingValue(30, 20));
        Grant(r => r.GetLowSafeReward(0, true));
        Grant(r => r.GetSingleItem(RewardType.Items, 1, 2, false, 0));
        Grant(r => r.GetSingleItem(RewardType.Gold, 1000, false, 50));
        Grant(r => r.GetWinReward());
        Grant(r => r.GetLoseReward());

        Assert.Equal(5, _phone.Log.Texts.Count(t => t == "SaveGetBoxItemData Success"));
        // The box and the two single items each refresh the lobby before showing the popup. The
        // win and the loss add nothing here.
        Assert.Equal(["refresh", "show", "refresh", "show", "refresh", "show"], _shown);
    }

    [Fact]
    public void AMiddleBoxBoughtForDiamondsCarriesTheNetChange()
    {
        User.Dia = 600;
        // The price is passed as a negative number, and false charges it in diamonds. The box's
        // own 2 to 4 diamonds are added to it, so the item carries -498 to -496 and the balance
        // falls from 600 to between 102 and 104.
        var sent = Grant(r => r.GetMiddleSafeReward(-500, false));

        Assert.InRange(Item.Dia, -498, -496);
        Assert.Equal(600 + Item.Dia, User.Dia);
        Assert.Equal(User.Dia.ToString(), Stored("Dia"));
        Assert.Empty(Item.Keys);
        Assert.Contains("Dia", sent.Keys);
    }

    [Fact]
    public void ABoxBoughtWithKeysDeductsThemInTheSameSave()
    {
        User.Keys = [30, 1, 0];
        // With true the price is paid in keys of kind 0. It shows up as the pair [0, -30], and the
        // other kinds stay as they were.
        var sent = Grant(r => r.GetLowSafeReward(-30, true));

        Assert.Equal([0, -30], Item.Keys.Single());
        Assert.Equal([0, 1, 0], User.Keys);
        Assert.Equal("[0,1,0]", Stored("Keys"));
        Assert.Contains("Gold", sent.Keys);
    }

    [Fact]
    public void AKnightsFirstPiecesSaveItsNewLevelTooButLaterOnesOnlyThePieces()
    {
        // The first pieces unlock the knight at its start level, 5 for this one, so the level has
        // to be saved with them. Later pieces leave the level alone: 6 + 4 = 10 under one path.
        var first = Grant(r => r.GetSingleItem(RewardType.Pieces, 5, 6, true, 0));
        Assert.Equal((5, 6), (User.Knights[5].K_Level, User.Knights[5].K_Piece));
        // Sorted before comparing, because a dictionary promises no order.
        Assert.Equal(["Knights/5/K_Level", "Knights/5/K_Piece"], first.Keys.Order(StringComparer.Ordinal));
        Assert.Equal("{\"K_Level\":5,\"K_Piece\":6,\"K_Rating\":0}", Stored("Knights/5"));

        var again = Grant(r => r.GetSingleItem(RewardType.Pieces, 5, 4, true, 0));
        Assert.Equal(["Knights/5/K_Piece"], again.Keys);
        Assert.Equal("10", Stored("Knights/5/K_Piece"));
    }

    /// <summary>
    /// The stake of 25 is already gone from the rating when the loss is granted, so 100 is stored
    /// as 75, and the item reports the amount lost as a positive number.
    /// </summary>
    [Fact]
    public void ALossKeepsTheStakeAndGivesExactlyTwoKeysOfKindZero()
    {
        _phone.Roster.CurrentKnight = 0;
        User.Rating = 100;
        User.Keys = [0, 0, 0];
        _phone.Do(() => _phone.Data.SetEarlyRatingValue(35, 25));

        var sent = Grant(r => r.GetLoseReward());

        Assert.Equal([0, 2], Item.Keys.Single());
        Assert.Equal(25, Item.Rating);
        Assert.InRange(Item.Gold, 5, 16);
        Assert.InRange(Item.PassChip, 8, 10);
        Assert.Equal(("75", "[2,0,0]"), (Stored("Rating"), Stored("Keys")));
        Assert.Contains("Knights/0/K_Rating", sent.Keys);
        Assert.Empty(_shown);
    }

    /// <summary>
    /// The loss is capped by what the player has: at rating 10 a stake of 25 takes 10. The amount
    /// comes off as soon as the stake is placed, before any result is known.
    /// </summary>
    [Theory]
    [InlineData(100, 25, 25)]
    [InlineData(10, 25, 10)]
    [InlineData(0, 25, 0)]
    public void WhatALossReallyTakesNeverGoesBelowZeroTrophies(int rating, int stake, int lost)
    {
        _phone.Roster.CurrentKnight = 0;
        User.Rating = rating;
        _phone.Do(() => _phone.Data.SetEarlyRatingValue(35, stake));
        Assert.Equal(lost, _phone.Data.RatingLostOnLoss);
        Assert.Equal(rating - lost, User.Rating);
    }

    [Fact]
    public void AWinRebuildsTheRatingAndDrawsItsKeys()
    {
        _phone.Roster.CurrentKnight = 0;
        User.Rating = 10;
        var kindTwo = 0;
        for (var seed = 0; seed < 400; seed++)
        {
            _rewards.Random = new RandomSource(seed);
            // Each round needs a new stake, since the win gives it back and adds 35. The first
            // round goes 10 to 0 to 45, the second 45 to 20 to 80, so 400 rounds add 400 x 35.
            _phone.Do(() => _phone.Data.SetEarlyRatingValue(35, 25));
            Grant(r => r.GetWinReward());
            Assert.InRange(Item.Keys[0][1], 4, 6);
            Assert.Equal(0, Item.Keys[0][0]);
            Assert.Equal(1, Item.Keys[1][0]);
            Assert.InRange(Item.Keys[1][1], 1, 2);
            Assert.InRange(Item.Gold, 10, 34);
            Assert.InRange(Item.PassChip, 11, 16);
            // The key pairs come in order of kind, and a third one appears only when the rare kind
            // 2 was drawn.
            if (Item.Keys.Count == 3) kindTwo++;
        }
        Assert.Equal(10 + 400 * 35, User.Rating);
        Assert.Equal(User.Rating.ToString(), Stored("Rating"));
        Assert.InRange(kindTwo, 0, 4);
    }

    /// <summary>
    /// Only the 10 really taken may come back, not the full stake of 25: 10 + 35 = 45. The knight's
    /// own rating ends at the 35 won.
    /// </summary>
    [Fact]
    public void AStakeAtRatingTenThenAWinSavesFortyFive()
    {
        _phone.Roster.CurrentKnight = 0;
        User.Rating = 10;
        _phone.Do(() => _phone.Data.SetEarlyRatingValue(35, 25));
        Assert.Equal(0, User.Rating);
        Grant(r => r.GetWinReward());
        Assert.Equal(("45", "35"), (Stored("Rating"), Stored("Knights/0/K_Rating")));
    }

    [Fact]
    public void PassAndDailyMarksRideWithTheNextGrantOnly()
    {
        User.Gold = 50;
        User.Dia = 40;
        // Saves nothing by itself; the mark waits for the next grant, so that a step is marked as
        // taken in the same update that delivers its reward.
        _rewards.PassReward(PassType.RatingPass, 3);
        var pass = Grant(r => r.GetSingleItem(RewardType.Gold, 100, true, 0));
        Assert.Equal(["Gold", "RatingPass/3"], pass.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(("150", "1"), (Stored("Gold"), Stored("RatingPass/3")));

        _rewards.BattlePassReward(5, 1);
        // Two marks for one step before a grant add up, 1 + 2 = 3, instead of the second replacing
        // the first.
        _rewards.BattlePassReward(5, 2);
        Grant(r => r.GetLowSafeReward(0, true));
        Assert.Equal("3", Stored("BattlePass/5"));

        _rewards.DailyItemReward(1);
        var daily = Grant(r => r.GetSingleItem(RewardType.Items, 0, 3, false, 30));
        Assert.Equal(["DailyItem2/0", "Dia", "Items"], daily.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(("1", "10"), (Stored("DailyItem2/0"), Stored("Dia")));

        // The marks were used up by the earlier grants, so this update holds nothing but the item.
        var plain = Grant(r => r.GetSingleItem(RewardType.WildPieces, 1, 2, true, 0));
        Assert.Equal(["WildPieces"], plain.Keys);
    }

    [Fact]
    public void TheFourArgumentFormSetsItsAmountAfterThePrice()
    {
        User.Gold = 20;
        User.Dia = 100;
        // This form takes no index: type, amount, the currency flag and the price. The price comes
        // off the diamonds, 100 - 50, and the amount goes to gold, 20 + 1000, so neither may
        // overwrite the other.
        Grant(r => r.GetSingleItem(RewardType.Gold, 1000, false, 50));
        Assert.Equal((1020, 50), (User.Gold, User.Dia));

        Grant(r => r.GetSingleItem(RewardType.PassChip, 40, true, 0));
        Assert.Equal("40", Stored("PassChip"));
        Grant(r => r.GetSingleItem(RewardType.Rating, 40, true, 0));
        // Rating cannot be handed out as a single item; the requested 40 leaves the item's rating
        // at 0.
        Assert.Equal(0, Item.Rating);
    }

    private sealed class Screens(List<string> shown) : ILobbyInfo, IRewardView
    {
        public void RefreshLobbyInfo() => shown.Add("refresh");
        public void ShowGetItemPopup() => shown.Add("show");
    }
}
