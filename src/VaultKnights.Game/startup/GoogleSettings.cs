namespace VaultKnights.Game.Startup;

/// <summary>
/// The "Google" section of the build's service settings: the OAuth client Google issued to this game for an installed
/// app (its client "secret" is not secret in a desktop app, but stays out of the source all the same) and the issuer.
/// Without a client id the Google button stays hidden.
/// </summary>
public sealed record GoogleSettings
{
    public const string SectionName = "Google";
    public const string GoogleIssuer = "https://accounts.google.com";

    public string? ClientId { get; init; }
    public string? ClientSecret { get; init; }
    public string Issuer { get; init; } = GoogleIssuer;

    /// <summary>How long the browser sign-in may take before it counts as cancelled.</summary>
    public int TimeoutSeconds { get; init; } = 300;

    /// <summary>The first setting that is missing, or null when the sign-in can run.</summary>
    public string? Missing => string.IsNullOrWhiteSpace(ClientId) ? "Google.ClientId"
        : string.IsNullOrWhiteSpace(Issuer) ? "Google.Issuer" : null;

    public override string ToString() => $"GoogleSettings(Issuer = {Issuer})";
}
