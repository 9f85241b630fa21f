using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.UI;

/// <summary>
/// Walks a device's UI in draw order: canvases by sort order (creation order breaks ties), each tree parent
/// before children, earlier siblings before later ones. Inactive objects and their subtrees are left out,
/// as are objects without a rect transform; a canvas inside another canvas's tree is walked as its own root.
/// A walk reuses the nodes of the one before, so a walk made every frame allocates nothing once warmed up.
/// </summary>
internal sealed class UiTree
{
    private readonly List<UiNode> _nodes = new();
    private readonly List<UiNode> _spare = new();
    private readonly List<Canvas> _canvases = new();

    /// <summary>A walk of its own, for a one-off question (where a touch lands).</summary>
    public static List<UiNode> Walk(Device device) => new UiTree().WalkAgain(device);

    /// <summary>The device's UI now; the list and its nodes are this tree's and change with the next walk.</summary>
    public List<UiNode> WalkAgain(Device device)
    {
        _spare.AddRange(_nodes);
        _nodes.Clear();
        var toScreen = RectTransform.ScreenMatrix(device);
        _canvases.Clear();
        foreach (var canvas in device.Live<Canvas>())
            if (canvas.Enabled && canvas.Object.ActiveInHierarchy) InsertBySortOrder(canvas);
        // A scene kept to a column of the window shows and takes nothing outside it.
        UiRect? column = ScreenFrame.Narrows(device, out var area) ? area : null;
        foreach (var canvas in _canvases)
        {
            var rect = canvas.Object.GetComponent<RectTransform>();
            if (rect == null) continue;
            var root = new Inherited(1f, true, column, null);
            Visit(canvas.Object, rect, rect.CanvasLayout(canvas), root, toScreen);
        }
        return _nodes;
    }

    // Stable: a canvas goes after every one of its sort order already placed.
    private void InsertBySortOrder(Canvas canvas)
    {
        var at = _canvases.Count;
        while (at > 0 && _canvases[at - 1].SortOrder > canvas.SortOrder) at--;
        _canvases.Insert(at, canvas);
    }

    private readonly record struct Inherited(float Alpha, bool BlocksRaycasts, UiRect? Clip, UiNode? ClipOwner);

    private void Visit(SceneObject obj, RectTransform rect, RectLayout layout, Inherited from, Matrix3x2 canvasToScreen)
    {
        var alpha = from.Alpha;
        var blocks = from.BlocksRaycasts;
        var group = obj.GetComponent<CanvasGroup>();
        if (group is { Enabled: true })
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
        }
        var node = NextNode();
        node.Object = obj;
        node.Rect = rect;
        node.Layout = layout;
        node.ToScreen = layout.ToCanvas * canvasToScreen;
        node.Alpha = alpha;
        node.BlocksRaycasts = blocks;
        node.Clip = from.Clip;
        node.ClipOwner = from.ClipOwner;
        _nodes.Add(node);

        var inner = new Inherited(alpha, blocks, from.Clip, from.ClipOwner);
        if (obj.GetComponent<Mask>() is { Enabled: true })
        {
            var bounds = RectTransform.Bounds(layout.LocalRect, node.ToScreen);
            inner = inner with { Clip = from.Clip is { } outer ? outer.Intersect(bounds) : bounds, ClipOwner = node };
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed || child.GetComponent<Canvas>() != null) continue;
            var childRect = child.GetComponent<RectTransform>();
            if (childRect == null) continue;
            Visit(child, childRect, childRect.LayoutIn(layout), inner, canvasToScreen);
        }
    }

    private UiNode NextNode()
    {
        if (_spare.Count == 0) return new UiNode();
        var node = _spare[^1];
        _spare.RemoveAt(_spare.Count - 1);
        return node;
    }
}
