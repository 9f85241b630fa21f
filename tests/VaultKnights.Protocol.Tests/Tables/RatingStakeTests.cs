/*
 * Checks the rating stakes for a win and a loss: for 1000 against 1100 the gap of 100 gives 8, so
 * 30 becomes 38 and 22, while a gap of 240 would give 20 and is held to 40 and 20.
 */
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Protocol.Tests.Tables;

public class RatingStakeTests
{
    [Theory]
    [InlineData(1000, 1100, 38, 22)]
    [InlineData(1000, 1240, 40, 20)]
    [InlineData(1000, 1000, 30, 30)]
    [InlineData(1000, 995, 30, 30)]
    [InlineData(1240, 1000, 20, 40)]
    public void The_stake_moves_thirty_by_a_twelfth_of_the_gap_and_holds_to_twenty_and_forty(int self, int opponent, int win, int lose)
    {
        Assert.Equal((win, lose), RatingStake.Compute(self, opponent));
    }
}
