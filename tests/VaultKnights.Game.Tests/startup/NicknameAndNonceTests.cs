/*
 * Checks nickname entry through a fully started app and the nonce helpers by direct calls. The
 * nickname theory pastes each row's text into the field, reads back what the field holds, then
 * taps OK and takes the panel's closing as acceptance. The nonce tests need no device: they look
 * at length, alphabet and the hex form of the hash.
 */
using VaultKnights.Game.Startup;
using VaultKnights.Game.Tests.Data;

namespace VaultKnights.Game.Tests.Startup;

public sealed class NicknameAndNonceTests
{
    /// <summary>
    /// The 25 letters are cut to 20, and the emoji, two UTF-16 units, becomes a single underscore.
    /// Two fillers turned into underscores still pass, while one letter is refused, so it is the
    /// count that matters.
    /// </summary>
    public static TheoryData<string, string, bool> Names => new()
    {
        // what is typed or pasted, what the field then holds, whether OK takes it
        { "a b", "a_b", true },
        { "name!", "name_", true },
        { "abcdefghijklmnopqrstuvwxy", "abcdefghijklmnopqrst", true },
        { "가나", "가나", true },
        { "ㄱㅏ", "ㄱㅏ", true },
        { "A", "A", false },
        { "\u3164\u3164", "__", true },
        { "漢字", "__", true },
        { "é1", "_1", true },
        { "😀x", "_x", true },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void TheNicknameFieldRewritesEveryChangeAndOkNeedsTwoLetters(string input, string shown, bool accepted)
    {
        using var world = new CloudHarness();
        var phone = new StartupPhone(world);
        phone.Tap("GuestButton");
        phone.Tap("NickNameField");
        phone.Paste(input);
        Assert.Equal(shown, phone.Screen!.nickInputField.Text);
        phone.Tap("OkButton");
        // A refused name must leave the panel open: for "A" accepted is false, so IsShown has to
        // be true.
        Assert.Equal(!accepted, phone.IsShown("NickNamePanel"));
    }

    [Fact]
    public void RandomNoncesUseTheAlphabetWithoutCapitalWAndHaveTheirLength()
    {
        // 200 strings of 32 give 6400 characters, enough for a stray character to show up almost
        // surely.
        var all = string.Concat(Enumerable.Range(0, 200).Select(_ => AppleSigninManager.GenerateRandomString(32)));
        Assert.Equal(200 * 32, all.Length);
        Assert.All(all, c => Assert.Contains(c, NonceText.Alphabet));
        Assert.DoesNotContain('W', all);
        Assert.Equal(64, NonceText.Alphabet.Distinct().Count());
        Assert.NotEqual(AppleSigninManager.GenerateRandomString(32), AppleSigninManager.GenerateRandomString(32));
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => AppleSigninManager.GenerateRandomString(0));
        Assert.Contains("Expected nonce to have positive length", error.Message);
    }

    [Fact]
    public void TheHashedNonceIsTheLowercaseSha256()
    {
        // The well-known digest of "abc" pins the algorithm, the text encoding and the lowercase
        // hex at once.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", AppleSigninManager.GenerateSHA256NonceFromRawNonce("abc"));
        Assert.Matches("^[0-9a-f]{64}$", AppleSigninManager.GenerateSHA256NonceFromRawNonce(AppleSigninManager.GenerateRandomString(32)));
    }
}
