using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.UI;

namespace VaultKnights.Game.Presentation.Hud;

/// <summary>Small builders for the HUD's widgets, so every panel shares one look: rounded panels, outlined bold numbers.</summary>
internal static class UiKit
{
    /// <summary>A child element anchored at one point of its parent, centred on <paramref name="position"/>.</summary>
    public static RectTransform Rect(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = parent.CreateChild(name);
        rect.SetAnchored(anchor, position, size);
        return rect;
    }

    /// <summary>A child stretched over its whole parent.</summary>
    public static RectTransform Full(RectTransform parent, string name)
    {
        var rect = parent.CreateChild(name);
        rect.Stretch();
        return rect;
    }

    /// <summary>
    /// A full-size holder for a view component and its content child: the view's own object stays active so its
    /// update keeps running while the content is hidden.
    /// </summary>
    public static (RectTransform Holder, RectTransform Content) Holder(RectTransform parent, string name)
    {
        var holder = Full(parent, name);
        return (holder, Full(holder, "Content"));
    }

    public static Image Panel(RectTransform rect, Color color, float radius = 0f, Color? outline = null, float outlineWidth = 0f)
    {
        var image = rect.Object.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        if (outline is { } o)
        {
            image.OutlineColor = o;
            image.OutlineWidth = outlineWidth;
        }
        return image;
    }

    public static Image Picture(RectTransform rect, Sprite sprite, Color? tint = null)
    {
        var image = rect.Object.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = tint ?? Color.White;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A bold text with the HUD's dark outline.</summary>
    public static Text Label(RectTransform rect, string value, float size, Color? color = null,
        TextAlignment alignment = TextAlignment.Center, float outline = 5f)
    {
        var text = rect.Object.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color ?? Palette.Text;
        text.Alignment = alignment;
        text.Bold = true;
        text.Wrap = false;
        if (outline > 0f)
        {
            text.OutlineColor = Palette.TextOutline;
            text.OutlineWidth = outline;
        }
        return text;
    }

    /// <summary>Makes an element a button that calls <paramref name="onClick"/>; its image catches the touch.</summary>
    public static Button Button(RectTransform rect, Action onClick)
    {
        if (rect.Object.GetComponent<Image>() is { } image) image.RaycastTarget = true;
        var button = rect.Object.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    public static CanvasGroup Group(RectTransform rect, float alpha = 1f)
    {
        var group = rect.Object.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        return group;
    }

    public static Vector2 V(float x, float y) => new(x, y);

    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 BottomLeft = Vector2.Zero;
}
