/*
 * Checks the ways to make a Sprite: from colours or raw bytes, where the size must match the data,
 * and from a picture file, whose size is read from its header. Bad data throws, while a file that
 * cannot be read gives a sprite of size zero.
 */
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;

namespace VaultKnights.Engine.Tests.UI;

public class SpriteTests
{
    [Fact]
    public void Pixels_made_in_code_become_rgba_bytes_top_row_first()
    {
        var sprite = Sprite.FromPixels("dot", 2, 1, [new Color(1, 0, 0), new Color(0, 0, 1, 0.5f)]);
        Assert.Equal((2, 1), (sprite.Width, sprite.Height));
        // Four bytes a pixel; the half alpha is 127.5, rounded up to 128.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 128 }, sprite.Pixels!.Value.ToArray());
        Assert.Null(sprite.Path);
    }

    [Theory]
    [InlineData(2, 2, 3)]
    [InlineData(0, 1, 0)]
    public void Pixels_that_do_not_match_the_size_are_refused(int w, int h, int count)
    {
        // The first case has 3 colours for 4 pixels. The second matches its size but has a side of
        // zero.
        Assert.ThrowsAny<ArgumentException>(() => Sprite.FromPixels("bad", w, h, new Color[count]));
        Assert.ThrowsAny<ArgumentException>(() => Sprite.FromRgba("bad", w, h, new byte[count * 4 + 1]));
    }

    [Fact]
    public void A_picture_file_reports_the_size_in_its_png_header_and_an_unreadable_one_zero()
    {
        var path = Path.Combine(Path.GetTempPath(), $"vk-sprite-{Guid.NewGuid():N}.png");
        // Just the start of a PNG, up to its width and height, so the size must come from the
        // header alone.
        byte[] header = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 1, 0, 0, 0, 0, 64];
        File.WriteAllBytes(path, header);
        try
        {
            var coin = Sprite.FromFile("coin", path);
            Assert.Equal((256, 64), (coin.Width, coin.Height));
            Assert.Equal(path, coin.Path);
        }
        finally { File.Delete(path); }

        // The file is deleted by now.
        var missing = Sprite.FromFile("missing", path);
        Assert.Equal((0, 0), (missing.Width, missing.Height));
    }
}
