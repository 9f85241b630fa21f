namespace VaultKnights.Game.Publisher;

/// <summary>The "Access" section of the service settings: where the daily access report goes.</summary>
public sealed record AccessSettings
{
    public const string SectionName = "Access";

    /// <summary>The publisher's access endpoint (http or https); the report goes to its path <c>/client/access</c>.</summary>
    public string? Endpoint { get; init; }
}
