using VaultKnights.Protocol.Profiles;

namespace VaultKnights.Server.ProfileChanges;

/// <summary>
/// Decides whether a write to a profile is something the game does: a new player's profile must be the operators'
/// template with a nickname; any other change must keep the invariants and be explained, field by field, by one
/// action of the game's tables (a power-up, a box, a stake, a pass step...). A change nothing explains is refused.
/// </summary>
public sealed class ProfileRules
{
    private readonly IProfileAction[] _actions;

    public ProfileRules(int adRewardsPerDay) =>
        _actions =
        [
            new PassClaimAction(), new DailyOfferAction(), new DailyRenewalAction(), new PowerUpAction(),
            new MatchResultAction(), new StakeAction(), new BoxAction(), new GoldPackAction(), new ItemUseAction(), new AdItemAction(adRewardsPerDay),
        ];

    /// <summary>The template's fields a new profile may differ in: its nickname and the server's sign-in time.</summary>
    public static ProfileRefusal? CheckNew(UserData template, UserData created, long nowMs)
    {
        if (!ProfileInvariants.IsNickname(created.UserName) && created.UserName != ProfileInvariants.DefaultName)
            return new ProfileRefusal("nickname", $"\"{created.UserName}\" is not 2 to 20 letters or digits");
        if (created.Time != 0 && created.Time != nowMs)
            return new ProfileRefusal("server-time", "the sign-in time is the server's: write its timestamp placeholder");
        var changes = ProfileFields.Changes(template, created);
        if (changes.Count > 0 || created.LastDate != template.LastDate)
        {
            var first = changes.Keys.Order(StringComparer.Ordinal).FirstOrDefault() ?? nameof(UserData.LastDate);
            return new ProfileRefusal("new-profile", $"a new profile is the operators' template, and \"{first}\" differs from it");
        }
        return null;
    }

    /// <summary>The rule the change breaks, or null when the game's own tables explain all of it.</summary>
    public ProfileRefusal? Check(ProfileChange change)
    {
        if (ProfileInvariants.Check(change) is { } broken) return broken;
        var ledger = new Ledger(change.Changes.Where(c => c.Key != nameof(UserData.TutorialNum)));
        var action = _actions.FirstOrDefault(a => a.Claims(change));
        if (action == null) return ledger.IsEmpty ? null : new ProfileRefusal("unjustified-change", ledger.Leftover("nothing the game does")!);
        var wrong = action.Check(change, ledger) ?? ledger.Leftover(Describe(action));
        return wrong == null ? null : new ProfileRefusal(action.Rule, wrong, isPending: wrong == MatchResultAction.Undecided);
    }

    private static string Describe(IProfileAction action) => $"the {action.Rule.Replace('-', ' ')}";
}
