using System.Numerics;
using VaultKnights.Engine;
using VaultKnights.Game.Board;
using VaultKnights.Game.Knights;
using VaultKnights.Game.Match;
using VaultKnights.Game.Presentation;

namespace VaultKnights.Game.Scenes;

/// <summary>The board scene's art: the five block looks, the block, knight, bullet and effect templates, and the safes.</summary>
public static class BoardAssets
{
    /// <summary>Colour i of the board: a distinct shape and colour each.</summary>
    public static readonly ElementMesh[] ElementMeshes =
    {
        new(MeshShape.Sphere, Color.FromHex("#E8483F")),
        new(MeshShape.RoundedBox, Color.FromHex("#3E8EF0")),
        new(MeshShape.Cone, Color.FromHex("#4CC552")),
        new(MeshShape.Cylinder, Color.FromHex("#F5C531"), new Vector3(0.6f, 0.8f, 0.6f), Vector3.Zero),
        new(MeshShape.Torus, Color.FromHex("#A05CE0"), new Vector3(0.8f, 0.8f, 0.5f), Vector3.Zero),
    };

    /// <summary>A block: the touchable cell (layer "Element") with its body, whose mesh shows the colour's look.</summary>
    public static readonly Template Block = new("Element", device =>
    {
        var root = device.Create("Element");
        root.Layer = "Element";
        root.AddComponent<BoxCollider>();
        var body = device.Create("Body", root);
        var mesh = device.Create("Mesh", body);
        var renderer = mesh.AddComponent<MeshRenderer>();
        root.AddComponent(new NormalElement { myMeshFilter = renderer });
        return root;
    });

    /// <summary>A damage bullet: a small glowing sphere.</summary>
    public static readonly Template Bullet = new("Bullet", device =>
    {
        var root = device.Create("Bullet");
        var ball = device.Create("Ball", root);
        ball.LocalScale = new Vector3(0.26f);
        ball.AddComponent(new MeshRenderer { Shape = MeshShape.Sphere, BaseColor = Color.FromHex("#FFE27A"), EmissionColor = Color.FromHex("#806010"), CastShadows = false });
        root.LocalScale = Vector3.Zero;
        root.AddComponent<Bullet>();
        return root;
    });

    /// <summary>Break-effect templates by colour: a burst of small pieces of the block's shape and colour.</summary>
    public static readonly Template[] BreakEffects = ElementMeshes.Select((look, i) => Burst($"BreakEffect{i}", look, 7, 0.9f)).ToArray();

    /// <summary>The flash of a bullet reaching the acting knight.</summary>
    public static readonly Template BulletFlash = Burst("GetBulletEffect", new ElementMesh(MeshShape.Sphere, Color.FromHex("#FFF3B0")), 6, 0.5f);

    private static Template Burst(string name, ElementMesh look, int pieces, float spread) => new(name, device =>
    {
        var root = device.Create(name);
        for (var i = 0; i < pieces; i++)
        {
            var piece = device.Create("Piece", root);
            piece.AddComponent(new MeshRenderer { Shape = look.Shape, BaseColor = look.Color, EmissionColor = look.Color * new Color(0.5f, 0.5f, 0.5f), CastShadows = false });
        }
        root.AddComponent(new BurstEffect { spread = spread });
        return root;
    });

    /// <summary>A safe of kind <typeparamref name="T"/> behind one end of the board, at <paramref name="y"/>.</summary>
    public static SceneObject Safe<T>(Device device, SceneObject parent, string name, float y, Color trim) where T : Safe, new()
    {
        var safe = device.Create(name, parent);
        safe.Position = new Vector3(2.5f, y, 0);
        Part(safe, "Vault", MeshShape.RoundedBox, Color.FromHex("#6C7380"), Vector3.Zero, new(2.4f, 1.1f, 1f));
        Part(safe, "Door", MeshShape.Cylinder, trim, new(0, 0, -0.52f), new(0.8f, 0.08f, 0.8f), new Vector3(90, 0, 0));
        Part(safe, "Handle", MeshShape.Torus, Color.FromHex("#E0C060"), new(0, 0, -0.6f), new(0.4f, 0.4f, 0.1f), new Vector3(90, 0, 0));
        safe.AddComponent<T>();
        return safe;
    }

    /// <summary>The barrier in front of a safe, shown until round 3.</summary>
    public static SceneObject Barrier(Device device, SceneObject parent, string name, float y)
    {
        var barrier = device.Create(name, parent);
        barrier.Position = new Vector3(2.5f, y, -0.2f);
        barrier.LocalScale = new Vector3(6.2f, 0.16f, 0.5f);
        barrier.AddComponent(new MeshRenderer { Shape = MeshShape.Box, BaseColor = new Color(0.4f, 0.8f, 1f, 0.6f), EmissionColor = new Color(0.1f, 0.3f, 0.5f) });
        return barrier;
    }

    internal static void Part(SceneObject parent, string name, MeshShape shape, Color colour, Vector3 at, Vector3 scale, Vector3? euler = null)
    {
        var part = parent.Device.Create(name, parent);
        part.LocalPosition = at;
        part.LocalScale = scale;
        if (euler is { } e) part.LocalEulerAngles = e;
        part.AddComponent(new MeshRenderer { Shape = shape, BaseColor = colour });
    }
}
