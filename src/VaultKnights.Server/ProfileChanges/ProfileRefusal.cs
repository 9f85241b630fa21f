namespace VaultKnights.Server.ProfileChanges;

/// <summary>A write to a profile that the game's rules cannot justify: the rule it breaks and how. The profile stays as it was.</summary>
public sealed class ProfileRefusal : Exception
{
    public ProfileRefusal(string rule, string detail) : base($"Refused by the rule \"{rule}\": {detail}")
    {
        Rule = rule;
        Detail = detail;
    }

    public string Rule { get; }
    public string Detail { get; }
}
