using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Knights;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>
/// The knight figures, each dressed by its roster entry. A figure stands in its cell leaning toward the camera once
/// its knight has turned it; the root is the touchable piece on the layer "Element".
/// </summary>
public static class KnightLooks
{
    public const float BodyScale = 1.25f;

    /// <summary>Builds knight <paramref name="index"/>'s figure; the caller adds the knight class to <see cref="KnightRig.Root"/>.</summary>
    public static KnightRig Build(Device device, int index)
    {
        var entry = KnightRoster.Of(index);
        var root = device.Create($"Knight{index}");
        root.Layer = "Element";
        root.AddComponent(new BoxCollider { Size = Vector3.One });
        var body = MeshParts.Group(root, "Body", entry.BodyOffset);
        body.LocalScale = new Vector3(BodyScale);
        var rig = entry.Look(root, body);
        // A figure leaning out of the board would throw a long streak over the blocks; a soft blob under its feet reads better.
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) renderer.CastShadows = false;
        MeshParts.Add(root, "Shadow", MeshShape.Cylinder, Palette.Ink.WithAlpha(0.4f), new Vector3(0.06f, -0.3f, 0.46f),
            new Vector3(0.78f, 0.01f, 0.46f), new Vector3(90f, 0f, 0f));
        return rig;
    }

    /// <summary>The body's animator for a figure, added once the figure is complete.</summary>
    public static KnightAnimator Animate(SceneObject body, FigureParts parts, MotionStyle style) =>
        body.AddComponent(new KnightAnimator(KnightMotions.For(parts, style)));
}
