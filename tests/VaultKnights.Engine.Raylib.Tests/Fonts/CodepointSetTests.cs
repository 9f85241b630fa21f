/*
 * Checks which code points CodepointSet collects from text, and that AddFrom returns true only
 * when the text brought something new.
 */
using VaultKnights.Engine.Raylib.Fonts;

namespace VaultKnights.Engine.Raylib.Tests.Fonts;

public class CodepointSetTests
{
    [Fact]
    public void Latin_text_needs_no_new_letters_because_printable_ascii_is_there_from_the_start()
    {
        var set = new CodepointSet();
        Assert.False(set.AddFrom("VaultKnights 123 !?"));
        // Printable ASCII runs from 0x20 to 0x7E, which is 95 code points.
        Assert.Equal(95, set.Count);
    }

    [Fact]
    public void A_korean_nickname_grows_the_set_once_and_only_by_its_new_syllables()
    {
        var set = new CodepointSet();
        Assert.True(set.AddFrom("볼트나이츠"));
        Assert.Equal(95 + 5, set.Count);
        Assert.False(set.AddFrom("나이츠 볼트"));
        Assert.True(set.AddFrom("기사 나이트"));
        // Only 기 and 사 are new here, so five syllables become seven.
        Assert.Equal(95 + 7, set.Count);
    }

    [Fact]
    public void A_letter_outside_the_basic_plane_counts_as_one_code_point_and_line_breaks_are_not_letters()
    {
        var set = new CodepointSet();
        Assert.True(set.AddFrom("a\n\U0001F600"));
        Assert.True(set.Contains(0x1F600));
        Assert.False(set.Contains('\n'));
        // The emoji is two UTF-16 units but adds one; "a" was there already.
        Assert.Equal(96, set.Count);
    }
}
