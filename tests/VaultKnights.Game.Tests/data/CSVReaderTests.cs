/*
 * Feeds short texts to CSVReader.Read and checks the rows it returns, each a dictionary from
 * column name to an int, a float or cleaned text.
 */
using VaultKnights.Game.Data;

namespace VaultKnights.Game.Tests.Data;

public sealed class CSVReaderTests
{
    [Theory]
    [InlineData("")]
    [InlineData("Key,Kor,Eng")]
    [InlineData("Key,Kor,Eng\n")]
    public void WithoutDataLinesThereAreNoRows(string text) => Assert.Empty(CSVReader.Read(text));

    /// <summary>
    /// Text that parses as a number loses its leading zeros, but NaN and Infinity stay text.
    /// </summary>
    public static TheoryData<string, object> Cells => new()
    {
        { "\"Hello, world\"", "Hello, world" },
        { "007", 7 },
        { "-12", -12 },
        { "1.5", 1.5f },
        { "two<br>lines", "two\nlines" },
        { "back\\slash", "backslash" },
        { "\"\"quoted\"\"", "quoted" },
        { "NaN", "NaN" },
        { "Infinity", "Infinity" },
        { "plain text", "plain text" },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void CellsBecomeNumbersOrCleanedText(string cell, object expected)
    {
        var rows = CSVReader.Read($"Key,Value\nk,{cell}");
        var value = Assert.Single(rows)["Value"];
        Assert.Equal(expected, value);
        // The type is checked too, so an int cannot pass for a float.
        Assert.IsType(expected.GetType(), value);
    }

    [Fact]
    public void LinesWithoutAKeyAreSkippedAndEveryLineBreakStyleSplits()
    {
        // The keyless orphan line is dropped, second has no B because its line is short, and the
        // surplus 7 on third is ignored.
        var rows = CSVReader.Read("Key,A,B\r\nfirst,1,2\n\n,orphan,text\rsecond,3\n\rthird,5,6,7");

        Assert.Equal(["first", "second", "third"], rows.Select(r => (string)r["Key"]));
        Assert.False(rows[1].ContainsKey("B"));
        Assert.Equal(3, rows[2].Count);
    }

    [Fact]
    public void ALaterColumnOfTheSameNameWins()
    {
        var row = Assert.Single(CSVReader.Read("Key,X,X\nk,1,2"));
        Assert.Equal(2, row["X"]);
    }
}
