using System.Numerics;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.UI;

/// <summary>
/// One visible element of a UI walk, with everything inherited from its ancestors resolved. A walk reuses its nodes
/// from one walk to the next.
/// </summary>
internal sealed class UiNode
{
    public SceneObject Object { get; set; } = null!;
    public RectTransform Rect { get; set; } = null!;
    public RectLayout Layout { get; set; }

    /// <summary>From the element's pivot-centred space (y up) to window pixels.</summary>
    public Matrix3x2 ToScreen { get; set; }

    /// <summary>Product of the alphas of the enclosing groups.</summary>
    public float Alpha { get; set; }

    public bool BlocksRaycasts { get; set; }

    /// <summary>Window-pixel clip from enclosing masks; null when no mask encloses the element.</summary>
    public UiRect? Clip { get; set; }

    /// <summary>The nearest enclosing mask's node; touches must land inside it (and its own masks).</summary>
    public UiNode? ClipOwner { get; set; }

    /// <summary>True when the point is inside the element, inside every mask that encloses it, and not clipped away.</summary>
    public bool Contains(Vector2 screenPoint)
    {
        if (Clip is { } clip && !clip.Contains(screenPoint)) return false;
        if (!Inside(this, screenPoint)) return false;
        for (var m = ClipOwner; m != null; m = m.ClipOwner)
            if (!Inside(m, screenPoint)) return false;
        return true;
    }

    private static bool Inside(UiNode node, Vector2 p) =>
        Matrix3x2.Invert(node.ToScreen, out var inverse) && node.Layout.LocalRect.Contains(Vector2.Transform(p, inverse));
}
