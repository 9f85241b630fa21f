/*
 * Supplies the HUD's sprites by name, painting each with PictureCanvas on first request. Every
 * picture method or property passes Get a name, a pixel size and a painting callback; Get runs the
 * callback only when the name is not in the cache yet, so later requests cost a lookup.
 * FillResources asks for whole series at once and stores them in the tables of a ResourceManager.
 * The cache is the only state that changes, and the pictures in it are shared by all callers.
 */
using System.Collections.Concurrent;
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Knights;
using static VaultKnights.Game.Presentation.Hud.PictureCanvas;

namespace VaultKnights.Game.Presentation.Hud;

/// <summary>
/// The HUD's pictures, painted in code once per run and shared (sprites never change): block colours, knight faces,
/// skill and item icons, rewards, the safe, clouds, light rays and emojis.
/// </summary>
internal static class Pictures
{
    /// <summary>
    /// Emoji numbers run from 0 to one less than this. Raising it also needs a new branch in Emoji,
    /// or the new number shows the default face.
    /// </summary>
    public const int EmojiCount = 6;

    /// <summary>
    /// Keyed by name alone. Size and painter play no part, so two pictures under one name would
    /// both come out as whichever was painted first.
    /// </summary>
    private static readonly ConcurrentDictionary<string, Sprite> Cache = new();
    private static readonly Color Shine = new(1f, 1f, 1f, 0.45f);
    private static readonly Color Ink = Palette.Ink;

    /// <summary>The picture of that name, painted once per run and then shared.</summary>
    internal static Sprite Get(string name, int size, Action<PictureCanvas> paint) =>
        Cache.GetOrAdd(name, n =>
        {
            // Two threads asking for a new name at once may both get here, but GetOrAdd keeps one
            // sprite and returns it to both. Painters should therefore only touch their own
            // canvas.
            var canvas = new PictureCanvas(size);
            paint(canvas);
            return canvas.ToSprite(n);
        });

    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>Fills the shared picture tables the match and the lobby read, where nothing filled them before.</summary>
    public static void FillResources(ResourceManager resources)
    {
        // Each table is checked by itself, so pictures set beforehand stay. ToArray paints the
        // series here and now rather than on first use, and the place in the table is the knight,
        // item, colour or key number.
        if (resources.CharFace.Length == 0) resources.CharFace = Enumerable.Range(0, KnightRoster.Count).Select(Face).ToArray();
        if (resources.SkillIcon.Length == 0) resources.SkillIcon = Enumerable.Range(0, KnightRoster.Count).Select(SkillIcon).ToArray();
        if (resources.Item.Length == 0) resources.Item = Enumerable.Range(0, 5).Select(Item).ToArray();
        if (resources.Elems.Length == 0) resources.Elems = Enumerable.Range(0, 5).Select(Elem).ToArray();
        if (resources.Key.Length == 0) resources.Key = Enumerable.Range(0, 3).Select(Key).ToArray();
    }

    /// <summary>A block colour as the shape it has on the board: ball, rounded cube, cone, can, ring.</summary>
    public static Sprite Elem(int colour) => Get("Elem" + colour, 128, c =>
    {
        // Only the palette index is clamped; the shape goes by the raw number. Colour 7 takes
        // palette entry 4 and falls through to the default ring.
        var col = Palette.Blocks[Math.Clamp(colour, 0, 4)];
        var dark = Palette.Scale(col, 0.6f);
        switch (colour)
        {
            case 0:
                c.Outlined(Circle(0.5f, 0.5f, 0.38f), col, dark, 0.04f).Shape(Circle(0.38f, 0.36f, 0.1f), Shine);
                break;
            case 1:
                c.Outlined(Box(0.5f, 0.5f, 0.36f, 0.36f, 0.1f), col, dark, 0.04f).Shape(Box(0.38f, 0.32f, 0.12f, 0.05f, 0.05f), Shine);
                break;
            case 2:
                c.Outlined(Polygon(P(0.5f, 0.1f), P(0.88f, 0.86f), P(0.12f, 0.86f)), col, dark, 0.04f)
                    .Shape(Polygon(P(0.5f, 0.22f), P(0.56f, 0.5f), P(0.42f, 0.5f)), Shine);
                break;
            case 3:
                // The ellipses are centred on the box's top and bottom edges, 0.22 and 0.82, and
                // round them off. The slightly smaller, lighter ellipse on top then reads as the
                // lid.
                c.Outlined(Union(Box(0.5f, 0.52f, 0.28f, 0.3f), Ellipse(0.5f, 0.82f, 0.28f, 0.08f), Ellipse(0.5f, 0.22f, 0.28f, 0.08f)), col, dark, 0.04f)
                    .Shape(Ellipse(0.5f, 0.22f, 0.24f, 0.06f), Palette.Lighten(col, 0.35f));
                break;
            default:
                // The outline grows the band both ways: the ring covers radii 0.23 to 0.37, and
                // with the outline 0.19 to 0.41.
                c.Outlined(Ring(0.5f, 0.5f, 0.3f, 0.14f), col, dark, 0.04f);
                break;
        }
    });

    /// <summary>A knight's portrait as its figure on the board looks.</summary>
    public static Sprite Face(int knight) => Get("Face" + knight, 160, c => KnightFaces.Paint(c, knight));

    /// <summary>Each knight's skill as a sign on its button.</summary>
    public static Sprite SkillIcon(int knight) => Get("SkillIcon" + knight, 128, c =>
    {
        var w = Color.White;
        // Clamped as in KnightFaces.Paint, so a button's icon and portrait agree on the knight
        // even for an index outside the roster.
        switch (Math.Clamp(knight, 0, KnightRoster.Count - 1))
        {
            case KnightIndex.Punch: // the punch
                c.Outlined(Box(0.5f, 0.46f, 0.26f, 0.22f, 0.1f), Palette.BearGloves, Ink, 0.03f)
                    .Shape(Box(0.5f, 0.76f, 0.15f, 0.1f, 0.03f), Palette.Skin);
                break;
            case KnightIndex.Sniper: // cross hairs
                // The four lines stop 0.15 short of the centre, leaving a gap around the red dot,
                // and cross the ring on their way out.
                c.Shape(Ring(0.5f, 0.5f, 0.3f, 0.07f), w).Shape(Union(Line(P(0.5f, 0.1f), P(0.5f, 0.35f), 0.06f), Line(P(0.5f, 0.65f), P(0.5f, 0.9f), 0.06f),
                    Line(P(0.1f, 0.5f), P(0.35f, 0.5f), 0.06f), Line(P(0.65f, 0.5f), P(0.9f, 0.5f), 0.06f)), w).Shape(Circle(0.5f, 0.5f, 0.05f), Palette.Damage);
                break;
            case KnightIndex.Jennie: // scattered sparkles
                c.Shape(Star(0.4f, 0.55f, 0.3f, 0.1f, 4), w).Shape(Star(0.74f, 0.27f, 0.16f, 0.05f, 4), Palette.GaugeReady);
                break;
            case KnightIndex.Bob: // the leap
                // Both strokes end at (0.5, 0.3), where their round ends merge into a smooth peak;
                // the triangle is the arrow head at the landing end.
                c.Shape(Line(P(0.2f, 0.8f), P(0.5f, 0.3f), 0.1f), w).Shape(Line(P(0.5f, 0.3f), P(0.8f, 0.8f), 0.1f), w)
                    .Shape(Polygon(P(0.72f, 0.6f), P(0.9f, 0.88f), P(0.62f, 0.86f)), w);
                break;
            case KnightIndex.Heal: // the heal cross
                // Two boxes with swapped half sizes make the cross. Joining them first keeps the
                // outline from running through the middle.
                c.Outlined(Union(Box(0.5f, 0.5f, 0.12f, 0.34f, 0.04f), Box(0.5f, 0.5f, 0.34f, 0.12f, 0.04f)), Palette.Heal, Ink, 0.03f);
                break;
            case KnightIndex.Black: // the column strike
                c.Outlined(Polygon(P(0.58f, 0.06f), P(0.3f, 0.55f), P(0.48f, 0.55f), P(0.4f, 0.94f), P(0.72f, 0.42f), P(0.54f, 0.42f)), Palette.BlackGlow, Ink, 0.03f);
                break;
            case KnightIndex.ZionT: // the exchange
                // The upper arrow points right and the lower one left. Each head overlaps the last
                // 0.04 of its line, which hides the round end.
                c.Shape(Line(P(0.2f, 0.36f), P(0.72f, 0.36f), 0.08f), w).Shape(Polygon(P(0.68f, 0.22f), P(0.88f, 0.36f), P(0.68f, 0.5f)), w)
                    .Shape(Line(P(0.28f, 0.66f), P(0.8f, 0.66f), 0.08f), w).Shape(Polygon(P(0.32f, 0.52f), P(0.12f, 0.66f), P(0.32f, 0.8f)), w);
                break;
            default: // JESTER's die
                c.Outlined(Box(0.5f, 0.5f, 0.32f, 0.32f, 0.08f), w, Ink, 0.03f);
                // The pips lie on the diagonal through the centre, evenly spaced by 0.16.
                foreach (var (x, y) in new[] { (0.34f, 0.34f), (0.5f, 0.5f), (0.66f, 0.66f) }) c.Shape(Circle(x, y, 0.06f), Ink);
                break;
        }
    });

    /// <summary>Match items by item number: 0 the empty slot, then pick-a-block, gauge, damage, shuffle.</summary>
    public static Sprite Item(int item) => Get("Item" + item, 128, c =>
    {
        var w = Color.White;
        switch (Math.Clamp(item, 0, 4))
        {
            case 0:
                // The slash ends about 0.297 from the centre (0.21 times the root of 2), on the
                // middle of the ring's band, so it joins the ring without sticking out.
                c.Shape(Ring(0.5f, 0.5f, 0.3f, 0.07f), Palette.Disabled).Shape(Line(P(0.29f, 0.71f), P(0.71f, 0.29f), 0.07f), Palette.Disabled);
                break;
            case 1:
                c.Shape(Ring(0.5f, 0.5f, 0.32f, 0.07f), Palette.Damage).Shape(Ring(0.5f, 0.5f, 0.17f, 0.07f), w).Shape(Circle(0.5f, 0.5f, 0.06f), Palette.Damage);
                break;
            case 2:
                c.Outlined(Polygon(P(0.56f, 0.08f), P(0.26f, 0.56f), P(0.46f, 0.56f), P(0.4f, 0.92f), P(0.74f, 0.42f), P(0.54f, 0.42f)), Palette.GaugeReady, Ink, 0.03f);
                break;
            case 3:
                // The layers are the bomb, its shine, the fuse and the spark, which is painted
                // last to cover the fuse's end.
                c.Outlined(Circle(0.46f, 0.58f, 0.3f), Palette.SteelDark, Ink, 0.03f).Shape(Circle(0.38f, 0.5f, 0.07f), Shine)
                    .Shape(Line(P(0.62f, 0.34f), P(0.74f, 0.2f), 0.06f), Palette.Rope).Shape(Star(0.78f, 0.16f, 0.1f, 0.04f, 5), Palette.Flame);
                break;
            default:
                // The two arrow heads are the same triangle turned half way round the centre:
                // (0.7, 0.12) becomes (0.3, 0.88), and so on. Change one and the other has to
                // follow.
                c.Shape(Ring(0.5f, 0.5f, 0.3f, 0.08f), w).Shape(Polygon(P(0.7f, 0.12f), P(0.86f, 0.3f), P(0.62f, 0.34f)), w)
                    .Shape(Polygon(P(0.3f, 0.88f), P(0.14f, 0.7f), P(0.38f, 0.66f)), w);
                break;
        }
    });

    public static Sprite Coin => Get("Coin", 128, c => c.Outlined(Circle(0.5f, 0.5f, 0.4f), Palette.Gold, Palette.GoldDark, 0.05f)
        .Shape(Ring(0.5f, 0.5f, 0.28f, 0.04f), Palette.GoldDark).Shape(Box(0.5f, 0.5f, 0.05f, 0.16f, 0.02f), Palette.GoldDark).Shape(Circle(0.36f, 0.34f, 0.06f), Shine));

    /// <summary>
    /// The circle reaches 0.59, below the trapezoid's 0.52, and gives the cup a round bottom. The
    /// stem starts at 0.56 and the foot at 0.75, so the parts overlap and leave no gaps.
    /// </summary>
    public static Sprite Trophy => Get("Trophy", 128, c => c
        .Outlined(Union(Polygon(P(0.22f, 0.16f), P(0.78f, 0.16f), P(0.66f, 0.52f), P(0.34f, 0.52f)), Circle(0.5f, 0.42f, 0.17f)), Palette.Gold, Palette.GoldDark, 0.04f)
        .Shape(Ring(0.22f, 0.3f, 0.1f, 0.05f), Palette.Gold).Shape(Ring(0.78f, 0.3f, 0.1f, 0.05f), Palette.Gold)
        .Shape(Box(0.5f, 0.66f, 0.05f, 0.1f), Palette.GoldDark).Outlined(Box(0.5f, 0.82f, 0.2f, 0.07f, 0.03f), Palette.Gold, Palette.GoldDark, 0.03f)
        .Shape(Star(0.5f, 0.32f, 0.09f, 0.04f, 5), Color.White));

    public static Sprite Chip => Get("Chip", 128, c => c.Outlined(Circle(0.5f, 0.5f, 0.38f), Palette.Side[0], Palette.SideShadow[0], 0.05f)
        .Shape(Ring(0.5f, 0.5f, 0.3f, 0.05f), Color.White with { A = 0.8f }).Shape(Star(0.5f, 0.5f, 0.17f, 0.07f, 5), Palette.GaugeReady));

    /// <summary>The three key kinds: bronze, silver, gold.</summary>
    public static Sprite Key(int kind)
    {
        var colours = new[] { Color.FromHex("#D88A4A"), Palette.SteelLight, Palette.Gold };
        // The colour is clamped to the three kinds, while the cache name below keeps the number as
        // given, so an unknown kind gets an entry of its own.
        var col = colours[Math.Clamp(kind, 0, 2)];
        return Get("Key" + kind, 128, c =>
        {
            var dark = Palette.Scale(col, 0.55f);
            // The bow, the shaft and two teeth at right angles to it, along a 45 degree diagonal.
            // They are joined before outlining so that no dark lines show where they meet.
            var key = Union(Ring(0.34f, 0.34f, 0.16f, 0.09f), Line(P(0.46f, 0.46f), P(0.82f, 0.82f), 0.1f),
                Line(P(0.7f, 0.7f), P(0.6f, 0.8f), 0.08f), Line(P(0.8f, 0.8f), P(0.7f, 0.9f), 0.08f));
            c.Outlined(key, col, dark, 0.035f);
        });
    }

    public static Sprite Safe => Get("Safe", 192, c =>
    {
        c.Outlined(Box(0.5f, 0.5f, 0.4f, 0.38f, 0.06f), Palette.Steel, Palette.SteelDark, 0.03f);
        // The gradient follows the height in the whole picture, not in the door: the door spans y
        // 0.2 to 0.8, so it goes from 20 to 80 percent of the way between the two greys.
        c.Shape(Box(0.5f, 0.5f, 0.32f, 0.3f, 0.04f), p => Color.Lerp(Palette.SteelLight, Palette.Steel, p.Y));
        c.Outlined(Circle(0.5f, 0.5f, 0.15f), Palette.Gold, Palette.GoldDark, 0.025f);
        c.Shape(Union(Line(P(0.5f, 0.38f), P(0.5f, 0.62f), 0.03f), Line(P(0.38f, 0.5f), P(0.62f, 0.5f), 0.03f)), Palette.GoldDark);
        // The feet start at 0.88, where the body's fill ends, and are painted last so that they
        // cover its outline there.
        c.Shape(Box(0.26f, 0.92f, 0.06f, 0.04f, 0.02f), Palette.SteelDark).Shape(Box(0.74f, 0.92f, 0.06f, 0.04f, 0.02f), Palette.SteelDark);
    });

    /// <summary>A puffy cloud; the opening's covers are made of these.</summary>
    public static Sprite Cloud => Get("Cloud", 192, c =>
    {
        var puff = Union(Circle(0.3f, 0.6f, 0.2f), Circle(0.5f, 0.45f, 0.26f), Circle(0.72f, 0.58f, 0.2f), Box(0.5f, 0.7f, 0.38f, 0.1f, 0.1f));
        // Subtracting an offset from the point moves the shape by that offset, here 0.03 up. The
        // white cloud painted next covers all but a tinted band along the upper edges.
        c.Shape(p => puff(p - new Vector2(0f, -0.03f)), Color.FromHex("#B9C3F0"));
        c.Shape(puff, p => Color.Lerp(Color.White, Color.FromHex("#DDE3FF"), p.Y));
    });

    /// <summary>A fan of soft light rays around the centre, for the win banner.</summary>
    public static Sprite Rays => Get("Rays", 256, c =>
    {
        for (var i = 0; i < 12; i++)
        {
            // Twelve rays lie 30 degrees apart; each is 0.2 radians wide, about 11 degrees, which
            // leaves clear gaps between them.
            var a = i * MathF.Tau / 12f;
            var tip1 = P(0.5f + MathF.Cos(a - 0.1f) * 0.5f, 0.5f + MathF.Sin(a - 0.1f) * 0.5f);
            var tip2 = P(0.5f + MathF.Cos(a + 0.1f) * 0.5f, 0.5f + MathF.Sin(a + 0.1f) * 0.5f);
            // The alpha falls with the distance from the centre: 0.8 up to 0.05, 0.48 at 0.25 and
            // 0.08 at 0.5, so the rays fade out near the picture's edge.
            c.Shape(Polygon(P(0.5f, 0.5f), tip1, tip2), p => Palette.GaugeReady with { A = Math.Clamp(1.1f - Vector2.Distance(p, P(0.5f, 0.5f)) * 2f, 0f, 1f) * 0.8f });
        }
    });

    /// <summary>The fire mark of the running damage bubble.</summary>
    public static Sprite Fire => Get("Fire", 128, c => c
        .Shape(Union(Circle(0.5f, 0.64f, 0.26f), Polygon(P(0.5f, 0.06f), P(0.76f, 0.6f), P(0.24f, 0.6f))), Palette.Flame)
        .Shape(Union(Circle(0.5f, 0.7f, 0.14f), Polygon(P(0.5f, 0.34f), P(0.64f, 0.7f), P(0.36f, 0.7f))), Palette.FlameCore));

    /// <summary>
    /// Both hands start at the face's centre, (0.5, 0.52), and the knob reaches down to 0.15 to
    /// overlap the outline, whose top is at 0.11.
    /// </summary>
    public static Sprite Clock => Get("Clock", 128, c => c.Outlined(Circle(0.5f, 0.52f, 0.36f), Color.White, Ink, 0.05f)
        .Shape(Line(P(0.5f, 0.52f), P(0.5f, 0.3f), 0.06f), Ink).Shape(Line(P(0.5f, 0.52f), P(0.66f, 0.6f), 0.06f), Ink)
        .Shape(Box(0.5f, 0.1f, 0.1f, 0.05f, 0.02f), Ink));

    /// <summary>The emojis: 0 smile, 1 laugh, 2 angry, 3 cry, 4 surprise, 5 thumbs up.</summary>
    public static Sprite Emoji(int n) => Get("Emoji" + n, 160, c =>
    {
        var face = Color.FromHex("#FFD23F");
        var dark = Color.FromHex("#7A4A00");
        // The thumb has no round face, so it is painted and left before the face is drawn. For the
        // other numbers the face comes first and the switch adds the features.
        if (n == 5)
        {
            c.Outlined(Union(Box(0.56f, 0.62f, 0.22f, 0.2f, 0.08f), Box(0.44f, 0.3f, 0.08f, 0.2f, 0.07f)), face, dark, 0.035f)
                .Shape(Box(0.24f, 0.64f, 0.08f, 0.2f, 0.04f), Palette.Side[0]);
            return;
        }
        c.Outlined(Circle(0.5f, 0.5f, 0.4f), face, dark, 0.035f);
        switch (n)
        {
            case 0:
                // The mouth is what remains of a disc once the box has removed it down to 0.46 +
                // 0.16 = 0.62: a filled bowl from there to 0.74.
                c.Shape(Circle(0.37f, 0.42f, 0.05f), dark).Shape(Circle(0.63f, 0.42f, 0.05f), dark)
                    .Shape(Cut(Circle(0.5f, 0.52f, 0.22f), Box(0.5f, 0.46f, 0.3f, 0.16f)), dark);
                break;
            case 1:
                // Slanted strokes stand for closed eyes. The mouth's straight edge is at 0.56,
                // higher than the smile's, so it opens wider, and the tongue goes on top of it.
                c.Shape(Line(P(0.3f, 0.42f), P(0.42f, 0.38f), 0.05f), dark).Shape(Line(P(0.58f, 0.38f), P(0.7f, 0.42f), 0.05f), dark)
                    .Shape(Cut(Circle(0.5f, 0.55f, 0.24f), Box(0.5f, 0.44f, 0.3f, 0.12f)), dark).Shape(Ellipse(0.5f, 0.72f, 0.1f, 0.04f), Palette.Damage);
                break;
            case 2:
                // The tint must come before the brows and eyes or it would colour them. Its radius
                // of 0.37 leaves a thin yellow rim on the face.
                c.Shape(Circle(0.5f, 0.5f, 0.37f), Color.FromHex("#FF7A3D") with { A = 0.6f })
                    .Shape(Line(P(0.3f, 0.34f), P(0.44f, 0.42f), 0.05f), dark).Shape(Line(P(0.56f, 0.42f), P(0.7f, 0.34f), 0.05f), dark)
                    .Shape(Circle(0.38f, 0.48f, 0.04f), dark).Shape(Circle(0.62f, 0.48f, 0.04f), dark)
                    .Shape(Cut(Ring(0.5f, 0.82f, 0.16f, 0.05f), Box(0.5f, 0.82f, 0.3f, 0.1f)), dark);
                break;
            case 3:
                c.Shape(Line(P(0.3f, 0.44f), P(0.42f, 0.44f), 0.05f), dark).Shape(Line(P(0.58f, 0.44f), P(0.7f, 0.44f), 0.05f), dark)
                    .Shape(Ellipse(0.36f, 0.62f, 0.05f, 0.12f), Palette.Side[0] with { A = 0.9f })
                    .Shape(Cut(Ring(0.5f, 0.82f, 0.14f, 0.05f), Box(0.5f, 0.84f, 0.3f, 0.1f)), dark);
                break;
            default:
                // Also the face for any number outside 0 to 5, each cached under its own name.
                c.Shape(Circle(0.37f, 0.4f, 0.06f), dark).Shape(Circle(0.63f, 0.4f, 0.06f), dark).Shape(Ellipse(0.5f, 0.66f, 0.09f, 0.12f), dark);
                break;
        }
    });
}
