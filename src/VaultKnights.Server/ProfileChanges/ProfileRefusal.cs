namespace VaultKnights.Server.ProfileChanges;

/// <summary>A write to a profile that the game's rules cannot justify: the rule it breaks and how. The profile stays as it was.</summary>
public sealed class ProfileRefusal : Exception
{
    public ProfileRefusal(string rule, string detail, bool isPending = false) : base($"Refused by the rule \"{rule}\": {detail}")
    {
        Rule = rule;
        Detail = detail;
        IsPending = isPending;
    }

    /// <summary>The write may yet be justified: it is a match's result and the server has not decided the match yet.</summary>
    public bool IsPending { get; }

    public string Rule { get; }
    public string Detail { get; }
}
