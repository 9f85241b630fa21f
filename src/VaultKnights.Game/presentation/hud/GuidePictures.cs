using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;
using static VaultKnights.Game.Presentation.Hud.PictureCanvas;

namespace VaultKnights.Game.Presentation.Hud;

/// <summary>The tutorial guide's pictures, painted in the HUD's style: the guide squire, the pointing glove, the bubble's tail.</summary>
internal static class GuidePictures
{
    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>A young squire in a blue helmet with a plume, smiling.</summary>
    public static Sprite Guide => Pictures.Get("TutorialGuide", 256, c =>
    {
        var helmet = Palette.Side[0];
        c.Outlined(Ellipse(0.5f, 0.86f, 0.3f, 0.14f), Palette.SideShadow[0], Palette.Ink, 0.025f);
        c.Outlined(Circle(0.5f, 0.5f, 0.34f), helmet, Palette.Ink, 0.03f);
        c.Shape(Ellipse(0.5f, 0.58f, 0.25f, 0.22f), Palette.Skin);
        c.Shape(Circle(0.42f, 0.55f, 0.04f), Palette.Ink).Shape(Circle(0.58f, 0.55f, 0.04f), Palette.Ink);
        c.Shape(Circle(0.432f, 0.538f, 0.013f), Color.White).Shape(Circle(0.592f, 0.538f, 0.013f), Color.White);
        c.Shape(Cut(Circle(0.5f, 0.64f, 0.09f), Circle(0.5f, 0.6f, 0.09f)), Palette.Ink);
        c.Shape(Circle(0.36f, 0.65f, 0.035f), Palette.Lighten(Palette.Damage, 0.4f) with { A = 0.6f });
        c.Shape(Circle(0.64f, 0.65f, 0.035f), Palette.Lighten(Palette.Damage, 0.4f) with { A = 0.6f });
        c.Shape(Box(0.5f, 0.3f, 0.27f, 0.045f, 0.04f), Palette.Gold);
        c.Outlined(Ellipse(0.5f, 0.1f, 0.07f, 0.09f), Palette.Damage, Palette.Ink, 0.02f);
    });

    /// <summary>A white glove pointing up with its index finger; the fingertip is at the top centre.</summary>
    public static Sprite Hand => Pictures.Get("TutorialHand", 192, c =>
    {
        var glove = Union(
            Box(0.54f, 0.7f, 0.2f, 0.2f, 0.08f),
            Box(0.46f, 0.32f, 0.065f, 0.26f, 0.065f),
            Box(0.6f, 0.5f, 0.06f, 0.08f, 0.06f),
            Box(0.7f, 0.53f, 0.055f, 0.07f, 0.055f),
            Ellipse(0.33f, 0.64f, 0.09f, 0.13f));
        c.Outlined(glove, Color.White, Palette.Ink, 0.035f);
        c.Shape(Box(0.54f, 0.93f, 0.18f, 0.05f, 0.03f), Palette.Side[0]);
    });

    /// <summary>The text bubble's dark blue: the marked words of the texts, green and red, read well on it.</summary>
    public static readonly Color BubbleColor = Color.FromHex("#232A56");

    /// <summary>The bubble's tail, pointing to the lower left.</summary>
    public static Sprite Tail => Pictures.Get("BubbleTail", 96, c =>
        c.Outlined(Polygon(P(0.35f, 0.0f), P(0.95f, 0.0f), P(0.05f, 0.95f)), BubbleColor, Palette.SideLight[0], 0.05f));
}
