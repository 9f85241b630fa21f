using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;
using VaultKnights.Game.Startup;
using static VaultKnights.Game.Presentation.Hud.UiKit;

namespace VaultKnights.Game.Presentation.Lobby;

/// <summary>The lobby's shared widgets in the match HUD's look: labelled buttons, popup boxes, counters and gauges.</summary>
internal static class LobbyKit
{
    /// <summary>A rounded button on the layer "Button_Normal" (it shrinks while held) with a centred label.</summary>
    public static (RectTransform Rect, Button Button, Text Label) TextButton(RectTransform parent, string name, Vector2 anchor,
        Vector2 position, Vector2 size, string label, Color color, Action onClick, float fontSize = 54f)
    {
        var rect = Rect(parent, name, anchor, position, size);
        rect.Object.Layer = InputManager.NormalLayer;
        Panel(rect, color, MathF.Min(size.Y / 2f, 60f), Color.White, 6f);
        var text = Label(Rect(rect, "Label", Center, Vector2.Zero, size - V(30, 20)), label, fontSize, outline: 5f);
        var button = Button(rect, onClick);
        return (rect, button, text);
    }

    /// <summary>A button whose label is the language text of <paramref name="key"/>, re-labelled when the language changes.</summary>
    public static (RectTransform Rect, Button Button, Text Label) KeyButton(RectTransform parent, TextName key, Vector2 anchor,
        Vector2 position, Vector2 size, Color color, Action onClick, float fontSize = 54f)
    {
        var made = TextButton(parent, key + "Btn", anchor, position, size, "", color, onClick, fontSize);
        LanguageText(made.Label, key.ToString());
        return made;
    }

    /// <summary>A text that shows a key's language text now and after every change of language.</summary>
    public static void LanguageText(Text text, string key)
    {
        if (text.Device.Get<TextManager>() is { } texts) texts.SetChangeText(text, key);
        else text.Value = key;
    }

    /// <summary>An icon button without a frame (pictures on the layer "Button_Normal").</summary>
    public static (RectTransform Rect, Button Button) IconButton(RectTransform parent, string name, Vector2 anchor, Vector2 position,
        Vector2 size, Sprite sprite, Action onClick)
    {
        var rect = Rect(parent, name, anchor, position, size);
        rect.Object.Layer = InputManager.NormalLayer;
        var image = Picture(rect, sprite);
        image.RaycastTarget = true;
        return (rect, Button(rect, onClick));
    }

    /// <summary>A popup: a full-size holder whose box sits in the middle, with a title and a round close button.</summary>
    public static (RectTransform Popup, RectTransform Box) PopupBox(RectTransform parent, string name, Vector2 size, string titleKey,
        Action? onClose)
    {
        var popup = Rect(parent, name, Center, Vector2.Zero, size);
        var box = Full(popup, "Box");
        var image = Panel(box, Palette.Panel with { A = 1f }, 56f, Palette.SideLight[0], 7f);
        image.RaycastTarget = true;
        var title = Rect(box, "Title", Top, V(0, -20), V(size.X - 120, 120));
        Panel(title, Palette.Side[0], 50f, Color.White, 6f);
        LanguageText(Label(Rect(title, "Text", Center, Vector2.Zero, V(size.X - 180, 100)), "", 60f), titleKey);
        if (onClose != null) PopupExit(box, name, onClose);
        popup.Object.SetActive(false);
        return (popup, box);
    }

    /// <summary>A popup box's round close button at its top right, above everything the box holds so far.</summary>
    public static void PopupExit(RectTransform box, string name, Action onClose)
    {
        var (close, _) = IconButton(box, name + "CloseBtn", new Vector2(1f, 1f), V(-30, -30), V(110, 110), LobbyPictures.Close, onClose);
        close.Object.SetAsLastSibling();
    }

    /// <summary>
    /// A popup box's scrolling list, from <paramref name="top"/> below the box's top to its foot: rows go into the
    /// returned content, whose height is the list's length.
    /// </summary>
    public static (RectTransform Content, ScrollView Scroll) ScrollList(RectTransform box, Vector2 boxSize, float top, float height)
    {
        var viewport = Rect(box, "Viewport", Top, V(0, -top), V(920, boxSize.Y - top - 40));
        viewport.Pivot = new Vector2(0.5f, 1f);
        Panel(viewport, Palette.HpBack with { A = 0.5f }, 30f).RaycastTarget = true;
        viewport.Object.AddComponent<Mask>();
        var content = Rect(viewport, "Content", Top, Vector2.Zero, V(900, height));
        content.Pivot = new Vector2(0.5f, 1f);
        var scroll = viewport.Object.AddComponent<ScrollView>();
        scroll.Content = content;
        return (content, scroll);
    }

    /// <summary>A counter pill: an icon at the left and a bold number.</summary>
    public static Text Counter(RectTransform parent, string name, Vector2 anchor, Vector2 position, Sprite icon, float width = 260f)
    {
        var pill = Rect(parent, name, anchor, position, V(width, 86));
        Panel(pill, Palette.HpBack with { A = 0.85f }, 43f, Palette.SteelDark, 4f);
        Picture(Rect(pill, "Icon", new Vector2(0f, 0.5f), V(30, 0), V(96, 96)), icon);
        return Label(Rect(pill, "Text", Center, V(30, 0), V(width - 90, 80)), "0", 48f, outline: 4f);
    }

    /// <summary>A horizontal gauge: a dark trough and a coloured fill that grows from the left.</summary>
    public static Image Gauge(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        var trough = Rect(parent, name, anchor, position, size);
        Panel(trough, Palette.HpBack, size.Y / 2f, Palette.PanelOutline, 4f);
        var bar = Full(Full(trough, "Inset"), "Fill");
        bar.ParentRect!.Stretch(6, 6, 6, 6);
        var image = Panel(bar, fill, (size.Y - 12f) / 2f);
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        return image;
    }

    /// <summary>The red dot of a pass with something to take.</summary>
    public static RectTransform Reddot(RectTransform parent, Vector2 position)
    {
        var dot = Rect(parent, "Reddot", new Vector2(1f, 1f), position, V(54, 54));
        Panel(dot, Palette.Damage, 27f, Color.White, 5f);
        dot.Object.SetActive(false);
        return dot;
    }
}
