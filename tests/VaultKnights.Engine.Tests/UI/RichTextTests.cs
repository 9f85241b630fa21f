/*
 * Checks how colour marks in a text are parsed, split over lines and drawn. RichText.Parse gives
 * the text without its marks plus the coloured spans, which are positions in that plain text.
 * RichText.Runs then cuts one laid-out line into pieces by those spans, and the draw list puts
 * such pieces on its text lines when RichText is on.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;

namespace VaultKnights.Engine.Tests.UI;

public class RichTextTests
{
    private static readonly Color Green = Color.FromHex("#5DFB2C");

    /// <summary>
    /// A mark counts only when it is closed and its colour is in hex, with or without alpha digits.
    /// Otherwise its tags stay in the text as written.
    /// </summary>
    [Theory]
    [InlineData("plain words", "plain words", 0)]
    [InlineData("Break the enemy <color=#5DFB2C>safe</color>!", "Break the enemy safe!", 1)]
    [InlineData("<color=#5DFB2C>a</color> and <color=#FF4054cc>b</color>", "a and b", 2)]
    [InlineData("an <color=#5DFB2C>open mark", "an <color=#5DFB2C>open mark", 0)]
    [InlineData("a <color=red>named</color> colour", "a <color=red>named</color> colour", 0)]
    public void Marks_are_taken_out_of_the_text_and_kept_as_coloured_stretches(string value, string plain, int marks)
    {
        var (text, spans) = RichText.Parse(value);
        Assert.Equal(plain, text);
        Assert.Equal(marks, spans.Count);
    }

    [Fact]
    public void A_mark_over_a_line_break_colours_the_end_of_one_line_and_the_start_of_the_next()
    {
        var (plain, spans) = RichText.Parse("the board pushes <color=#5DFB2C>toward\nyour safe</color>!");
        // Runs needs to know where the line starts in the plain text. The second line starts at
        // 24, and the span covers 17 to 33, so its first nine letters are green.
        var second = plain.IndexOf("your", StringComparison.Ordinal);
        Assert.Equal(new (string, Color?)[] { ("the board pushes ", null), ("toward", Green) },
            RichText.Runs("the board pushes toward", 0, spans).ToArray());
        Assert.Equal(new (string, Color?)[] { ("your safe", Green), ("!", null) },
            RichText.Runs("your safe!", second, spans).ToArray());
    }

    [Fact]
    public void A_marked_text_is_drawn_in_runs_of_its_colours_and_an_unmarked_one_in_one_piece()
    {
        var ui = new UiHarness();
        var label = ui.Root.CreateChild("Label");
        label.SetAnchored(new(0.5f, 0.5f), default, new(900, 200));
        var text = label.Object.AddComponent<Text>();
        text.Value = "Break the enemy <color=#5DFB2C>safe</color>!";
        text.Color = Color.White;
        // Without wrapping there is just one line, which Assert.Single below relies on.
        text.Wrap = false;
        text.RichText = true;
        var line = Assert.Single(Assert.Single(new UiDrawList().Build(ui.Device).OfType<UiTextDraw>()).Lines);
        Assert.Equal("Break the enemy safe!", line.Text);
        Assert.Equal(new[] { "Break the enemy ", "safe", "!" }, line.Runs!.Select(r => r.Text));
        Assert.Equal(Green, line.Runs![1].Color);
        // Runs must follow each other from left to right, or the pieces would be drawn over one
        // another.
        Assert.True(line.Runs[0].Position.X < line.Runs[1].Position.X && line.Runs[1].Position.X < line.Runs[2].Position.X);
        text.RichText = false;
        Assert.Null(Assert.Single(Assert.Single(new UiDrawList().Build(ui.Device).OfType<UiTextDraw>()).Lines).Runs);
    }
}
