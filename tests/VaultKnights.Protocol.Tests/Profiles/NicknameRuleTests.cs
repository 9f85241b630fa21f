/*
 * Checks the nickname rule from both sides: what Clean leaves of typed text, and which names
 * IsValid accepts by letters and length.
 */
using VaultKnights.Protocol.Profiles;

namespace VaultKnights.Protocol.Tests.Profiles;

public sealed class NicknameRuleTests
{
    // what is typed; what the nickname field leaves of it
    public static TheoryData<string, string> Typed => new()
    {
        { "Knight07", "Knight07" },
        { "\uAE30\uC0AC \u3131", "\uAE30\uC0AC_\u3131" },
        { "\u6F22\u5B57", "__" },
        { "caf\u00E9!", "caf__" },
        { "a\U0001F600b", "a_b" },
    };

    /// <summary>
    /// Replacement goes by whole character, not by UTF-16 unit: \U0001F600 takes two units in a C#
    /// string yet leaves one underscore.
    /// </summary>
    [Theory]
    [MemberData(nameof(Typed))]
    public void Every_letter_the_rule_does_not_allow_becomes_one_underscore(string typed, string left)
    {
        Assert.Equal(left, NicknameRule.Clean(typed));
        // Clean mends letters, not length, so its result is either valid or still too short.
        Assert.True(NicknameRule.IsValid(left) || NicknameRule.Length(left) < NicknameRule.MinLength);
    }

    [Theory]
    [InlineData("Ab", true)]
    [InlineData("A", false)]
    [InlineData("abcdefghijklmnopqrst", true)]
    [InlineData("abcdefghijklmnopqrstu", false)]
    [InlineData("\uAE30\uC0AC\uB2E8", true)]
    [InlineData("\u6F22\u5B57\u540D", false)]
    [InlineData("\u3164\u3165", false)]
    [InlineData("under_score", true)]
    [InlineData("two words", false)]
    public void A_valid_name_is_two_to_twenty_allowed_letters_or_underscores(string name, bool valid)
    {
        Assert.Equal(valid, NicknameRule.IsValid(name));
    }
}
