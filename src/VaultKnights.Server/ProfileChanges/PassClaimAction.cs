/*
 * Finds the pass fields that rise in a write, allows a single step, and judges it by the profile
 * before the write, so progress gained in the same write does not count. The step's mark comes off
 * the ledger first, then its reward, as a box's draws or a single grant. Check relies on Claims
 * having found a step.
 */
using VaultKnights.Protocol.Profiles;
using VaultKnights.Protocol.Tables;

namespace VaultKnights.Server.ProfileChanges;

/// <summary>
/// A pass step's reward taken: the step reached by the stored chips (battle pass), safe level or rating, not taken
/// before, and the goods its entry of the pass table gives (a box within its bounds).
/// </summary>
public sealed class PassClaimAction : IProfileAction
{
    public string Rule => "pass-step";

    private static readonly string[] Passes = [nameof(UserData.BattlePass), nameof(UserData.SafeLevelPass), nameof(UserData.RatingPass)];

    public bool Claims(ProfileChange change) => Claimed(change).Any();

    public string? Check(ProfileChange change, Ledger ledger)
    {
        var claimed = Claimed(change).ToArray();
        if (claimed.Length > 1) return "two pass steps are taken in one write";
        var (pass, step) = claimed[0];
        var field = ProfileFields.At(pass, step);
        var before = (int)(ProfileFields.Of(change.Before).GetValueOrDefault(field));
        var added = (int)change.Change(field);
        var table = PassRewardTable.Current;
        PassReward reward;
        int reached;
        if (pass == nameof(UserData.BattlePass))
        {
            // Bit 1 marks the free reward and bit 2 the premium one: with 1 stored, adding 2
            // passes, while adding 1 again shares a bit and is refused. Adding 3, both at once, is
            // refused too.
            if (added is not (1 or 2) || (before & added) != 0) return $"battle-pass step {step} goes from {before} to {before + added}";
            reached = Progression.PassLevelOf(change.Before.PassChip);
            reward = added == 1 ? table.BattlePass[step].Free : table.BattlePass[step].Premium;
        }
        else
        {
            if (before != 0 || added != 1) return $"{pass} step {step} goes from {before} to {before + added}";
            var safe = pass == nameof(UserData.SafeLevelPass);
            reached = safe ? Progression.SafeLevelOf(change.Before.SafeExp) : Progression.RatingPassLevelOf(change.Before.Rating);
            reward = safe ? table.SafeLevelPass[step] : table.RatingPass[step];
        }
        // Steps count from 0, so with 3 reached, steps 0 to 2 can be taken.
        if (step >= reached) return $"{pass} step {step} is not reached ({reached} reached)";
        if (ledger.Take(field, added) is { } wrong) return wrong;
        // The empty price means the box itself costs nothing; index 0 looks up grade 1.
        if (reward.Type == PassReward.Box) return Grants.Box(change, ledger, BoxTable.OfGrade(reward.Index + 1), new Expected());
        var expected = new Expected();
        Grants.Single(expected, reward.Type switch
        {
            PassReward.Gold => RewardType.Gold,
            PassReward.Dia => RewardType.Dia,
            PassReward.Keys => RewardType.Keys,
            _ => RewardType.Pieces,
        }, reward.Index, reward.Value);
        Grants.Obtained(change, expected);
        return ledger.Take(expected);
    }

    /// <summary>
    /// A key such as "BattlePass/4" yields that pass and step 4; other fields are dropped before
    /// the number is parsed.
    /// </summary>
    private static IEnumerable<(string Pass, int Step)> Claimed(ProfileChange change) =>
        change.Changes.Where(c => c.Value > 0)
            .Select(c => c.Key.Split('/'))
            .Where(p => p.Length == 2 && Passes.Contains(p[0]))
            .Select(p => (p[0], int.Parse(p[1])));
}
