/*
 * Checks the fixed game tables and the rank derived from a knight's level. The ring of directions
 * is tested twice, by chosen entries for its order and by a full pass for its shape, while the
 * other tests compare single lookups with expected values.
 */
using System.Numerics;
using VaultKnights.Game.Data;
using VaultKnights.Protocol.Profiles;

namespace VaultKnights.Game.Tests.Data;

public sealed class DefineTests
{
    /// <summary>
    /// The ring starts at the top centre and goes to the left corner first. A side of length 2
    /// takes ten steps of 0.2, so the corners are entries 5, 15, 25 and 35.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f)]
    [InlineData(5, -1f, 1f)]
    [InlineData(6, -1f, 0.8f)]
    [InlineData(15, -1f, -1f)]
    [InlineData(16, -0.8f, -1f)]
    [InlineData(25, 1f, -1f)]
    [InlineData(26, 1f, -0.8f)]
    [InlineData(35, 1f, 1f)]
    [InlineData(36, 0.8f, 1f)]
    [InlineData(39, 0.2f, 1f)]
    public void TheRingRunsRoundTheSquareFromTheTop(int entry, float x, float y)
    {
        var p = Define.AroundDir[entry];
        Assert.Equal(x, p.X, 5);
        Assert.Equal(y, p.Y, 5);
        Assert.Equal(0f, p.Z);
    }

    [Fact]
    public void TheRingHasFortyPointsOnTheBorderEachAFifthApart()
    {
        Assert.Equal(40, Define.AroundDir.Count);
        for (var i = 0; i < 40; i++)
        {
            var p = Define.AroundDir[i];
            Assert.Equal(1f, Math.Max(Math.Abs(p.X), Math.Abs(p.Y)), 5);
            // The remainder joins entry 39 to entry 0, so the closing step is measured too.
            Assert.Equal(0.2f, Vector3.Distance(p, Define.AroundDir[(i + 1) % 40]), 4);
        }
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 9)]
    [InlineData(2, 7)]
    [InlineData(3, 1)]
    [InlineData(5, 5)]
    [InlineData(7, 5)]
    public void AKnightStartsAtTheLevelOfItsStartRank(int knight, int level) =>
        Assert.Equal(level, Define.FixedValues.StartLevel(knight));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(6, 1)]
    [InlineData(8, 2)]
    [InlineData(9, 3)]
    [InlineData(10, 3)]
    public void RankCountsTheThresholdsTheLevelHasReached(int level, int rank) =>
        Assert.Equal(rank, new KnightData { K_Level = level }.GetRank());

    /// <summary>
    /// The enum value serves as the index into the names, so reordering one without the other fails
    /// here.
    /// </summary>
    [Fact]
    public void ItemNamesFollowTheItemKinds()
    {
        foreach (var kind in Enum.GetValues<Define.ItemType>())
            Assert.Equal(kind.ToString(), Define.Items.itmes[(int)kind]);
    }
}
