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

    private static readonly Color[] KnightColours =
    {
        Color.FromHex("#C98B4A"), Color.FromHex("#5A6B7D"), Color.FromHex("#E07BB0"), Color.FromHex("#7FB24A"),
        Color.FromHex("#F2F2F2"), Color.FromHex("#333340"), Color.FromHex("#D9A227"), Color.FromHex("#8E4FC9"),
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

    /// <summary>The knight templates by knight number: a helmeted figure with sword and shield in the knight's colour.</summary>
    public static readonly Template[] Knights = Enumerable.Range(0, KnightColours.Length).Select(KnightTemplate).ToArray();

    private static Template KnightTemplate(int index) => new($"Knight{index}", device =>
    {
        var colour = KnightColours[index];
        var root = device.Create($"Knight{index}");
        root.Layer = "Element";
        root.AddComponent<BoxCollider>();
        var body = device.Create("Body", root);
        body.LocalPosition = new Vector3(0, 0, -0.3f);
        Part(body, "Base", MeshShape.Cylinder, Color.FromHex("#2A2A33"), new(0, -0.42f, 0), new(0.8f, 0.1f, 0.8f));
        Part(body, "Torso", MeshShape.RoundedBox, colour, new(0, -0.1f, 0), new(0.46f, 0.5f, 0.36f));
        Part(body, "Head", MeshShape.Sphere, Color.FromHex("#F1D2B0"), new(0, 0.26f, 0), new(0.3f));
        Part(body, "Helmet", MeshShape.Cone, colour, new(0, 0.46f, 0), new(0.34f, 0.26f, 0.34f));
        Part(body, "Sword", MeshShape.Box, Color.FromHex("#D8DDE6"), new(0.3f, 0.05f, -0.1f), new(0.07f, 0.62f, 0.07f));
        Part(body, "Shield", MeshShape.Cylinder, Color.FromHex("#B23A3A"), new(-0.3f, -0.08f, -0.12f), new(0.3f, 0.06f, 0.3f),
            new Vector3(90, 0, 0));
        root.AddComponent<Knight>();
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

    /// <summary>A safe behind one end of the board, at <paramref name="y"/>.</summary>
    public static SceneObject Safe(Device device, SceneObject parent, string name, float y, Color trim)
    {
        var safe = device.Create(name, parent);
        safe.Position = new Vector3(2.5f, y, 0);
        Part(safe, "Vault", MeshShape.RoundedBox, Color.FromHex("#6C7380"), Vector3.Zero, new(2.4f, 1.1f, 1f));
        Part(safe, "Door", MeshShape.Cylinder, trim, new(0, 0, -0.52f), new(0.8f, 0.08f, 0.8f), new Vector3(90, 0, 0));
        Part(safe, "Handle", MeshShape.Torus, Color.FromHex("#E0C060"), new(0, 0, -0.6f), new(0.4f, 0.4f, 0.1f), new Vector3(90, 0, 0));
        safe.AddComponent<Safe>();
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

    private static void Part(SceneObject parent, string name, MeshShape shape, Color colour, Vector3 at, Vector3 scale, Vector3? euler = null)
    {
        var part = parent.Device.Create(name, parent);
        part.LocalPosition = at;
        part.LocalScale = scale;
        if (euler is { } e) part.LocalEulerAngles = e;
        part.AddComponent(new MeshRenderer { Shape = shape, BaseColor = colour });
    }
}
