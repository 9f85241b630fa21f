using System.Security.Cryptography;
using System.Text;

namespace VaultKnights.Game.Startup;

/// <summary>
/// Random nonce texts for sign-in attempts, from a strong random source over a 64-letter alphabet (which has no
/// capital W), and their SHA-256 digest in lowercase hex.
/// </summary>
public static class NonceText
{
    public const string Alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVXYZabcdefghijklmnopqrstuvwxyz-._";

    /// <summary>
    /// A text of <paramref name="length"/> letters: bytes are drawn 16 at a time and each one below 64 picks the letter
    /// at its place in <see cref="Alphabet"/>; the others are skipped, so every letter is equally likely.
    /// </summary>
    public static string Generate(int length)
    {
        if (length <= 0) throw new ArgumentOutOfRangeException(nameof(length), "Expected nonce to have positive length");
        var result = new StringBuilder(length);
        Span<byte> bytes = stackalloc byte[16];
        while (result.Length < length)
        {
            RandomNumberGenerator.Fill(bytes);
            foreach (var b in bytes)
            {
                if (result.Length == length) break;
                if (b < Alphabet.Length) result.Append(Alphabet[b]);
            }
        }
        return result.ToString();
    }

    /// <summary>The SHA-256 digest of the text's UTF-8 bytes, 64 lowercase hex digits.</summary>
    public static string Sha256Hex(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
