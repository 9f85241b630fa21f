/*
 * Plays only the sign-in and matchmaking of a planned match, then checks on both phones that each
 * knight has the level, power and skill cost the plan gives it.
 */
namespace VaultKnights.Simulation.Tests;

public class MatchPlanTests
{
    [Fact]
    public void A_planned_match_plays_its_knights_at_their_levels_with_the_planned_costs_and_power_on_both_phones()
    {
        int[] costs = [17, 6, 14, 10, 16, 16, 22, 12];
        var plan = new MatchPlan(1, 6) { MasterLevel = 9, GuestLevel = 7, SkillCost = costs, DefaultPower = 3 };
        using var match = new SimulatedMatch(4, plan: plan);

        match.SignIn();
        match.Matchmake();

        var master = match.A.Handler!.IsMatchMaster ? match.A : match.B;
        var guest = master == match.A ? match.B : match.A;
        foreach (var (phone, own, other) in new[] { (master, (1, 9), (6, 7)), (guest, (6, 7), (1, 9)) })
        {
            var player = phone.Knights.PlayerKnight!;
            var opponent = phone.Knights.OtherKnight!;
            // Costs are looked up by knight number and the level is added to the default power:
            // knight 1 at level 9 has power 12 and cost 6, knight 6 at level 7 has power 10 and
            // cost 22.
            Assert.Equal((own.Item2, 3 + own.Item2, costs[own.Item1]), (player.Level, player.Power, player.SkillCost));
            Assert.Equal((other.Item2, 3 + other.Item2, costs[other.Item1]), (opponent.Level, opponent.Power, opponent.SkillCost));
        }
    }
}
