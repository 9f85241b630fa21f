using VaultKnights.Engine.Core;
using VaultKnights.Engine.Rendering;
using VaultKnights.Engine.Scenes;
using VaultKnights.Game.Board;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation.Looks;
using VaultKnights.Game.Presentation.Particles;

namespace VaultKnights.Game.Scenes;

/// <summary>The board scene's pieces: the five block looks, the block, bullet and effect templates, the safes and barriers.</summary>
public static class BoardAssets
{
    /// <summary>Colour i of the board: a distinct shape, colour and glow each.</summary>
    public static readonly ElementMesh[] ElementMeshes = BlockLooks.All
        .Select(look => new ElementMesh(look.Shape, look.Color, look.Scale, look.Euler) { Glow = look.Glow })
        .ToArray();

    /// <summary>A block: the touchable cell (layer "Element") with its body, whose mesh shows the colour's look.</summary>
    public static readonly Template Block = new("Element", device =>
    {
        var root = device.Create("Element");
        root.Layer = "Element";
        root.AddComponent<BoxCollider>();
        var body = device.Create("Body", root);
        var mesh = device.Create("Mesh", body);
        var renderer = mesh.AddComponent(new MeshRenderer { ClipArea = BoardLook.Area });
        root.AddComponent(new NormalElement { myMeshFilter = renderer });
        return root;
    });

    /// <summary>A damage bullet, waiting in its pool at scale 0.</summary>
    public static readonly Template Bullet = new("Bullet", device =>
    {
        var root = BulletLook.Build(device);
        root.AddComponent<Bullet>();
        return root;
    });

    /// <summary>A safe with its component; <paramref name="side"/> 0 is the local player's, 1 the opponent's.</summary>
    public static SceneObject Safe(Device device, SceneObject parent, int side, Safe component)
    {
        var safe = SafeLook.Build(device, parent, side == 0 ? "PlayerSafe" : "OtherSafe", side == 0 ? MatchLayout.PlayerSafe : MatchLayout.OtherSafe, side);
        safe.AddComponent(component);
        return safe;
    }

    /// <summary>The barrier in front of a side's safe, up until round 3.</summary>
    public static SceneObject Barrier(Device device, SceneObject parent, int side) =>
        BarrierLook.Build(device, parent, side == 0 ? "PlayerBarrier" : "OtherBarrier", side == 0 ? MatchLayout.PlayerBarrier : MatchLayout.OtherBarrier);

    /// <summary>Break-effect templates by colour.</summary>
    public static IReadOnlyList<Template> BreakEffects => EffectTemplates.BlockBreaks;
}
