namespace VaultKnights.Protocol.Accounts;

/// <summary>
/// What an identity provider's sign-in gives the authentication service: the provider's ID token and the nonce of
/// the attempt, which the token must carry. Never logged or stored.
/// </summary>
public sealed record ProviderCredential(string Provider, string IdToken, string Nonce)
{
    public const string Google = "google.com";
    public const string Apple = "apple.com";

    public override string ToString() => $"ProviderCredential({Provider})";
}
