using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;
using static VaultKnights.Game.Presentation.Hud.PictureCanvas;

namespace VaultKnights.Game.Startup;

/// <summary>The start-up screens' pictures, painted once per run: the game's logo and the vault-door backdrop.</summary>
internal static class StartupPictures
{
    private static Sprite Get(string name, int size, Action<PictureCanvas> paint) => Pictures.Get(name, size, paint);

    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>The logo: a steel shield with a golden keyhole, two crossed blades behind it.</summary>
    public static Sprite Logo => Get("Logo", 512, c =>
    {
        var ink = Palette.Ink;
        c.Outlined(Line(P(0.14f, 0.1f), P(0.8f, 0.84f), 0.035f), Palette.SteelLight, ink, 0.015f);
        c.Outlined(Line(P(0.86f, 0.1f), P(0.2f, 0.84f), 0.035f), Palette.SteelLight, ink, 0.015f);
        c.Outlined(Circle(0.2f, 0.84f, 0.04f), Palette.Gold, ink, 0.012f);
        c.Outlined(Circle(0.8f, 0.84f, 0.04f), Palette.Gold, ink, 0.012f);
        var shield = Union(Box(0.5f, 0.42f, 0.26f, 0.2f, 0.06f), Polygon(P(0.24f, 0.5f), P(0.76f, 0.5f), P(0.5f, 0.9f)));
        c.Shape(p => shield(p) - 0.02f, ink).Shape(shield, p => Color.Lerp(Palette.Side[0], Palette.SideShadow[0], p.Y));
        var inner = Union(Box(0.5f, 0.43f, 0.21f, 0.16f, 0.05f), Polygon(P(0.29f, 0.5f), P(0.71f, 0.5f), P(0.5f, 0.83f)));
        c.Shape(p => MathF.Abs(inner(p)) - 0.008f, Palette.Gold);
        var keyhole = Union(Circle(0.5f, 0.45f, 0.075f), Polygon(P(0.46f, 0.47f), P(0.54f, 0.47f), P(0.57f, 0.66f), P(0.43f, 0.66f)));
        c.Outlined(keyhole, Palette.Gold, Palette.GoldDark, 0.012f);
        c.Shape(Circle(0.5f, 0.45f, 0.03f), ink);
        c.Shape(Box(0.5f, 0.56f, 0.012f, 0.06f), ink);
    });

    /// <summary>The backdrop, stretched over the screen: night blue fading down.</summary>
    public static Sprite Backdrop => Get("Backdrop", 64, c => c.Shape(_ => -1f, p => Color.Lerp(Palette.BoardRim, Palette.Background, p.Y)));

    /// <summary>The rings and bolts of a vault door, drawn on the backdrop at their own proportions.</summary>
    public static Sprite VaultDoor => Get("VaultDoor", 512, c =>
    {
        c.Shape(Ring(0.5f, 0.42f, 0.36f, 0.05f), Palette.BoardPlate);
        c.Shape(Ring(0.5f, 0.42f, 0.24f, 0.02f), Palette.BoardPlate);
        for (var k = 0; k < 8; k++)
        {
            var angle = k * MathF.PI / 4f;
            c.Shape(Circle(0.5f + 0.3f * MathF.Cos(angle), 0.42f + 0.3f * MathF.Sin(angle), 0.025f), Palette.BoardCells[0]);
        }
    });
}
