/*
 * Builds the barrier from simple meshes and makes its field pulse with light. The static Build
 * assembles the parts under a new root, then adds a component that holds the field's renderer.
 * OnEnable starts an endless emission tween on that renderer and OnDisable kills it, so the pulse
 * runs only while the component is enabled.
 */
using System.Numerics;
using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Engine.Tweening;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>The energy barrier in front of a safe: a shimmering cyan field between two posts, up until round 3.</summary>
public sealed class BarrierLook : Component
{
    private MeshRenderer _field = null!;
    private Tween? _shimmer;

    public static SceneObject Build(Device device, SceneObject? parent, string name, Vector3 position)
    {
        var root = device.Create(name, parent);
        root.Position = position;
        var glow = Palette.Scale(Palette.Barrier, 0.45f);
        var field = MeshParts.Add(root, "Field", MeshShape.Box, Palette.Scale(Palette.Barrier, 0.4f).WithAlpha(0.55f), Vector3.Zero, new Vector3(6f, 0.26f, 0.3f), emission: glow);
        foreach (var y in new[] { -0.1f, 0.1f })
            MeshParts.Add(root, "Edge", MeshShape.Box, Color.White, new Vector3(0f, y, -0.05f), new Vector3(6f, 0.025f, 0.05f), emission: Palette.Scale(Palette.Barrier, 0.9f));
        // Eleven nodes half a unit apart, centred on the field: i = 0 gives x = -2.5, i = 5 gives
        // 0 and i = 10 gives 2.5.
        for (var i = 0; i < 11; i++)
            MeshParts.Add(root, "Node", MeshShape.Box, Palette.Lighten(Palette.Barrier, 0.4f), new Vector3(-2.5f + i * 0.5f, 0f, -0.05f),
                new Vector3(0.11f, 0.11f, 0.05f), new Vector3(0f, 0f, 45f), Palette.Scale(Palette.Barrier, 0.8f));
        foreach (var x in new[] { -3.05f, 3.05f })
        {
            MeshParts.Add(root, "Post", MeshShape.Cylinder, Palette.SteelDark, new Vector3(x, 0f, 0f), new Vector3(0.22f, 0.5f, 0.22f));
            MeshParts.Add(root, "Cap", MeshShape.Sphere, Palette.Barrier, new Vector3(x, 0.27f, 0f), new Vector3(0.22f), emission: Palette.Scale(Palette.Barrier, 0.7f));
        }
        // The initializer sets _field before AddComponent receives the component, since OnEnable
        // uses it without a null check.
        root.AddComponent(new BarrierLook { _field = field.GetComponent<MeshRenderer>()! });
        return root;
    }

    protected override void OnEnable()
    {
        var bright = Palette.Scale(Palette.Barrier, 0.85f);
        _shimmer = _field.EmissionTo(bright, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetCosmetic();
    }

    protected override void OnDisable()
    {
        // The tween has no end of its own (-1 loops), so without this each new enabling would
        // stack another on the same renderer.
        _shimmer?.Kill();
        _shimmer = null;
    }
}
