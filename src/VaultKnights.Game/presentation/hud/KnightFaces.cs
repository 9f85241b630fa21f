/*
 * Paints a knight's portrait onto a canvas in unit coordinates. Paint looks up the roster entry,
 * lays down a background disc and then calls the entry's Face callback with the canvas and the
 * knight's two colours. The painters keep no state; they share only the fixed ink and shine
 * colours and the small helpers. Because later shapes cover earlier ones, the order of calls in a
 * painter is its layering from back to front, and moving a line changes what is hidden.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Game.Knights;
using static VaultKnights.Game.Presentation.Hud.PictureCanvas;

namespace VaultKnights.Game.Presentation.Hud;

/// <summary>
/// Each knight's portrait as its figure on the board shows it, from the same palette: the bear's fur and ears, the
/// sniper's cap and goggles, Jennie's buns, Bob's hard hat and beard, the healer's hood and halo, Black's horned
/// visor, ZionT's robot head and the jester's cap.
/// </summary>
internal static class KnightFaces
{
    private static readonly Color Ink = Palette.Ink;
    private static readonly Color Shine = new(1f, 1f, 1f, 0.4f);

    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>Knight <paramref name="knight"/>'s portrait; an index outside the roster paints the nearest knight.</summary>
    public static void Paint(PictureCanvas c, int knight)
    {
        var entry = KnightRoster.Of(Math.Clamp(knight, 0, KnightRoster.Count - 1));
        // Every portrait sits on a disc of the knight's accent, as the skill corner's ring shows it.
        c.Outlined(Circle(0.5f, 0.53f, 0.44f), Palette.Scale(entry.Accent, 0.55f), Ink, 0.025f);
        // The face goes on last, over the disc. The disc's outline ends at 0.53 + 0.44 + 0.025 =
        // 0.995, just inside the bottom edge of the picture.
        entry.Face(c, entry.Colour, entry.Accent);
    }

    /// <summary>
    /// The eyes mirror each other about x = 0.5, but the white glints do not: both shift right and
    /// up (y grows downwards) by 0.35 of the eye size, which is 0.014 for the default 0.04.
    /// </summary>
    private static void Eyes(PictureCanvas c, float y, float apart = 0.09f, float size = 0.04f) =>
        c.Shape(Circle(0.5f - apart, y, size), Ink).Shape(Circle(0.5f + apart, y, size), Ink)
            .Shape(Circle(0.5f - apart + size * 0.35f, y - size * 0.35f, size * 0.35f), Color.White)
            .Shape(Circle(0.5f + apart + size * 0.35f, y - size * 0.35f, size * 0.35f), Color.White);

    internal static void Bear(PictureCanvas c, Color fur)
    {
        var light = Palette.Lighten(fur, 0.5f);
        // Ears come before the head, so the head's fill and outline hide their inner lower edges.
        foreach (var x in new[] { 0.27f, 0.73f })
            c.Outlined(Circle(x, 0.3f, 0.1f), fur, Ink, 0.025f).Shape(Circle(x, 0.3f, 0.05f), Color.FromHex("#F4A6A0"));
        c.Outlined(Circle(0.5f, 0.56f, 0.3f), fur, Ink, 0.025f);
        c.Shape(Ellipse(0.5f, 0.68f, 0.15f, 0.11f), light);
        c.Shape(Ellipse(0.5f, 0.63f, 0.05f, 0.035f), Ink);
        Eyes(c, 0.5f, 0.11f);
    }

    internal static void Sniper(PictureCanvas c, Color olive, Color sand)
    {
        c.Outlined(Ellipse(0.5f, 0.6f, 0.26f, 0.26f), Palette.Skin, Ink, 0.025f);
        // The box removes everything below 0.62 - 0.1 = 0.52 from the ellipse, leaving a dome with
        // a flat bottom. The brim on the next line is centred on that same 0.52 and covers the cut
        // edge.
        c.Outlined(Cut(Ellipse(0.5f, 0.42f, 0.31f, 0.22f), Box(0.5f, 0.62f, 0.4f, 0.1f)), olive, Ink, 0.025f);
        c.Shape(Box(0.5f, 0.52f, 0.32f, 0.035f, 0.02f), Palette.Scale(olive, 0.65f));
        foreach (var x in new[] { 0.4f, 0.6f })
            c.Outlined(Circle(x, 0.44f, 0.075f), Color.FromHex("#7FE3FF"), Ink, 0.02f).Shape(Circle(x - 0.02f, 0.42f, 0.025f), Shine);
        Eyes(c, 0.63f, 0.09f, 0.032f);
        c.Shape(Box(0.5f, 0.84f, 0.22f, 0.05f, 0.03f), sand);
    }

    internal static void Jennie(PictureCanvas c, Color pink, Color trim)
    {
        foreach (var x in new[] { 0.24f, 0.76f })
            c.Outlined(Circle(x, 0.3f, 0.11f), pink, Ink, 0.025f).Shape(Ring(x, 0.3f, 0.06f, 0.015f), Palette.Lighten(pink, 0.4f));
        c.Outlined(Circle(0.5f, 0.58f, 0.26f), Palette.Skin, Ink, 0.025f);
        // The hole spans y 0.46 to 0.94, so the hair keeps a fringe above 0.46 and a strand down
        // each side, while the face painted before it shows through.
        c.Outlined(Cut(Circle(0.5f, 0.5f, 0.3f), Ellipse(0.5f, 0.7f, 0.24f, 0.24f)), pink, Ink, 0.025f);
        Eyes(c, 0.62f, 0.095f);
        c.Shape(Circle(0.36f, 0.7f, 0.035f), Palette.Lighten(Palette.Damage, 0.5f)).Shape(Circle(0.64f, 0.7f, 0.035f), Palette.Lighten(Palette.Damage, 0.5f));
        c.Shape(Star(0.74f, 0.2f, 0.08f, 0.03f, 4), trim);
    }

    internal static void Bob(PictureCanvas c, Color teal, Color orange)
    {
        var beard = Color.FromHex("#8A5A2E");
        c.Outlined(Circle(0.5f, 0.56f, 0.26f), Palette.Skin, Ink, 0.025f);
        c.Outlined(Union(Ellipse(0.5f, 0.74f, 0.25f, 0.17f), Box(0.5f, 0.64f, 0.25f, 0.05f)), beard, Ink, 0.025f);
        c.Shape(Circle(0.5f, 0.62f, 0.05f), Color.FromHex("#F2A98A"));
        Eyes(c, 0.52f, 0.09f, 0.035f);
        // Dome and brim are joined before outlining, so one contour runs round the whole hat. The
        // cut flattens the dome at 0.42, inside the brim's 0.375 to 0.445.
        c.Outlined(Union(Cut(Circle(0.5f, 0.4f, 0.27f), Box(0.5f, 0.62f, 0.4f, 0.2f)), Box(0.5f, 0.41f, 0.36f, 0.035f, 0.02f)), orange, Ink, 0.025f);
        c.Shape(Circle(0.5f, 0.28f, 0.05f), Palette.FlameCore);
        // The shoulders run to y = 1.05; the part past the edge is simply not painted, as the
        // canvas only visits its own pixels. The cut leaves room for the beard.
        c.Outlined(Cut(Box(0.5f, 0.95f, 0.26f, 0.1f, 0.04f), Ellipse(0.5f, 0.78f, 0.25f, 0.17f)), teal, Ink, 0.02f);
    }

    internal static void Healer(PictureCanvas c, Color robe, Color mint)
    {
        // Painted before the hood, whose top at 0.22 then covers the lower part of the halo,
        // making it seem to hang behind the head.
        c.Shape(Ring(0.5f, 0.14f, 0.14f, 0.03f), Palette.Gold);
        c.Outlined(Circle(0.5f, 0.54f, 0.32f), robe, Ink, 0.025f);
        c.Outlined(Ellipse(0.5f, 0.6f, 0.2f, 0.17f), Palette.Skin, Ink, 0.02f);
        Eyes(c, 0.6f, 0.075f, 0.034f);
        // The cross fills y 0.26 to 0.40, the strip of hood between its top at 0.22 and the face
        // opening at 0.43.
        c.Shape(Union(Box(0.5f, 0.33f, 0.025f, 0.07f), Box(0.5f, 0.33f, 0.07f, 0.025f)), mint);
    }

    internal static void Black(PictureCanvas c, Color armour, Color glow)
    {
        // A side of -1 or 1 mirrors the horn about x = 0.5. Mirroring also reverses the corner
        // order, which Polygon accepts. The helmet painted next hides the horns' inner bases.
        foreach (var side in new[] { -1f, 1f })
            c.Outlined(Polygon(P(0.5f + side * 0.2f, 0.32f), P(0.5f + side * 0.36f, 0.1f), P(0.5f + side * 0.3f, 0.38f)), Palette.SteelLight, Ink, 0.02f);
        c.Outlined(Box(0.5f, 0.55f, 0.27f, 0.27f, 0.08f), armour, Ink, 0.025f);
        c.Shape(Box(0.5f, 0.5f, 0.2f, 0.045f, 0.02f), glow);
        c.Shape(Box(0.5f, 0.5f, 0.14f, 0.015f), Palette.Lighten(glow, 0.6f));
        c.Shape(Circle(0.5f, 0.68f, 0.035f), glow);
    }

    internal static void ZionT(PictureCanvas c, Color gold, Color visor)
    {
        // The antenna's lower end stops at about the head's top edge, 0.29, and the head's outline
        // covers it.
        c.Shape(Line(P(0.5f, 0.12f), P(0.5f, 0.28f), 0.025f), Palette.SteelDark).Shape(Circle(0.5f, 0.11f, 0.04f), visor);
        c.Outlined(Box(0.5f, 0.55f, 0.28f, 0.26f, 0.06f), gold, Ink, 0.025f);
        c.Outlined(Box(0.5f, 0.5f, 0.21f, 0.06f, 0.03f), visor, Ink, 0.02f).Shape(Box(0.42f, 0.48f, 0.08f, 0.015f, 0.01f), Shine);
        c.Shape(Box(0.5f, 0.68f, 0.12f, 0.02f), Palette.GoldDark);
        foreach (var x in new[] { 0.2f, 0.8f }) c.Outlined(Circle(x, 0.55f, 0.05f), Palette.SteelDark, Ink, 0.02f);
    }

    internal static void Jester(PictureCanvas c, Color purple, Color bells)
    {
        c.Outlined(Circle(0.5f, 0.6f, 0.24f), Palette.Skin, Ink, 0.025f);
        c.Outlined(Union(Ellipse(0.5f, 0.78f, 0.2f, 0.12f), Box(0.5f, 0.7f, 0.2f, 0.04f)), Color.White, Ink, 0.02f);
        c.Shape(Circle(0.5f, 0.66f, 0.045f), Palette.Damage);
        Eyes(c, 0.57f, 0.085f, 0.033f);
        c.Outlined(Union(Polygon(P(0.24f, 0.44f), P(0.1f, 0.18f), P(0.5f, 0.36f)), Polygon(P(0.76f, 0.44f), P(0.9f, 0.18f), P(0.5f, 0.36f)),
            Box(0.5f, 0.42f, 0.26f, 0.06f, 0.03f)), purple, Ink, 0.025f);
        c.Shape(Box(0.5f, 0.46f, 0.26f, 0.025f), bells);
        // The bells are centred on the cap's two outer tips, (0.1, 0.18) and (0.9, 0.18), so they
        // must move along with those polygon corners.
        foreach (var x in new[] { 0.1f, 0.9f }) c.Outlined(Circle(x, 0.18f, 0.05f), bells, Ink, 0.02f);
    }
}
