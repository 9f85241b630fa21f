using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Tutorial;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Presentation.Hud;

/// <summary>
/// Builds the tutorial guide over the HUD: the dimming cover (a button) with the guide squire and the text bubble, the
/// pulsing highlight, the sliding hand, the four-block frame, the bobbing turn hand, the rocking skill hand, and the
/// front layer that takes the HUD parts a text is about; then the guide itself, and hands it the parts to lift.
/// </summary>
public static class GuideBuilder
{
    public const float TextSize = 46f;
    public static readonly Vector2 BubbleSize = new(660, 340);

    public static Tuto_GuideManager Build(Canvas canvas)
    {
        var root = canvas.Object.GetComponent<RectTransform>()!;
        var guideRoot = Full(root, "TutorialGuide");

        var cover = Full(guideRoot, "Cover");
        Panel(cover, Color.Black with { A = 0f });
        var button = Button(cover, () => { });
        button.Tint = false;
        var shadeRect = Full(cover, "Shade");
        var shade = Group(shadeRect, 0f);
        var dims = CoverShade.Build(shadeRect, canvas);

        var character = Rect(cover, "Character", BottomLeft, Vector2.Zero, V(300, 300));
        var characterImage = Picture(character, GuidePictures.Guide);
        characterImage.Color = Color.White with { A = 0f };

        var bubble = Rect(cover, "Bubble", BottomLeft, Vector2.Zero, BubbleSize);
        Panel(bubble, GuidePictures.BubbleColor, 60f, Palette.SideLight[0], 7f);
        var text = Label(Full(bubble, "InfoText"), "", TextSize, outline: 4f);
        text.Object.GetComponent<RectTransform>()!.Stretch(36, 24, 36, 24);
        text.Wrap = true;
        text.LineSpacing = 1.15f;
        text.RichText = true;
        Picture(Rect(bubble, "Tail", Center, V(-BubbleSize.X / 2 + 40, -BubbleSize.Y / 2 - 30), V(90, 90)), GuidePictures.Tail);
        bubble.Object.LocalScale = Vector3.Zero;

        var highlight = Rect(guideRoot, "Highlight", BottomLeft, Vector2.Zero, V(150, 150));
        Panel(highlight, Palette.Gold with { A = 0.12f }, 28f, Palette.Gold, 9f);
        var highlightGroup = Group(highlight, 0.4f);

        var handPivot = Rect(guideRoot, "HandPivot", BottomLeft, Vector2.Zero, V(10, 10));
        var hand = Rect(handPivot, "Hand", Center, V(20, -20), V(150, 150));
        hand.Pivot = new Vector2(0.5f, 1f);
        Picture(hand, GuidePictures.Hand);

        var frame = Rect(guideRoot, "FourElemFrame", BottomLeft, Vector2.Zero, V(190, 600));
        Panel(frame, Palette.Gold with { A = 0.08f }, 30f, Palette.Gold, 12f);
        var frameGroup = Group(frame, 0.4f);

        var turnHand = Rect(guideRoot, "TurnHand", Center, V(425, -540), V(150, 150));
        Picture(turnHand, GuidePictures.Hand);
        turnHand.Object.LocalEulerAngles = new Vector3(0, 0, 180);

        var skillHand = Rect(guideRoot, "SkillHand", Bottom, V(-420, -40), V(150, 150));
        skillHand.Pivot = new Vector2(0.5f, 0f);
        Picture(skillHand, GuidePictures.Hand);

        var front = Full(guideRoot, "Front");

        var guide = guideRoot.Object.AddComponent(new Tuto_GuideManager
        {
            cover = cover,
            coverButton = button,
            coverShade = shade,
            bubble = bubble,
            infoText = text,
            character = character,
            characterImage = characterImage,
            highlight = highlight,
            highlightGroup = highlightGroup,
            handPivot = handPivot,
            hand = hand,
            fourElemFrame = frame,
            fourElemFrameGroup = frameGroup,
            turnHand = turnHand,
            skillHand = skillHand,
        });
        guide.FrontLayer = front;
        guide.SetCoverHole = dims.SetHole;
        return guide;
    }

    /// <summary>Hands the tutorial's panels the HUD parts the guide lifts: the player's skill corner and the timer.</summary>
    public static void GiveLifts(Canvas canvas, Tuto_UIManager ui)
    {
        var root = canvas.Object;
        ui.Interactive._playerUISet.Part = root.Find("InteractivePanel/Content/PlayerSkill")?.GetComponent<RectTransform>();
        ui.Timer._timerBG.Part = root.Find("TimerPanel/Content/TimerBG")?.GetComponent<RectTransform>();
    }
}
