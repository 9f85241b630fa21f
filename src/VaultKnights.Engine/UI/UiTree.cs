using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.UI;

/// <summary>
/// Walks a device's UI in draw order: canvases by sort order (creation order breaks ties), each tree parent
/// before children, earlier siblings before later ones. Inactive objects and their subtrees are left out,
/// as are objects without a rect transform; a canvas inside another canvas's tree is walked as its own root.
/// </summary>
internal static class UiTree
{
    public static List<UiNode> Walk(Device device)
    {
        var nodes = new List<UiNode>();
        var toScreen = RectTransform.ScreenMatrix(device);
        var canvases = device.FindAll<Canvas>()
            .Where(c => c.Enabled && c.Object.ActiveInHierarchy)
            .OrderBy(c => c.SortOrder)
            .ToList();
        // A scene kept to a column of the window shows and takes nothing outside it.
        UiRect? column = ScreenFrame.Narrows(device, out var area) ? area : null;
        foreach (var canvas in canvases)
        {
            var rect = canvas.Object.GetComponent<RectTransform>();
            if (rect == null) continue;
            var root = new Inherited(1f, true, column, null);
            Visit(canvas.Object, rect, rect.CanvasLayout(canvas), root, toScreen, nodes);
        }
        return nodes;
    }

    private readonly record struct Inherited(float Alpha, bool BlocksRaycasts, UiRect? Clip, UiNode? ClipOwner);

    private static void Visit(SceneObject obj, RectTransform rect, RectLayout layout, Inherited from, Matrix3x2 canvasToScreen, List<UiNode> nodes)
    {
        var alpha = from.Alpha;
        var blocks = from.BlocksRaycasts;
        var group = obj.GetComponent<CanvasGroup>();
        if (group is { Enabled: true })
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
        }
        var node = new UiNode
        {
            Object = obj,
            Rect = rect,
            Layout = layout,
            ToScreen = layout.ToCanvas * canvasToScreen,
            Alpha = alpha,
            BlocksRaycasts = blocks,
            Clip = from.Clip,
            ClipOwner = from.ClipOwner,
        };
        nodes.Add(node);

        var inner = new Inherited(alpha, blocks, from.Clip, from.ClipOwner);
        if (obj.GetComponent<Mask>() is { Enabled: true })
        {
            var bounds = UiRect.Bounds(RectTransform.Corners(layout.LocalRect, node.ToScreen));
            inner = inner with { Clip = from.Clip is { } outer ? outer.Intersect(bounds) : bounds, ClipOwner = node };
        }
        foreach (var child in obj.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed || child.GetComponent<Canvas>() != null) continue;
            var childRect = child.GetComponent<RectTransform>();
            if (childRect == null) continue;
            Visit(child, childRect, childRect.LayoutIn(layout), inner, canvasToScreen, nodes);
        }
    }
}
