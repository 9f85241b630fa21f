/*
 * Checks that version codes compare part by part as numbers, and that malformed text gives null
 * instead of an order.
 */
using VaultKnights.Game.Data;

namespace VaultKnights.Game.Tests.Data;

public class VersionCodesTests
{
    [Theory]
    [InlineData("1.0.0", "1.0.0", 0)]
    [InlineData("1.0", "1.0.0", 0)]
    [InlineData("0.9.0", "1.0.0", -1)]
    [InlineData("1.10.0", "1.9.0", 1)]
    [InlineData("1.0.0", "0.99.99", 1)]
    [InlineData("2", "1.9.9.9", 1)]
    [InlineData("01.0.0", "1.0.0", 0)]
    public void Codes_are_compared_number_by_number(string a, string b, int order)
    {
        // Sign reduces the result to its direction, and the swapped call must give the opposite
        // one. As numbers 10 is above 9, so 1.10.0 is later than 1.9.0.
        Assert.Equal(order, Math.Sign(VersionCodes.Compare(a, b)!.Value));
        Assert.Equal(-order, Math.Sign(VersionCodes.Compare(b, a)!.Value));
    }

    /// <summary>
    /// Four parts are accepted above, five are not, and 99999999999 does not fit in 32 bits.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("?")]
    [InlineData("1..0")]
    [InlineData("1.0.0-beta")]
    [InlineData(" 1.0.0")]
    [InlineData("-1.0.0")]
    [InlineData("1.0.0.0.0")]
    [InlineData("99999999999.0")]
    public void Anything_else_is_no_version_code(string? text) => Assert.Null(VersionCodes.Compare(text, "1.0.0"));
}
