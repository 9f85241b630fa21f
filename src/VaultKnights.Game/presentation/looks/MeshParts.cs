using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>Builds the procedural figures: mesh parts and empty pivots placed in their parent's space.</summary>
public static class MeshParts
{
    /// <summary>A mesh part under <paramref name="parent"/>; glowing parts and see-through parts cast no shadow.</summary>
    public static SceneObject Add(SceneObject parent, string name, MeshShape shape, Color color, Vector3 position, Vector3 scale,
        Vector3? euler = null, Color? emission = null)
    {
        var part = Group(parent, name, position, euler);
        part.LocalScale = scale;
        part.AddComponent(new MeshRenderer
        {
            Shape = shape,
            BaseColor = color,
            EmissionColor = emission ?? Color.Black,
            CastShadows = emission == null && color.A >= 0.999f,
        });
        return part;
    }

    /// <summary>An empty pivot: the joint a limb turns about, or a holder of effect pieces.</summary>
    public static SceneObject Group(SceneObject parent, string name, Vector3 position, Vector3? euler = null)
    {
        var group = parent.Device.Create(name, parent);
        group.LocalPosition = position;
        if (euler is { } e) group.LocalEulerAngles = e;
        return group;
    }

    /// <summary>A group that starts hidden (projectiles and effects the knights show when they act).</summary>
    public static SceneObject Hidden(SceneObject parent, string name, Vector3 position, Vector3? euler = null)
    {
        var group = Group(parent, name, position, euler);
        group.SetActive(false);
        return group;
    }
}
