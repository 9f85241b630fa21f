using VaultKnights.App;

namespace VaultKnights.Game.Tests.Lockstep;

/// <summary>Whole online matches between two phones, the computer's rules on both sides, compared after every settled action.</summary>
public sealed class LockstepMatchTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Two_phones_play_a_whole_match_in_step_and_agree_on_the_winner(int seed)
    {
        using var duel = new Duel(seed);
        var result = duel.PlayToTheEnd();

        Assert.True(duel.Match.Lockstep.Compared >= result.Turns, $"{duel.Match.Lockstep.Compared} actions compared in {result.Turns} turns");
        foreach (var phone in new[] { duel.Master, duel.Guest })
        {
            Assert.Empty(Duel.Problems(phone));
            Assert.False(Duel.Handler(phone).IsAI);
            // each side played its own moves and replayed the other's
            Assert.Contains(duel.Tap(phone).Delivered, d => d.Method == "SwapAction");
        }
        Assert.Contains(duel.Tap(duel.Guest).Delivered, d => d.Method == "GuestSpawn");
        Assert.Equal(result.Turns - 1, duel.Tap(duel.Guest).Delivered.Count(d => d.Method == "ChangeTurn"));
    }

    [Fact]
    public void After_the_master_hands_its_role_over_the_former_guest_moves_first_and_the_match_stays_in_step()
    {
        for (var seed = 1; seed <= 40; seed++)
        {
            using var duel = new Duel(seed);
            // B joined A's room; it is the master only when A handed the role over
            if (duel.Master != duel.Match.B) continue;
            Assert.True(duel.Match.B.Rooms.IsMasterClient);
            duel.UntilTurnOf(duel.Master);
            Assert.False(Duel.Handler(duel.Guest).IsPlayerTurn);
            duel.PlayToTheEnd();
            return;
        }
        Assert.Fail("no seed up to 40 handed the master role over");
    }
}
