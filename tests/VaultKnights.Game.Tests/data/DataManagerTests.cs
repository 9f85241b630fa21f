/*
 * Runs the player-data component on a simulated device and checks its levels, counters, rating
 * stakes, clock and single-instance rule. xUnit builds a new instance of the class for each case,
 * so the device, roster and profile made in the constructor are not carried from one case to the
 * next. A test puts starting values straight into the profile, calls the component, then reads the
 * profile or the returned value.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Diagnostics;
using VaultKnights.Engine.Timing;
using VaultKnights.Game.Data;
using VaultKnights.Game.Platform;
using VaultKnights.Protocol.Profiles;

namespace VaultKnights.Game.Tests.Data;

public sealed class DataManagerTests
{
    private readonly Device _device = new("phone") { RethrowFaults = true };
    private readonly FakeRoster _roster = new();
    private readonly DataManager _data;

    public DataManagerTests()
    {
        _device.Register<IKnightRoster>(_roster);
        using var _ = _device.Enter();
        _data = _device.Create("Persistent").AddComponent<DataManager>();
        _data.User_Data = new UserData();
        _data.Game_Data = new GameData();
    }

    private UserData User => _data.User_Data;

    /// <summary>
    /// Each level costs its own amount, taken from the total in turn: 20 leaves level 1 and another
    /// 50 leaves level 2, so 69 is level 2 with 49 left. Level 12 begins at 168769 - 79999 = 88770
    /// and costs 80000. Level 13 is the top, and there the surplus keeps growing.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(19, 1, 19)]
    [InlineData(20, 2, 0)]
    [InlineData(69, 2, 49)]
    [InlineData(70, 3, 0)]
    [InlineData(168769, 12, 79999)]
    [InlineData(168770, 13, 0)]
    [InlineData(500000, 13, 331230)]
    public void SafeLevelSpendsTheExperienceThresholdsInOrder(int exp, int level, int left)
    {
        User.SafeExp = exp;
        Assert.Equal((level, left), (_data.GetSafeLevel(), _data.GetSafeEXP()));
    }

    /// <summary>
    /// Unlike the safe level this count starts at 0: 30 chips buy level 1, and level 29 costs 1700.
    /// Past level 30 the surplus stays as the remainder, so 20000 leaves 530.
    /// </summary>
    [Theory]
    [InlineData(29, 0, 29)]
    [InlineData(30, 1, 0)]
    [InlineData(89, 1, 59)]
    [InlineData(19469, 29, 1699)]
    [InlineData(19470, 30, 0)]
    [InlineData(20000, 30, 530)]
    public void PassLevelSpendsTheChipThresholdsInOrder(int chips, int level, int left)
    {
        User.PassChip = chips;
        // With zero here and chips in PassChip, the true argument has to give (0, 0), which shows
        // that it does not read the current chips.
        _data.PreviousPassChip = 0;
        Assert.Equal((level, left), (_data.GetPassLevel(false), _data.GetPassChip(false)));
        Assert.Equal((0, 0), (_data.GetPassLevel(true), _data.GetPassChip(true)));
    }

    /// <summary>
    /// The rating is compared with each threshold and not spent: 300 already gives level 2, where
    /// costs of 100 and then 300 would need 400.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(99, 0)]
    [InlineData(100, 1)]
    [InlineData(299, 1)]
    [InlineData(300, 2)]
    [InlineData(2999, 9)]
    [InlineData(3000, 10)]
    [InlineData(9999, 10)]
    public void RatingPassCountsAbsoluteThresholds(int rating, int level)
    {
        User.Rating = rating;
        Assert.Equal(level, _data.GetRatingPassLevel());
    }

    [Theory]
    [InlineData(300, -500, 0)]
    [InlineData(300, -300, 0)]
    [InlineData(300, 50, 350)]
    public void GoldAndDiamondsNeverDropBelowZero(int start, int change, int expected)
    {
        User.Gold = start;
        User.Dia = start;
        _data.AddGold(change);
        _data.AddDia(change);
        Assert.Equal((expected, expected), (User.Gold, User.Dia));
    }

    [Theory]
    [InlineData(5, 6, 5, 6)]   // start rank 1: obtained at level 5
    [InlineData(1, 4, 9, 4)]   // start rank 3
    [InlineData(0, 3, 2, 3)]   // already owned at level 2: level stays
    public void PiecesForAKnightNotYetObtainedGiveItItsStartLevel(int knight, int pieces, int level, int held)
    {
        // Only knight 0 is given a level beforehand, so its row takes the path that adds pieces
        // and leaves the level alone.
        if (knight == 0) User.Knights[0].K_Level = 2;
        _data.AddPiece([[knight, pieces]]);
        Assert.Equal((level, held), (User.Knights[knight].K_Level, User.Knights[knight].K_Piece));
    }

    [Fact]
    public void CountersAddUnclampedAndAShortStoredArrayGrows()
    {
        User.Keys = [1];
        // Entries are pairs of index and amount. The first takes Keys[0] from 1 to -2, and the
        // second needs an index past the end, so the array grows and the gap is filled with 0.
        _data.AddKey([[0, -3], [2, 5]]);
        _data.AddItem([[3, 2], [3, 1]]);
        _data.AddWildPiece([[1, 4]]);
        // A negative index and an entry without an amount must both leave Keys as it was and not
        // throw.
        _data.AddKey([[-1, 9], [1]]);

        Assert.Equal([-2, 0, 5], User.Keys);
        Assert.Equal([0, 0, 0, 3], User.Items);
        Assert.Equal([0, 4], User.WildPieces);
        Assert.Equal(2, _device.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("grown")));
        Assert.Contains(_device.Log.Texts, t => t.Contains("Keys[-1] does not exist"));
    }

    [Fact]
    public void PowerAndPieceNeedFollowTheLevelOrTheStartLevel()
    {
        _data.Game_Data.DefaultPower = 4;
        User.Knights[1].K_Level = 0;
        User.Knights[3].K_Level = 9;
        User.Knights[1 + 4].K_Level = 5;

        // Knight 1 has level 0, so its start level 9 counts: 4 + 9 = 13, the same as knight 3 at a
        // real level 9. The piece need does not borrow the start level and is 0.
        Assert.Equal(13, _data.GetKnightPower(1));
        Assert.Equal(13, _data.GetKnightPower(3));
        Assert.Equal(0, _data.GetPieceValue(1));
        Assert.Equal(1000, _data.GetPieceValue(3));
        Assert.Equal(4, _data.GetPieceValue(5));
    }

    [Fact]
    public void AStakeTakenAtRatingTenLeavesZeroAndAWinThenGivesFortyFive()
    {
        _roster.CurrentKnight = 2;
        User.Rating = 10;
        User.Knights[2].K_Rating = 30;

        // The possible loss of 25 is taken at once: the player's 10 stops at 0 and the knight's 30
        // becomes 5. The ratings from before are kept for the win.
        _data.SetEarlyRatingValue(35, 25);
        Assert.Equal((0, 5), (User.Rating, User.Knights[2].K_Rating));
        Assert.Equal((10, 30, 35, 25), (_data.OriginalRatingValue, _data.KnightOriginalRatingValue, _data.WinRatingValue, _data.LoseRatingValue));

        // The win counts from the kept ratings, 10 + 35 = 45 and 30 + 35 = 65. Giving the stake
        // back on top of the clamped 0 would yield 60.
        _data.SetWinRatingValue();
        Assert.Equal((45, 65), (User.Rating, User.Knights[2].K_Rating));
    }

    [Fact]
    public void TheClockRaisesTheDayChangeOnceOnTheTickThatPassesMidnight()
    {
        User.Time = new DateTimeOffset(2024, 3, 9, 23, 59, 58, TimeSpan.Zero).ToUnixTimeMilliseconds();
        User.SafeExp = 70;
        var raisedAt = new List<DateTime>();
        _data.OnChangeDay += () => raisedAt.Add(_data.CurrentTime);
        var clock = new VirtualClock(_device);

        using (_device.Enter()) _data.SetTimer();
        // Starting the timer also records the safe level, here 3 for 70 experience.
        Assert.Equal(3, _data.LastSafeLevel);
        clock.RunFor(1.5);
        Assert.Empty(raisedAt);
        clock.RunFor(1.0);
        Assert.Equal([new DateTime(2024, 3, 10, 0, 0, 0)], raisedAt);
        clock.RunFor(10);
        Assert.Single(raisedAt);
    }

    [Fact]
    public void RestartingTheClockKeepsOneTickPerSecondAndIgnoresTheTimeScale()
    {
        User.Time = new DateTimeOffset(2024, 3, 9, 12, 0, 0, TimeSpan.Zero).ToUnixTimeMilliseconds();
        var clock = new VirtualClock(_device);
        _device.Time.TimeScale = 0.25f;
        using (_device.Enter()) _data.SetTimer();
        using (_device.Enter()) _data.SetTimer();

        clock.RunFor(10.2);

        // Two timers running side by side would add about twice the seconds, and one tied to the
        // scaled time about a quarter.
        Assert.Equal(new DateTime(2024, 3, 9, 12, 0, 11), _data.CurrentTime);
    }

    [Fact]
    public void DailyOffersAreReadBySlot()
    {
        Assert.Same(User.DailyItem1, _data.GetDailyItem(0));
        Assert.Same(User.DailyItem2, _data.GetDailyItem(1));
        Assert.Same(User.DailyItem3, _data.GetDailyItem(2));
        // A slot past the last falls back to the third offer.
        Assert.Same(User.DailyItem3, _data.GetDailyItem(7));
    }

    [Fact]
    public void ASecondDataManagerRemovesItself()
    {
        using var _ = _device.Enter();
        var copy = _device.Create("Copy").AddComponent<DataManager>();
        _device.Step(1 / 60.0);
        Assert.Same(_data, DataManager.instance);
        Assert.True(copy.IsDestroyed);
    }
}
