using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;

namespace VaultKnights.Game.Tests.Presentation;

public class KnightFacesTests
{
    /// <summary>The share of a portrait's opaque pixels within a small distance of <paramref name="colour"/>.</summary>
    private static double Share(Sprite face, Color colour)
    {
        var rgba = face.Pixels!.Value.Span;
        int opaque = 0, near = 0;
        for (var i = 0; i < rgba.Length; i += 4)
        {
            if (rgba[i + 3] < 250) continue;
            opaque++;
            var d = Math.Abs(rgba[i] / 255f - colour.R) + Math.Abs(rgba[i + 1] / 255f - colour.G) + Math.Abs(rgba[i + 2] / 255f - colour.B);
            if (d < 0.08f) near++;
        }
        return (double)near / opaque;
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    [InlineData(7, true)]
    public void Only_the_knights_with_a_human_face_show_skin(int knight, bool human)
    {
        // The bear is furred, Black and ZionT wear closed helmets: a portrait with a face of skin is someone else.
        var skin = Share(Pictures.Face(knight), Palette.Skin);
        if (human) Assert.True(skin > 0.03, $"knight {knight} shows {skin:P0} skin");
        else Assert.True(skin < 0.01, $"knight {knight} shows {skin:P0} skin");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void Each_portrait_is_painted_in_its_own_knights_colours(int knight)
    {
        var face = Pictures.Face(knight);
        Assert.True(Share(face, KnightRoster.Of(knight).Colour) > 0.04, $"knight {knight}'s portrait hardly shows its colour");
        // The other knights' main colours take little of it: it is this knight's portrait, not a shared face.
        for (var other = 0; other < 8; other++)
            if (other != knight && Share(face, KnightRoster.Of(other).Colour) > Share(face, KnightRoster.Of(knight).Colour))
                Assert.Fail($"knight {knight}'s portrait shows more of knight {other}'s colour than its own");
    }
}
