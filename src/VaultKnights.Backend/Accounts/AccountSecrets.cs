using System.Security.Cryptography;
using System.Text;

namespace VaultKnights.Backend.Accounts;

/// <summary>How account ids and tokens are made, and what a store keeps of a token: every account store the same.</summary>
public static class AccountSecrets
{
    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(14));

    public static string NewToken() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static string Digest(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
