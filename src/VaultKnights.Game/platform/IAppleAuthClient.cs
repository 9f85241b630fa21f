namespace VaultKnights.Game.Platform;

/// <summary>
/// The Apple ID sign-in client, where the platform has one. Both logins complete with the Apple ID credential: the
/// user id and the identity token's bytes.
/// </summary>
public interface IAppleAuthClient
{
    CloudRequest<AppleIdCredential> LoginWithAppleId(string nonce);

    CloudRequest<AppleIdCredential> QuickLogin(string nonce);
}

/// <summary>An Apple ID credential: the user's id and the identity token as UTF-8 bytes.</summary>
public sealed record AppleIdCredential(string User, byte[] IdentityToken)
{
    public override string ToString() => $"AppleIdCredential({User})";
}
