namespace VaultKnights.Server.Hosting;

/// <summary>
/// Google sign-in on the server, from its "Google" section: the OAuth client ids whose ID tokens it takes (the
/// desktop game's, and any other client's of the same game) and the issuer (Google's; another for tests). Without
/// client ids the server offers no Google sign-in.
/// </summary>
public sealed class ServerGoogleSettings
{
    public const string Section = "Google";
    public const string GoogleIssuer = "https://accounts.google.com";

    public string[] ClientIds { get; set; } = [];

    public string Issuer { get; set; } = GoogleIssuer;

    public bool IsOffered => ClientIds.Any(id => !string.IsNullOrWhiteSpace(id));
}
