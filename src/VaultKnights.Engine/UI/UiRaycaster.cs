using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Engine.UI;

/// <summary>
/// Finds the UI element under a window point: the topmost in draw order that catches touches (an image or
/// text with <c>RaycastTarget</c>, or a button), inside every mask around it, in no group that lets touches through.
/// </summary>
public static class UiRaycaster
{
    public static UiHit? Hit(Device device, Vector2 screenPoint)
    {
        var nodes = UiTree.Walk(device);
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var node = nodes[i];
            if (!node.BlocksRaycasts) continue;
            var target = TargetOf(node.Object);
            if (target == null || !node.Contains(screenPoint)) continue;
            return new UiHit(node.Object, target);
        }
        return null;
    }

    /// <summary>True when a touch at the point would land on the UI rather than pass to the world behind.</summary>
    public static bool IsOverUi(Device device, Vector2 screenPoint) => Hit(device, screenPoint) != null;

    private static Component? TargetOf(SceneObject obj)
    {
        if (obj.GetComponent<Button>() is { Enabled: true } button) return button;
        if (obj.GetComponent<Image>() is { Enabled: true, RaycastTarget: true } image) return image;
        if (obj.GetComponent<Text>() is { Enabled: true, RaycastTarget: true } text) return text;
        return null;
    }
}
