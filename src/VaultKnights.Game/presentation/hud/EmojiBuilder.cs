/*
 * Turns an emoji index into a picture, a button and a callback argument, and keeps no state of its
 * own. Build makes the widgets under the HUD root and ends by passing them to SetWidgets, so
 * showing and hiding them is left to the manager.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.UI;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Presentation.Hud;

/// <summary>Builds the emoji button, the picker (its background closes it) and the two speech bubbles, and hands them to <see cref="EmojiManager"/>.</summary>
internal static class EmojiBuilder
{
    public static void Build(RectTransform parent, EmojiManager emoji)
    {
        // The position in this array is the same index that the picker's buttons send to EmojiBtn,
        // so the two must keep one order.
        emoji.emojis = Enumerable.Range(0, Pictures.EmojiCount).Select(Pictures.Emoji).ToArray();
        var chatBtn = Rect(parent, "ChatBtn", Bottom, V(260, 40), V(76, 76));
        Panel(chatBtn, Palette.PanelLight, 38f, Palette.PanelOutline, 4f);
        Picture(Rect(chatBtn, "Icon", Center, Vector2.Zero, V(60, 60)), Pictures.Emoji(0));
        Button(chatBtn, emoji.OnChatBtn);

        var panel = Full(parent, "EmojiPanel");
        Button(panel, emoji.OnExitEmojiPanel).Tint = false;
        var catcher = Panel(panel, Color.Black with { A = 0.35f });
        catcher.RaycastTarget = true;
        var buttons = Rect(panel, "EmojiButtons", Bottom, V(130, 370), V(450, 310));
        Panel(buttons, Palette.PanelLight, 40f, Palette.PanelOutline, 5f).RaycastTarget = true;
        for (var i = 0; i < Pictures.EmojiCount; i++)
        {
            // Each lambda needs its own copy: capturing i would make all buttons send the loop's
            // final value.
            var n = i;
            // Three columns 140 apart in two rows: i = 4 lands at x 0, y -72. A seventh emoji
            // would cover the fourth.
            var b = Rect(buttons, "Emoji" + i, Center, V(-140 + 140 * (i % 3), i < 3 ? 72 : -72), V(124, 124));
            Picture(b, Pictures.Emoji(i));
            Button(b, () => emoji.EmojiBtn(n));
        }

        var (playerBG, playerBody) = Bubble(parent, "PlayerChat", Bottom, V(300, 430));
        var (otherBG, otherBody) = Bubble(parent, "OtherChat", Top, V(300, -510));
        emoji.SetWidgets(chatBtn.Object, panel.Object, playerBG, playerBody, otherBG, otherBody);
    }

    /// <summary>
    /// Returns the background's object for switching the whole bubble, and the inner image, whose
    /// first picture is only a start value.
    /// </summary>
    private static (SceneObject, Image) Bubble(RectTransform parent, string name, Vector2 anchor, Vector2 at)
    {
        var bg = Rect(parent, name + "BG", anchor, at, V(210, 210));
        Panel(bg, Palette.PanelLight, 60f, Palette.PanelOutline, 5f);
        var body = Picture(Rect(bg, name + "Body", Center, Vector2.Zero, V(160, 160)), Pictures.Emoji(0));
        return (bg.Object, body);
    }
}
