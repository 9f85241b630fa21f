using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Presentation.Hud;
using static VaultKnights.Game.Presentation.Hud.PictureCanvas;

namespace VaultKnights.Game.Presentation.Lobby;

/// <summary>
/// The lobby's pictures, painted in code once per run (picture y grows downward): goods, knight frames, gauges,
/// the power-up buttons, the plus of an empty item slot and the bar's five icons.
/// </summary>
internal static class LobbyPictures
{
    private static readonly Color Shine = new(1f, 1f, 1f, 0.5f);
    private static readonly Color Ink = Palette.Ink;

    private static Sprite Get(string name, int size, Action<PictureCanvas> paint) => Pictures.Get(name, size, paint);

    private static Vector2 P(float x, float y) => new(x, y);

    /// <summary>Fills the lobby's picture tables where nothing filled them before.</summary>
    public static void FillResources(ResourceManager resources)
    {
        Pictures.FillResources(resources);
        if (resources.Goods.Length == 0) resources.Goods = [Pictures.Coin, Diamond];
        if (resources.CharBG.Length == 0) resources.CharBG = [Frame(false), Frame(true)];
        if (resources.FillGauge.Length == 0) resources.FillGauge = [FillGauge(false), FillGauge(true)];
        if (resources.PowerUpButton.Length == 0) resources.PowerUpButton = [PowerUpButton(false), PowerUpButton(true)];
        resources.PlusIcon ??= Plus;
        if (resources.Box.Length == 0) resources.Box = [Chest(0), Chest(1), Chest(2)];
        if (resources.PassState.Length == 0) resources.PassState = [Plus, Tick];
        if (resources.LevelBG.Length == 0) resources.LevelBG = [StepBack(false), StepBack(true)];
        if (resources.RatingIcon.Length == 0) resources.RatingIcon = [Pictures.Trophy, Pictures.Trophy];
    }

    /// <summary>A treasure box by grade: wooden with iron bands, silver, gold; a keyhole in its lock plate.</summary>
    public static Sprite Chest(int grade) => Get("Box" + grade, 192, c =>
    {
        var (body, band) = Math.Clamp(grade, 0, 2) switch
        {
            0 => (Color.FromHex("#B0713A"), Palette.SteelDark),
            1 => (Palette.SteelLight, Color.FromHex("#4A6AA8")),
            _ => (Palette.Gold, Palette.GoldDark),
        };
        var dark = Palette.Scale(body, 0.6f);
        c.Outlined(Box(0.5f, 0.64f, 0.4f, 0.24f, 0.05f), body, Ink, 0.03f)
            .Outlined(Box(0.5f, 0.32f, 0.4f, 0.14f, 0.08f), Palette.Lighten(body, 0.12f), Ink, 0.03f)
            .Shape(Box(0.5f, 0.47f, 0.4f, 0.03f), dark)
            .Shape(Box(0.26f, 0.52f, 0.04f, 0.34f), band).Shape(Box(0.74f, 0.52f, 0.04f, 0.34f), band)
            .Outlined(Box(0.5f, 0.5f, 0.08f, 0.09f, 0.02f), Palette.Gold, Ink, 0.02f)
            .Shape(Circle(0.5f, 0.48f, 0.025f), Ink).Shape(Box(0.5f, 0.53f, 0.01f, 0.03f), Ink)
            .Shape(Box(0.34f, 0.24f, 0.1f, 0.02f, 0.01f), Shine);
        if (grade >= 2) c.Shape(Star(0.84f, 0.18f, 0.07f, 0.03f, 4), Color.White);
    });

    /// <summary>The claimed tick of a pass step: a green check in a white ring.</summary>
    public static Sprite Tick => Get("Tick", 128, c => c
        .Outlined(Circle(0.5f, 0.5f, 0.4f), Color.FromHex("#2FBF6A"), Color.White, 0.06f)
        .Shape(Union(Line(P(0.3f, 0.52f), P(0.45f, 0.67f), 0.075f), Line(P(0.45f, 0.67f), P(0.72f, 0.36f), 0.075f)), Color.White));

    /// <summary>The level badge of a pass row: grey before it is reached, golden once reached.</summary>
    public static Sprite StepBack(bool reached) => Get(reached ? "StepReached" : "StepBack", 128, c => c
        .Outlined(Circle(0.5f, 0.5f, 0.42f), reached ? Palette.Gold : Palette.Steel, reached ? Palette.GoldDark : Palette.SteelDark, 0.06f));

    /// <summary>A soft round glow behind a reward entry.</summary>
    public static Sprite Glow => Get("Glow", 192, c =>
        c.Shape(Circle(0.5f, 0.5f, 0.5f), p => Palette.GaugeReady with { A = Math.Clamp(1f - Vector2.Distance(p, P(0.5f, 0.5f)) * 2f, 0f, 1f) * 0.7f }));

    public static Sprite Diamond => Get("Diamond", 128, c => c
        .Outlined(Polygon(P(0.5f, 0.9f), P(0.1f, 0.38f), P(0.26f, 0.16f), P(0.74f, 0.16f), P(0.9f, 0.38f)), Color.FromHex("#5BE7FF"), Color.FromHex("#1C7FB8"), 0.04f)
        .Shape(Polygon(P(0.26f, 0.16f), P(0.5f, 0.38f), P(0.74f, 0.16f)), Color.FromHex("#B8F6FF"))
        .Shape(Polygon(P(0.1f, 0.38f), P(0.9f, 0.38f), P(0.5f, 0.42f)), Color.FromHex("#2FB5E8"))
        .Shape(Polygon(P(0.3f, 0.22f), P(0.38f, 0.22f), P(0.3f, 0.32f)), Shine));

    /// <summary>A knight's card frame: silver for ranks C to A, gold with a crown notch for S.</summary>
    public static Sprite Frame(bool top) => Get(top ? "FrameS" : "Frame", 160, c =>
    {
        var edge = top ? Palette.Gold : Color.White;
        c.Outlined(Box(0.5f, 0.5f, 0.44f, 0.44f, 0.1f), Palette.Lighten(Palette.Panel with { A = 1f }, 0.15f), edge, 0.045f);
        c.Shape(Box(0.5f, 0.5f, 0.36f, 0.36f, 0.07f), p => Color.Lerp(Color.FromHex("#3A4690"), Color.FromHex("#1E244E"), p.Y) with { A = 0.6f });
        if (top) c.Shape(Star(0.5f, 0.08f, 0.08f, 0.035f, 5), Palette.Gold);
    });

    /// <summary>The piece gauge: blue while filling, golden when a level-up is ready.</summary>
    private static Sprite FillGauge(bool ready) => Get(ready ? "GaugeReady" : "Gauge", 64, c =>
        c.Shape(Box(0.5f, 0.5f, 0.5f, 0.5f), p => Color.Lerp(ready ? Palette.GaugeReady : Palette.SideLight[0], ready ? Palette.Gauge : Palette.Side[0], p.Y)));

    /// <summary>The power-up confirmation button: green for a power-up, gold for a rank-up.</summary>
    private static Sprite PowerUpButton(bool rankUp) => Get(rankUp ? "RankUpButton" : "PowerUpButton", 128, c =>
    {
        var (top, bottom) = rankUp ? (Palette.GaugeReady, Palette.GoldDark) : (Color.FromHex("#6BF0A0"), Color.FromHex("#1E9E5A"));
        c.Outlined(Box(0.5f, 0.5f, 0.46f, 0.46f, 0.18f), Color.White, Ink, 0.03f);
        c.Shape(Box(0.5f, 0.5f, 0.42f, 0.42f, 0.15f), p => Color.Lerp(top, bottom, p.Y));
    });

    public static Sprite Plus => Get("Plus", 128, c => c
        .Outlined(Circle(0.5f, 0.5f, 0.4f), Palette.Side[0], Color.White, 0.05f)
        .Shape(Union(Box(0.5f, 0.5f, 0.22f, 0.06f, 0.03f), Box(0.5f, 0.5f, 0.06f, 0.22f, 0.03f)), Color.White));

    public static Sprite Close => Get("Close", 128, c => c
        .Outlined(Circle(0.5f, 0.5f, 0.4f), Palette.Damage, Color.White, 0.06f)
        .Shape(Union(Line(P(0.34f, 0.34f), P(0.66f, 0.66f), 0.07f), Line(P(0.66f, 0.34f), P(0.34f, 0.66f), 0.07f)), Color.White));

    /// <summary>The spinner of the match search.</summary>
    public static Sprite Spinner => Get("Spinner", 128, c =>
    {
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8f;
            c.Shape(Circle(0.5f + MathF.Cos(a) * 0.32f, 0.5f + MathF.Sin(a) * 0.32f, 0.04f + i * 0.008f), Color.White with { A = 0.3f + i * 0.09f });
        }
    });

    /// <summary>The play sign of a rewarded video.</summary>
    public static Sprite Video => Get("Video", 128, c => c
        .Outlined(Box(0.5f, 0.5f, 0.4f, 0.3f, 0.08f), Palette.Damage, Color.White, 0.05f)
        .Shape(Polygon(P(0.42f, 0.34f), P(0.66f, 0.5f), P(0.42f, 0.66f)), Color.White));

    /// <summary>An arrow pointing right, between a value before and after.</summary>
    public static Sprite Arrow => Get("Arrow", 128, c => c
        .Outlined(Polygon(P(0.14f, 0.38f), P(0.56f, 0.38f), P(0.56f, 0.2f), P(0.9f, 0.5f), P(0.56f, 0.8f), P(0.56f, 0.62f), P(0.14f, 0.62f)), Palette.GaugeReady, Ink, 0.03f));

    /// <summary>The ready arrow over a knight whose pieces are enough for a level-up.</summary>
    public static Sprite UpArrow => Get("UpArrow", 128, c => c
        .Outlined(Polygon(P(0.5f, 0.1f), P(0.86f, 0.5f), P(0.64f, 0.5f), P(0.64f, 0.88f), P(0.36f, 0.88f), P(0.36f, 0.5f), P(0.14f, 0.5f)), Color.FromHex("#4DFF9A"), Ink, 0.035f));

    public static Sprite Lock => Get("Lock", 128, c => c
        .Shape(Ring(0.5f, 0.38f, 0.17f, 0.06f), Palette.SteelLight)
        .Outlined(Box(0.5f, 0.62f, 0.26f, 0.2f, 0.05f), Palette.Steel, Ink, 0.03f).Shape(Circle(0.5f, 0.6f, 0.05f), Ink));

    public static Sprite Menu => Get("Menu", 128, c =>
    {
        foreach (var y in new[] { 0.3f, 0.5f, 0.7f }) c.Shape(Box(0.5f, y, 0.3f, 0.05f, 0.04f), Color.White);
    });

    /// <summary>The bar's icons by panel: shop, knights, home, events, settings.</summary>
    public static Sprite BarIcon(int panel) => Get("Bar" + panel, 128, c =>
    {
        var w = Color.White;
        switch (panel)
        {
            case 0: // a shop awning over a counter
                c.Outlined(Box(0.5f, 0.62f, 0.32f, 0.22f, 0.04f), w, Ink, 0.03f)
                    .Outlined(Polygon(P(0.14f, 0.4f), P(0.26f, 0.18f), P(0.74f, 0.18f), P(0.86f, 0.4f)), Palette.Damage, Ink, 0.03f)
                    .Shape(Box(0.5f, 0.7f, 0.08f, 0.14f, 0.02f), Palette.SteelDark);
                break;
            case 1: // a shield
                c.Outlined(Union(Box(0.5f, 0.38f, 0.3f, 0.2f, 0.05f), Polygon(P(0.2f, 0.45f), P(0.8f, 0.45f), P(0.5f, 0.9f))), Palette.Side[0], w, 0.05f)
                    .Shape(Star(0.5f, 0.48f, 0.16f, 0.07f, 5), Palette.Gold);
                break;
            case 2: // a house
                c.Outlined(Union(Polygon(P(0.5f, 0.14f), P(0.88f, 0.48f), P(0.12f, 0.48f)), Box(0.5f, 0.64f, 0.28f, 0.2f)), Palette.Gold, Ink, 0.03f)
                    .Shape(Box(0.5f, 0.72f, 0.08f, 0.12f, 0.02f), Ink);
                break;
            case 3: // a gift
                c.Outlined(Box(0.5f, 0.62f, 0.3f, 0.24f, 0.04f), Palette.Blocks[4], Ink, 0.03f)
                    .Outlined(Box(0.5f, 0.36f, 0.34f, 0.08f, 0.03f), Palette.Blocks[4], Ink, 0.03f)
                    .Shape(Box(0.5f, 0.56f, 0.06f, 0.32f), Palette.Gold);
                break;
            default: // a cog
                c.Outlined(Union(Star(0.5f, 0.5f, 0.4f, 0.3f, 8), Circle(0.5f, 0.5f, 0.3f)), Palette.SteelLight, Ink, 0.03f)
                    .Shape(Circle(0.5f, 0.5f, 0.12f), Ink);
                break;
        }
    });
}
