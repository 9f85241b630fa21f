using System.Numerics;
using VaultKnights.Engine;

namespace VaultKnights.Game.Presentation.Looks;

/// <summary>
/// The eight knight figures by knight number (0 Bear, 1 Sniper, 2 Jennie, 3 Bob, 4 Heal, 5 Black, 6 ZionT,
/// 7 Jester). A figure stands in its cell leaning toward the camera once its knight has turned it; the root
/// is the touchable piece on the layer "Element".
/// </summary>
public static class KnightLooks
{
    public const int Count = 8;

    /// <summary>
    /// Where the body stands in its cell: feet low enough that the turned figure is centred. The knights that
    /// lean further toward the camera (60°) stand a little higher.
    /// </summary>
    public static Vector3 BodyOffset(int index) => new(0f, index is 1 or 7 ? -0.32f : -0.45f, 0f);

    public const float BodyScale = 1.25f;

    /// <summary>Builds knight <paramref name="index"/>'s figure; the caller adds the knight class to <see cref="KnightRig.Root"/>.</summary>
    public static KnightRig Build(Device device, int index)
    {
        if (index < 0 || index >= Count) throw new ArgumentOutOfRangeException(nameof(index), index, "There are eight knights, 0 to 7.");
        var root = device.Create($"Knight{index}");
        root.Layer = "Element";
        root.AddComponent(new BoxCollider { Size = Vector3.One });
        var body = MeshParts.Group(root, "Body", BodyOffset(index));
        body.LocalScale = new Vector3(BodyScale);
        var rig = index switch
        {
            0 => BearLook.Dress(root, body),
            1 => SniperLook.Dress(root, body),
            2 => JennieLook.Dress(root, body),
            3 => BobLook.Dress(root, body),
            4 => HealLook.Dress(root, body),
            5 => BlackLook.Dress(root, body),
            6 => ZionTLook.Dress(root, body),
            _ => JesterLook.Dress(root, body),
        };
        // A figure leaning out of the board would throw a long streak over the blocks; a soft blob under its feet reads better.
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) renderer.CastShadows = false;
        MeshParts.Add(root, "Shadow", MeshShape.Cylinder, Palette.Ink.WithAlpha(0.4f), new Vector3(0.06f, -0.3f, 0.46f),
            new Vector3(0.78f, 0.01f, 0.46f), new Vector3(90f, 0f, 0f));
        return rig;
    }

    /// <summary>The body's animator for a figure, added once the figure is complete.</summary>
    public static KnightAnimator Animate(SceneObject body, FigureParts parts, MotionStyle style) =>
        body.AddComponent(new KnightAnimator(KnightMotions.For(parts, style)));

    /// <summary>The turning the knights give their bodies: the local player's knight [0] and the opponent's [1].</summary>
    public static Vector3 Facing(int index, bool isPlayer) => (index, isPlayer) switch
    {
        (1, true) => new Vector3(-60f, 0f, 0f),
        (1, false) => new Vector3(60f, 180f, 0f),
        (7, true) => new Vector3(-60f, 0f, 0f),
        (7, false) => new Vector3(50f, 180f, 0f),
        (_, true) => new Vector3(-45f, 0f, 0f),
        _ => new Vector3(45f, 180f, 0f),
    };
}
