using VaultKnights.Protocol.Profiles;

namespace VaultKnights.Server.ProfileChanges;

/// <summary>
/// What holds for every write, whatever it does: no count below zero, the nickname chosen once by the nickname
/// rule, the sign-in time only the server's, the tutorial counter and the pass claims only forward.
/// </summary>
public static class ProfileInvariants
{
    public const string DefaultName = "noname";

    /// <summary>What the nickname field leaves: 2 to 20 digits, Latin letters, Korean letters and "_" for anything else typed.</summary>
    public static bool IsNickname(string name) => NicknameRule.IsValid(name);

    /// <summary>The first rule the change breaks, or null.</summary>
    public static ProfileRefusal? Check(ProfileChange change)
    {
        var after = ProfileFields.Of(change.After);
        foreach (var (field, delta) in change.Changes.OrderBy(c => c.Key, StringComparer.Ordinal))
            if (delta < 0 && after[field] < 0)
                return new ProfileRefusal("no-debt", $"\"{field}\" would fall to {after[field]}");
        var (old, now) = (change.Before, change.After);
        if (now.UserName != old.UserName)
        {
            if (old.UserName != DefaultName) return new ProfileRefusal("nickname", "the nickname is chosen once, at the first start");
            if (!IsNickname(now.UserName)) return new ProfileRefusal("nickname", $"\"{now.UserName}\" is not 2 to 20 letters or digits");
        }
        if (now.Time != old.Time && now.Time != change.NowMs)
            return new ProfileRefusal("server-time", "the sign-in time is the server's: write its timestamp placeholder");
        if (now.TutorialNum < old.TutorialNum)
            return new ProfileRefusal("forward-only", $"the tutorial counter goes back from {old.TutorialNum} to {now.TutorialNum}");
        foreach (var (field, delta) in change.Changes)
            if (delta < 0 && IsPassClaim(field))
                return new ProfileRefusal("forward-only", $"the taken pass step \"{field}\" is given back");
        return null;
    }

    private static bool IsPassClaim(string field) =>
        field.StartsWith(nameof(UserData.BattlePass) + "/", StringComparison.Ordinal)
        || field.StartsWith(nameof(UserData.SafeLevelPass) + "/", StringComparison.Ordinal)
        || field.StartsWith(nameof(UserData.RatingPass) + "/", StringComparison.Ordinal);
}
