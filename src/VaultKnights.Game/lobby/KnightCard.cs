using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Data;
using VaultKnights.Game.Presentation;
using VaultKnights.Game.Presentation.Hud;
using VaultKnights.Game.Presentation.Lobby;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Lobby;

/// <summary>One knight's button in the collection: face in a rank frame, rating badge, piece gauge, ready arrow, lock.</summary>
internal sealed class KnightCard
{
    public const float Width = 230f, Height = 300f;

    public required RectTransform Rect { get; init; }
    public required Image Frame { get; init; }
    public required Text Rating { get; init; }
    public required Image Gauge { get; init; }
    public required Text Pieces { get; init; }
    public required RectTransform UpArrow { get; init; }
    public required RectTransform Locked { get; init; }
    public required RectTransform Selected { get; init; }

    /// <summary>The glint that sweeps over a full gauge, inside the gauge's clip.</summary>
    public required RectTransform Shine { get; init; }

    /// <summary>Canvas units the glint travels: from before the gauge's left end to past its right end.</summary>
    public const float ShineFrom = -30f, ShineTo = 240f;

    public static KnightCard Build(RectTransform list, int knight, Action onClick)
    {
        var rect = UiKit.Rect(list, "CharBtn" + knight, Top, Vector2.Zero, V(Width, Height));
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.Object.Layer = InputManager.NormalLayer;
        var frame = Picture(UiKit.Rect(rect, "Frame", Top, V(0, -115), V(220, 220)), LobbyPictures.Frame(false));
        frame.RaycastTarget = true;
        frame.PreserveAspect = false;
        Picture(UiKit.Rect(rect, "Face", Top, V(0, -115), V(170, 170)), Pictures.Face(knight));
        // The knight's trophies: the trophy says what the number counts.
        var badge = UiKit.Rect(rect, "RatingBadge", Top, V(-50, -30), V(130, 50));
        Panel(badge, Palette.HpBack with { A = 0.9f }, 25f, Palette.Gold, 3f);
        Picture(UiKit.Rect(badge, "Trophy", new Vector2(0f, 0.5f), V(24, 0), V(38, 38)), Pictures.Trophy);
        var rating = Label(UiKit.Rect(badge, "Text", Center, V(16, 0), V(84, 44)), "0", 32f, Palette.Gold, outline: 3f);
        var gauge = LobbyKit.Gauge(rect, "PieceGauge", Bottom, V(0, 30), V(210, 44), Palette.SideLight[0]);
        var trough = gauge.Object.Parent!.Parent!.GetComponent<RectTransform>()!;
        // A glint clipped to the gauge's inside, under the count.
        var clip = Full(gauge.Object.Parent!.GetComponent<RectTransform>()!, "ShineClip");
        Panel(clip, Color.Clear);
        clip.Object.AddComponent<Mask>().ShowMaskGraphic = false;
        var shine = UiKit.Rect(clip, "Shine", new Vector2(0f, 0.5f), V(KnightCard.ShineFrom, 0), V(26, 60));
        Panel(shine, Color.White with { A = 0.6f }, 6f);
        shine.Object.LocalEulerAngles = new Vector3(0f, 0f, -20f);
        shine.Object.SetActive(false);
        var pieces = Label(UiKit.Rect(trough, "Text", Center, Vector2.Zero, V(204, 40)), "0/0", 26f, outline: 3f);
        var arrow = UiKit.Rect(rect, "UpArrow", new Vector2(1f, 1f), V(-30, -30), V(70, 70));
        Picture(arrow, LobbyPictures.UpArrow);
        arrow.Object.SetActive(false);
        var locked = Full(rect, "Locked");
        Panel(locked, Palette.Dim, 30f);
        Picture(UiKit.Rect(locked, "Lock", Center, V(0, 40), V(110, 110)), LobbyPictures.Lock);
        // How a knight not owned is obtained: its pieces come out of the shop's safes.
        LobbyKit.LanguageText(Label(UiKit.Rect(locked, "HowToGet", Center, V(0, -40), V(220, 44)), "", 28f, Palette.SteelLight, outline: 3f),
            nameof(TextName.FoundInSafes));
        var selected = UiKit.Rect(rect, "Selected", Top, V(0, -115), V(236, 236));
        Panel(selected, Color.Clear, 36f, Palette.GaugeReady, 10f);
        // The ring marks the knight taken into battle; the tag says so.
        var tag = UiKit.Rect(selected, "InBattle", Bottom, V(0, 6), V(170, 42));
        Panel(tag, Palette.GaugeReady, 21f, Palette.PanelOutline, 3f);
        LobbyKit.LanguageText(Label(UiKit.Rect(tag, "Text", Center, Vector2.Zero, V(160, 38)), "", 26f, Palette.TextDark, outline: 0f),
            nameof(TextName.InBattle));
        selected.Object.SetActive(false);
        Button(rect, onClick);
        return new KnightCard
        {
            Rect = rect,
            Frame = frame,
            Rating = rating,
            Gauge = gauge,
            Pieces = pieces,
            UpArrow = arrow,
            Locked = locked,
            Selected = selected,
            Shine = shine,
        };
    }

    /// <summary>Frame sprite and tint of a rank (3 is S: the gold frame).</summary>
    public void SetRank(int rank, ResourceManager? resources)
    {
        var frames = resources?.CharBG;
        // Loaded frames are used only when both exist, index 1 for rank 3 and index 0 for other
        // ranks; otherwise the drawn frame stands in.
        Frame.Sprite = frames is { Length: >= 2 } ? frames[rank == 3 ? 1 : 0] : LobbyPictures.Frame(rank == 3);
        // Clamping keeps the index within the first four colours: rank -1 takes colour 0 and rank
        // 4 takes colour 3.
        Frame.Color = Define.FixedValues.RankColors[Math.Clamp(rank, 0, 3)];
    }
}
