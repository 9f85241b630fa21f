using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Lobby;
using VaultKnights.Game.Presentation.Hud;
using static VaultKnights.Game.Presentation.Hud.PictureCanvas;

namespace VaultKnights.Game.Presentation.Lobby;

/// <summary>
/// The home panel's gentle UI particles: sparkles drifting up over the knight's stage and glints twinkling on the
/// battle and rating pass buttons. The rating and chip count-ups are the home panel's own, not these.
/// </summary>
internal static class LobbySparkles
{
    private static readonly Color[] StageColours = { Color.White, Palette.FlameCore, Palette.SideLight[0] with { A = 0.9f } };

    /// <summary>Slow sparkles rising over the stage, a few at a time.</summary>
    public static UI_Particles.Style Stage => new(Sparkle, StageColours, PerSecond: 2.4f, Max: 10, Life: (2.4f, 3.6f),
        Size: (60f, 110f), VelocityMin: new Vector2(-18f, 25f), VelocityMax: new Vector2(18f, 70f), Spin: 40f);

    /// <summary>Short still twinkles on a button's icon.</summary>
    public static UI_Particles.Style Glint => new(Sparkle, new[] { Color.White, Palette.FlameCore }, PerSecond: 0.9f, Max: 2,
        Life: (0.7f, 1.0f), Size: (70f, 100f), VelocityMin: Vector2.Zero, VelocityMax: Vector2.Zero, Spin: 120f);

    /// <summary>The power-up card's burst: sparkles thrown out from the card, tinted by its rank.</summary>
    public static UI_Particles.Style Card => new(Sparkle, new[] { Color.White }, PerSecond: 14f, Max: 22, Life: (0.7f, 1.2f),
        Size: (50f, 95f), VelocityMin: new Vector2(-260f, -200f), VelocityMax: new Vector2(260f, 260f), Spin: 160f);

    /// <summary>A four-pointed star in a soft halo, white so each particle takes its tint.</summary>
    public static Sprite Sparkle => Pictures.Get("Sparkle", 96, c => c
        .Shape(Circle(0.5f, 0.5f, 0.34f), p => Color.White with { A = MathF.Pow(Math.Clamp(1f - Vector2.Distance(p, new Vector2(0.5f)) / 0.34f, 0f, 1f), 1.6f) * 0.6f })
        .Shape(Star(0.5f, 0.5f, 0.48f, 0.1f, 4), Color.White)
        .Shape(Circle(0.5f, 0.5f, 0.09f), Color.White));

    /// <summary>Adds the effects to the home panel <paramref name="home"/>: over the knight's stage and on the two pass buttons.</summary>
    public static void Attach(RectTransform home)
    {
        UI_Particles.Build(Area(home, "KnightViewBtn"), "StageSparkles", Stage);
        UI_Particles.Build(Icon(Area(home, "BattlePassBtn"), new Vector2(0, 60), 150f), "Glints", Glint);
        UI_Particles.Build(Icon(Area(home, "RatingPassBtn"), new Vector2(0, 10), 170f), "Glints", Glint);
    }

    private static RectTransform Area(RectTransform home, string name) =>
        home.Object.Find(name)?.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"The home panel has no {name}.");

    // The glints stay on a button's picture rather than over its texts.
    private static RectTransform Icon(RectTransform button, Vector2 centre, float size) =>
        UiKit.Rect(button, "GlintArea", UiKit.Center, centre, UiKit.V(size, size));
}
